/*
 * Builds the playable cast on top of a level layout in one pass, started by Build, which reads its
 * numbers from CastTuning. The player comes first, because the respawn point, the camera rig, the
 * widgets and the facing of the enemies are all derived from it. The scene hub and the camera
 * director are looked up rather than created, so they must already be in the scene; when one is
 * missing a warning is logged and the rest is still built. Results leave through layout.Player,
 * layout.Solids and the fields of the hub, the director and the developer keys. The class keeps no
 * mutable state of its own, and its other methods are helpers that wire one object group each.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using Korvath.Content.Prefabs;
using Korvath.Engine;
using Korvath.Engine.Animation;
using Korvath.Engine.Cameras;
using Korvath.Engine.Navigation;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Scenes;
using Korvath.Engine.UI;

namespace Korvath.Content.Scenes;

/// <summary>
/// The first level's fighters and cameras: the walkable ground and its obstacles, the player with its camera
/// follower and the camera director's shots (main follow shot, death, first-person and climbing shots, spare look
/// cameras, the shake), a few enemies of each kind and a target dummy around the start, a corridor that turns the
/// camera, the movement joystick and the fight's developer keys.
/// </summary>
public static partial class Level1Cast
{
    public const string CameraFollowerName = "CameraFollower";
    public const string JoystickName = "MovementJoystick";

    /// <summary>Corridor of the camera turn: from the back arrow (camera as at start) to the front arrow (camera looking east).</summary>
    public static readonly Vector3 CorridorBack = new(8f, 0f, -3f);
    /// <summary>
    /// Keep both ends on the same Z. Corridor measures the distance between them but lays the path
    /// and the trigger along X without rotating them, so a corridor running another way would get
    /// boxes across it.
    /// </summary>
    public static readonly Vector3 CorridorFront = new(20f, 0f, -3f);

    /// <summary>Canvas order of the joystick: under the HUD, so HUD buttons are hit first.</summary>
    public const int JoystickSortingOrder = 5;

    private static readonly Color CorridorColor = new(0.72f, 0.66f, 0.52f, 1f);
    private static readonly Color DotColor = new(1f, 1f, 1f, 1f);

    /// <summary>
    /// Needs a layout whose Scene already holds the hub, the camera director and the HUD canvas,
    /// since they are searched for here once and not waited for. The order of the steps matters:
    /// the player is built and placed before anything copies its position, and the shake and look
    /// targets exist before the developer keys receive them.
    /// </summary>
    public static void Build(Level1Layout layout, GameObject mainCameraObject, VirtualCamera followCamera)
    {
        SceneBuilder scene = layout.Scene;
        CastTuning cast = CastTuning.Load();

        Player player = FighterFactory.BuildPlayer(cast);
        // Must stay ahead of the respawn point and the camera follower, which both copy the
        // player's position as it is at that moment.
        player.transform.position = CastTuning.Point(cast.playerStart);
        layout.Player = player;

        CameraManager? cameras = Find<CameraManager>(scene);
        MiniGameManager? hub = Find<MiniGameManager>(scene);
        if (hub)
        {
            hub!.playerRef = player;
            // The mask combines the bits of both layers, so a query with it meets walls as well as
            // enemies, while the next mask holds enemies alone.
            hub.layerGroups.obstacleAndEnemyLayer = LayerMask.GetMask("Obstacle", "Enemy");
            hub.layerGroups.enemies = LayerMask.GetMask("Enemy");
            // The base is where the player starts: a declined revive brings it back here.
            var respawner = scene.Create<PlayerReSpawner>(nameof(PlayerReSpawner));
            // A copy of the start position, not a link: the base stays put while the player walks
            // away. The respawner is its own transformPoint, so moving this object moves the base.
            respawner.transform.position = player.transform.position;
            respawner.transformPoint = respawner.transform;
            hub.playerReSpawner = respawner;
        }
        else
        {
            Log.Warning("Level1: no scene hub; enemies will not find the player.");
        }

        // The director may be null here. The shake comes back in either case, so the developer
        // keys below can use it without a check.
        Cameras(scene, cast.camera, mainCameraObject, followCamera, player, cameras, out CameraShake shake);

        if (FindCanvas(scene, "HudCanvas") is { } hud)
            BossBar(hud);
        else
            Log.Warning("Level1: no HUD canvas; the boss bar is left out.");
        // The widget canvas belongs to the hub, so without a hub this is null and neither the
        // player nor the enemies get widgets; they are still built and placed.
        Transform? widgets = hub ? hub!.worldToUiCanvas : null;
        if (widgets)
            PlayerWidgets(widgets!, player);

        // Holds enemies and bosses in placement order. Skipped placements and dummies leave no
        // gap, so an index here need not match the index in cast.placements: with an enemy, a
        // dummy and an enemy, the second entry is placement 2.
        var lookTargets = new List<Transform>(cast.placements.Count);
        for (int i = 0; i < cast.placements.Count; i++)
        {
            CastPlacement placement = cast.placements[i];
            // An unknown kind costs only its own placement; the loop goes on with the next one.
            if (cast.Kind(placement.kind) is not { } kind)
            {
                Log.Warning("Level1: no enemy kind '" + placement.kind + "'; the placement is left out.");
                continue;
            }
            Transform placed = Place(kind, placement, CastTuning.Point(cast.playerStart), widgets);
            if (kind.role != "Dummy")
                lookTargets.Add(placed);
        }

        // The index only makes the object names distinct. Each log's root transform joins
        // layout.Solids, which must therefore exist before Build runs.
        for (int i = 0; i < cast.practiceLogs.Count; i++)
            layout.Solids.Add(PracticeLog(scene, cast.practiceLogs[i], i));

        Corridor(scene);
        Joystick(scene);
        JoystickDot(scene);

        var keys = scene.Create<CombatDebugKeys>(nameof(CombatDebugKeys));
        keys.player = player;
        keys.lookTargets = lookTargets;
        keys.cameraShake = shake;
    }

    /// <summary>
    /// Builds one fighter and returns its root after positioning and turning it. A dummy gets only
    /// its body, while every other role also gets its level, its widgets when there is a canvas
    /// and, for a boss, the range that drives the boss bar. The player argument is the tuned start
    /// point, not the live position.
    /// </summary>
    private static Transform Place(FighterKind kind, CastPlacement placement, Vector3 player, Transform? widgets)
    {
        Transform root;
        if (kind.role == "Dummy")
        {
            root = FighterFactory.BuildDummy(kind).transform;
        }
        else
        {
            Enemy enemy = FighterFactory.BuildEnemy(kind);
            var placed = enemy.gameObject.AddComponent<EnemyPlacement>();
            placed.enemy = enemy;
            placed.level = placement.level;
            root = enemy.transform;
            if (widgets)
                EnemyWidgets(widgets!, enemy, placement.level);
            // The built type decides this, not the role text, so a kind gets a boss bar only if
            // the factory returned a Boss.
            if (enemy is Boss boss)
            {
                var range = enemy.gameObject.AddComponent<BossBarRange>();
                range.boss = boss;
                // An empty display name falls back to the kind's own name. The name may be empty
                // but not null, because its length is read.
                range.bossName = kind.displayName.Length > 0 ? kind.displayName : kind.name;
                range.openRadius = kind.bossBarOpenRadiusMetres;
                // Closing lies 4 metres beyond opening, so there is a band between the two: with
                // an open radius of 12 the close radius is 16. Equal radii would leave no margin
                // for a player standing at the edge.
                range.closeRadius = kind.bossBarOpenRadiusMetres + 4f;
            }
        }
        Vector3 at = CastTuning.Point(placement.position);
        root.position = at;
        // Everyone starts facing the player.
        Vector3 toPlayer = player - at;
        // Only the flat distance counts in the test below, so an enemy straight above or below the
        // start is treated as standing on it.
        toPlayer.Y = 0f;
        // A yaw of 0 in the data means face the player, so a placement that must look along +Z
        // needs 360 instead. Atan2 takes X before Z because yaw is measured from +Z: with the
        // player at the origin, an enemy at (-3, 0, 0) has toPlayer (3, 0, 0) and gets 90 degrees.
        // Within 1 cm of the start there is no usable direction, so the yaw from the data is kept.
        float yaw = placement.yawDegrees != 0f || toPlayer.LengthSquared() < 1e-4f
            ? placement.yawDegrees
            : MathF.Atan2(toPlayer.X, toPlayer.Z) * Mathf.Rad2Deg;
        root.rotation = Quat.Euler(0f, yaw, 0f);
        return root;
    }

    /// <summary>
    /// Builds the rig from the player outwards: the follower trails the player, the main camera
    /// trails the follower, and the other shots hang on their own targets. Everything is created
    /// before the director is checked, so a missing director changes who plays the shots, not which
    /// objects exist.
    /// </summary>
    private static void Cameras(SceneBuilder scene, CameraTuning t, GameObject mainCameraObject, VirtualCamera follow, Player player,
        CameraManager? cameras, out CameraShake shake)
    {
        GameObject followerObject = scene.Create(CameraFollowerName);
        // Starting on the player spares the camera a glide from the world origin when the level
        // opens.
        followerObject.transform.position = player.transform.position;
        var follower = followerObject.AddComponent<SmoothTargetFollower>();
        // The camera dot is preferred as the target; a player without one is followed directly.
        follower.target = player.cameraDotController ? player.cameraDotController!.transform : player.transform;
        follower.followSpeed = t.followSpeed;
        follower.decelerationFactor = t.followDeceleration;
        // Only PlayerMovement has a slot for the follower, so another movement type is left
        // without the link.
        if (player.characterMovement is PlayerMovement movement)
            movement.smoothTargetFollower = follower;

        // The camera tracks the smoothed follower rather than the player, so the follow speed and
        // deceleration set above shape its motion.
        follow.Follow = followerObject.transform;
        follow.LookAt = followerObject.transform;
        follow.FieldOfView = t.fieldOfViewDegrees;
        var transposer = follow.gameObject.AddComponent<CameraTransposer>();
        transposer.virtualCamera = follow;
        transposer.followOffset = CastTuning.Point(t.zoomedOffset);
        transposer.lookOffset = CastTuning.Point(t.lookAhead);
        var zoomer = follow.gameObject.AddComponent<CameraZoomer>();
        zoomer.zoomedVec = CastTuning.Point(t.zoomedOffset);
        zoomer.unZoomedVec = CastTuning.Point(t.unZoomedOffset);
        zoomer.cameraZoomDuration = t.zoomSeconds;
        // Must agree with the transposer's first offset, which is the zoomed one. If one of them
        // changes, the zoomer's idea of its state no longer matches the picture.
        zoomer.hasZoomed = true;

        // The ragdoll's own camera target is used when there is one; otherwise the shot stays on
        // the player's root.
        Transform deathTarget = player.ragdoller is PlayerRagdoller ragdoller && ragdoller.deathCamTarget ? ragdoller.deathCamTarget! : player.transform;
        VirtualCamera death = Shot(scene, "DeathCamera", deathTarget, new Vector3(0f, 4f, -4.5f), t.fieldOfViewDegrees);
        // The field of view is fixed at 70 here, while the death, climbing and look shots follow
        // the tuned value.
        VirtualCamera fps = Shot(scene, "FpsCamera", player.transform, new Vector3(0f, 1.7f, -0.6f), 70f);
        VirtualCamera climb = Shot(scene, "ClimbCamera", player.transform, new Vector3(0f, 3f, -6f), t.fieldOfViewDegrees);

        // A count of 0 gives an empty list and no spare cameras; a negative count throws here.
        var spares = new List<AvailableCamData>(t.lookCameraCount);
        for (int i = 0; i < t.lookCameraCount; i++)
        {
            // Each spare camera has a point of its own to follow, so several looks can aim at
            // different targets at once. The point's follower stays disabled, as it has no target
            // yet.
            GameObject point = scene.Create("LookFollower" + i);
            var target = point.AddComponent<TargetFollower>();
            target.enabled = false;
            VirtualCamera look = Shot(scene, "LookCamera" + i, point.transform, CastTuning.Point(t.zoomedOffset), t.fieldOfViewDegrees);
            var lookZoomer = look.gameObject.AddComponent<CameraZoomer>();
            lookZoomer.zoomedVec = CastTuning.Point(t.zoomedOffset);
            // Both ends are the same offset, so a zoom on a spare camera does not change its
            // distance.
            lookZoomer.unZoomedVec = CastTuning.Point(t.zoomedOffset);
            lookZoomer.cameraZoomDuration = t.zoomSeconds;
            // Spare cameras start zoomed out, so the first look's zoom-in is not taken as already done.
            lookZoomer.hasZoomed = false;
            spares.Add(new AvailableCamData { virtualCamera = look, targetFollower = target });
        }

        GameObject shakeObject = scene.Create("CameraShake");
        var shakeAnimator = shakeObject.AddComponent<Animator>();
        shakeAnimator.runtimeAnimatorController = CharacterAnimators.CameraShake();
        shake = shakeObject.AddComponent<CameraShake>();
        shake.CamerShakeAnimator = shakeAnimator;
        shake.impulse = shakeObject.AddComponent<ImpulseSource>();
        shake.impulse.Amplitude = 0.35f;

        // The shake is already assigned at this point, as an out parameter must be before this
        // early return. Below it only the director's fields are filled.
        if (!cameras)
        {
            Log.Warning("Level1: no camera director; the camera shots are built but nobody plays them.");
            return;
        }
        cameras!.mainCameraBrain = mainCameraObject.GetComponent<CameraBrain>();
        cameras.mainVCamera = follow;
        cameras.cameraFollower = followerObject.transform;
        cameras.cameraZoomer = zoomer;
        cameras.cameraRotateDuration = t.rotateSeconds;
        cameras.deathCamera = death;
        cameras.fpsCamera = fps;
        cameras.climbCamera = climb;
        cameras.availableCams = spares;
    }

    // A virtual camera that starts switched off (priority 0), following and looking at its target.
    private static VirtualCamera Shot(SceneBuilder scene, string name, Transform target, Vector3 offset, float fieldOfView)
    {
        GameObject go = scene.Create(name);
        var camera = go.AddComponent<VirtualCamera>();
        camera.Follow = target;
        camera.LookAt = target;
        camera.FieldOfView = fieldOfView;
        camera.Priority = CameraManager.DisabledPriority;
        var transposer = go.AddComponent<CameraTransposer>();
        transposer.virtualCamera = camera;
        transposer.followOffset = offset;
        // Raising the priority is not enough to show a shot, because its object is inactive too
        // and has to be switched on.
        go.SetActive(false);
        return camera;
    }

    // A log on the "Breakable" layer with its health, its loot and the regrowth.
    private static Transform PracticeLog(SceneBuilder scene, PracticeLogTuning t, int index)
    {
        GameObject root = scene.Create("PracticeLog" + index);
        // A layer name that is not defined yields a negative index, which is no valid layer; the
        // log then lands on layer 0.
        root.layer = Math.Max(0, LayerMask.NameToLayer("Breakable"));
        root.transform.position = CastTuning.Point(t.position);
        GameObject model = Primitives.Create(PrimitiveType.Cylinder, "Log");
        // The primitive's own collider goes, so the box on the root, next to the health component,
        // is the only shape that gets hit.
        if (model.GetComponent<Collider>() is { } shapeCollider)
            EngineObject.Destroy(shapeCollider);
        model.transform.SetParent(root.transform, false);
        model.transform.localPosition = new Vector3(0f, 0.6f, 0f);
        model.transform.localScale = new Vector3(0.55f, 0.6f, 0.55f);
        CharacterBody.Paint(model.GetComponent<MeshRenderer>()!, new Color(0.5f, 0.33f, 0.18f, 1f), default);
        var box = root.AddComponent<BoxCollider>();
        // The box spans 0 to 1.2 in height, centred at 0.6 like the model, so the log stands on
        // its position instead of sinking halfway into the ground. Change the model's height and
        // the box together.
        box.center = new Vector3(0f, 0.6f, 0f);
        box.size = new Vector3(0.6f, 1.2f, 0.6f);
        var health = root.AddComponent<BreakableHealthController>();
        health.health = t.health;
        var popper = root.AddComponent<LootPopper>();
        // Loot starts at the model's centre, 0.6 up, while the circle it lands around is centred
        // on the root at ground level.
        popper.lootPopPosition = model.transform;
        popper.circlePoint = root.transform;
        popper.popRadius = 1.5f;
        var log = root.AddComponent<PracticeLog>();
        log.health = health;
        log.model = model;
        log.lootPopper = popper;
        log.lootAmount = t.lootAmount;
        log.regrowSeconds = t.regrowSeconds;
        // A currency text that matches no enum name leaves the component's own default currency in
        // place. The match is case-sensitive.
        if (Enum.TryParse(t.lootCurrency, out _Game.Scripts.Scripts_Korvath.CurrencyTypes type))
            log.lootCurrency = type;
        return root.transform;
    }

    // The corridor east of the start: a pale path, two arrows and the trigger that turns the camera.
    private static void Corridor(SceneBuilder scene)
    {
        // With the present ends the middle is (14, 0, -3) and the length 12. The path is then 16
        // long, from x = 6 to 22, and lies just above the ground at y = 0 to 0.02.
        Vector3 middle = (CorridorBack + CorridorFront) * 0.5f;
        float length = Vector3.Distance(CorridorBack, CorridorFront);
        GameObject path = Primitives.Create(PrimitiveType.Cube, "CorridorPath");
        path.transform.position = middle + new Vector3(0f, 0.01f, 0f);
        path.transform.localScale = new Vector3(length + 4f, 0.02f, 3f);
        CharacterBody.Paint(path.GetComponent<MeshRenderer>()!, CorridorColor, default);

        GameObject trigger = scene.Create("CorridorCameraRotator");
        trigger.transform.position = middle + new Vector3(0f, 1f, 0f);
        var box = trigger.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // The trigger is 14 long, from x = 7 to 21, so it begins 1 metre before each arrow and
        // ends inside the path. Raising its centre by 1 puts its 2 metres of height on the ground,
        // and its width of 4 reaches half a metre past the path on both sides.
        box.size = new Vector3(length + 2f, 2f, 4f);
        var rotator = trigger.AddComponent<CameraRotator>();
        rotator.backArrow = Arrow(scene, "CorridorBackArrow", CorridorBack, 0f, out Renderer backModel);
        // A yaw of 90 turns this arrow to +X, along the corridor, while the back arrow keeps 0 and
        // points to +Z; the two directions are the camera headings at the ends.
        rotator.frontArrow = Arrow(scene, "CorridorFrontArrow", CorridorFront, 90f, out Renderer frontModel);
        rotator.model = backModel;
        rotator.model2 = frontModel;
    }

    /// <summary>
    /// The arrow is an empty object carrying position and heading, with a thin box as its visible
    /// child. The box is longest along local Z, so it shows the heading, and its renderer is
    /// returned separately for the rotator.
    /// </summary>
    private static Transform Arrow(SceneBuilder scene, string name, Vector3 position, float yaw, out Renderer model)
    {
        GameObject arrow = scene.Create(name);
        arrow.transform.SetPositionAndRotation(position, Quat.Euler(0f, yaw, 0f));
        GameObject marker = Primitives.Create(PrimitiveType.Cube, name + "Marker");
        marker.transform.SetParent(arrow.transform, false);
        marker.transform.localPosition = new Vector3(0f, 0.05f, 0f);
        marker.transform.localScale = new Vector3(0.3f, 0.1f, 1.2f);
        model = marker.GetComponent<MeshRenderer>()!;
        return arrow.transform;
    }

    // The movement joystick covers the screen under the HUD: press anywhere and drag; keys and a gamepad feed it too.
    private static void Joystick(SceneBuilder scene)
    {
        var canvasObject = new GameObject("JoystickCanvas");
        RectTransform.Of(canvasObject);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = JoystickSortingOrder;
        canvasObject.AddComponent<CanvasScaler>().screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;

        var area = new GameObject(JoystickName);
        RectTransform rect = RectTransform.Of(area);
        area.transform.SetParent(canvasObject.transform, false);
        // Anchors at opposite corners with a zero size delta make the area fill the canvas at any
        // resolution.
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        // Fully transparent: the image is there to receive touches, not to be seen. The base, the
        // knob and the other discs turn raycasts off, so a press on them reaches this area.
        var catcher = area.AddComponent<Image>();
        catcher.color = new Color(1f, 1f, 1f, 0f);

        RectTransform knobBase = StickBase(rect, out Image dashFill);
        RectTransform knob = Disc("JoystickKnob", rect, 120f, new Color(1f, 1f, 1f, 0.65f));
        var stick = area.AddComponent<OnScreenJoystick>();
        stick.joystickName = OlvoStudio.Managers.InputManager.MovementJoystickName;
        stick.floating = true;
        // The travel of 110 stays within the base's half-width of 130, so the knob's centre does
        // not leave the ring. Adjust it together with the base size in StickBase.
        stick.radius = 110f;
        // The game keeps its own dead zone (a share of full deflection): the stick passes every deflection on.
        stick.deadZone = 0f;
        stick.knobBase = knobBase;
        stick.knob = knob;
        // Comes after the knob and its base are assigned, so there are visuals to hide.
        stick.HideVisuals();
        stick.ShowVisualsOnNextTouch();
        var binder = area.AddComponent<MovementJoystickBinder>();
        binder.joystick = stick;
        binder.dashFill = dashFill;
    }

    // The stick's base ring with the dash cool-down filling round it and the arrow that points where the stick does.
    private static RectTransform StickBase(RectTransform parent, out Image dashFill)
    {
        var go = new GameObject("JoystickBase");
        RectTransform rect = RectTransform.Of(go);
        go.transform.SetParent(parent.transform, false);
        // Disc uses the same anchor, centred and a quarter of the way up, so the knob and the base
        // rest on the same spot. Move both together.
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.25f);
        rect.sizeDelta = new Vector2(260f, 260f);
        var image = go.AddComponent<JoystickImage>();
        image.spriteName = "Circle";
        image.color = new Color(1f, 1f, 1f, 0.22f);
        image.raycastTarget = false;

        RectTransform fillRect = Disc("JoystickDashFill", rect, 290f, new Color(0.55f, 0.8f, 1f, 0.55f));
        // Disc anchors its result for the full-screen area; inside the base it has to be
        // recentred. At 290 wide against the base's 260, the fill shows as a rim of 15 around it.
        fillRect.anchorMin = fillRect.anchorMax = new Vector2(0.5f, 0.5f);
        dashFill = fillRect.GetComponent<Image>()!;
        dashFill.type = Image.Type.Filled;
        // Starts empty, so no cool-down is shown before the first dash.
        dashFill.fillAmount = 0f;
        image.dashImage = dashFill;

        // A pivot of zero size at the base's centre. The arrow sits 150 above it, so turning the
        // pivot carries the arrow round a circle of radius 150, just outside the fill's 145.
        var pivot = new GameObject("JoystickRotator");
        RectTransform pivotRect = RectTransform.Of(pivot);
        pivot.transform.SetParent(rect.transform, false);
        pivotRect.anchorMin = pivotRect.anchorMax = new Vector2(0.5f, 0.5f);
        pivotRect.sizeDelta = Vector2.Zero;
        // Created with zero alpha, so it is invisible until its colour is changed; both the
        // rotator and the base image hold a reference to it.
        RectTransform arrow = Disc("JoystickArrow", pivotRect, 34f, new Color(1f, 1f, 1f, 0f));
        arrow.anchorMin = arrow.anchorMax = new Vector2(0.5f, 0.5f);
        arrow.anchoredPosition = new Vector2(0f, 150f);
        var rotator = pivot.AddComponent<JoystickRotator>();
        rotator.image = arrow.GetComponent<Image>();
        image.rotatorImage = rotator.image;
        return rect;
    }

    /// <summary>
    /// Makes a round image that ignores touches. The default anchor suits children of the joystick
    /// area; callers that nest it deeper must reset the anchors.
    /// </summary>
    private static RectTransform Disc(string name, RectTransform parent, float size, Color color)
    {
        var go = new GameObject(name);
        RectTransform rect = RectTransform.Of(go);
        go.transform.SetParent(parent.transform, false);
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.25f);
        rect.sizeDelta = new Vector2(size, size);
        var image = go.AddComponent<Image>();
        image.spriteName = "Circle";
        image.color = color;
        image.raycastTarget = false;
        return rect;
    }

    // The dot on the ground that shows where the stick points while the player walks.
    private static void JoystickDot(SceneBuilder scene)
    {
        GameObject dot = scene.Create("JoystickDot");
        GameObject model = Primitives.Create(PrimitiveType.Cylinder, "JoystickDotModel");
        model.transform.SetParent(dot.transform, false);
        // Lifted to 0.03 so that the dot is not buried in the corridor path, whose top is at 0.02.
        model.transform.localPosition = new Vector3(0f, 0.03f, 0f);
        model.transform.localScale = new Vector3(0.32f, 0.01f, 0.32f);
        var renderer = model.GetComponent<MeshRenderer>()!;
        renderer.shadowCastingMode = ShadowCastingMode.Off;
        CharacterBody.Paint(renderer, DotColor, new Color(0.35f, 0.35f, 0.35f, 1f));
        // Only the renderer is off; the object stays active, so the JoyStickDot component, which
        // holds the renderer, can run and show it.
        renderer.enabled = false;
        var joystickDot = dot.AddComponent<JoyStickDot>();
        joystickDot.model = renderer;
    }

    /// <summary>
    /// Looks at root objects only, not at their children, and returns the first match in root
    /// order, or null. A hub or director nested under another object would count as missing.
    /// </summary>
    private static T? Find<T>(SceneBuilder scene) where T : Component
    {
        var roots = new List<GameObject>();
        scene.Scene.GetRootGameObjects(roots);
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].GetComponent<T>() is { } found)
                return found;
        return null;
    }
}
