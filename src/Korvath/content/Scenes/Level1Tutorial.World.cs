/*
 * Binds the tutorial handlers to objects in a scene that is still being built, finding them by
 * object name, drop-zone key or component type. Zones hooks unlock events to the running tutorial
 * and adds step entries to the list its caller passes in. LateTargets must come after the builders
 * that make its targets; it appends straight to the handler's list, calls BuildMap, then fills in
 * the showcases and war sprites. Signs, the boss trigger and the boss arrow are built in code from
 * tuning values and primitive shapes. A missing object usually costs a warning and that one
 * feature, while the rest of the setup goes on.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Buildings;
using _Game.Scripts.Scripts_Korvath.Tutorial;
using _Game.Scripts.Scripts_Korvath.UI;
using Korvath.Engine;
using Korvath.Engine.Animation;
using Korvath.Engine.Cameras;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Scenes;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;

namespace Korvath.Content.Scenes;

/// <summary>
/// The tutorial's hold on the base: the drop zones its steps unlock and hear about, the boss tutorial's stage
/// doors and boat, the war sprites' wandering markers, the information signs before the stage doors, the stage-1 boss's
/// showcase on the way in and the boss room's own arrow.
/// </summary>
public static partial class Level1Tutorial
{
    /// <summary>
    /// Colours both the sign's stage pips and the boss arrow, so a change here shows in two places.
    /// </summary>
    private static readonly Color WarRed = new(0.88f, 0.16f, 0.14f, 1f);
    private static readonly Color Steel = new(0.86f, 0.88f, 0.92f, 1f);
    private static readonly Color SignBoard = new(0.95f, 0.9f, 0.75f, 1f);
    private static readonly Color SignWood = new(0.4f, 0.3f, 0.2f, 1f);

    /// <summary>
    /// The targets of the steps whose places other builders put up (the melee shop's counter, the exchanger's
    /// counter, the shooting range's spot, the stage doors' war sprites): called once those builders ran.
    /// </summary>
    public static void LateTargets(Level1Layout layout)
    {
        SceneBuilder scene = layout.Scene;
        TutorialTuning t = TutorialTuning.Load();
        // Without the handler nothing below runs, so the showcases and war sprites are left out
        // too.
        if (Props.FindRoot(scene, nameof(TutorialHandler))?.GetComponent<TutorialHandler>() is not { } handler)
            return;
        // Looks the target up by name even if it is inactive, since shop objects may not be
        // showing yet at build time. A miss leaves this step without an entry but does not stop
        // the other steps.
        void Add(TutorialSteps step, string objectName)
        {
            if (FindInactive(scene, objectName) is not { } found)
            {
                Log.Warning("Tutorial: no '" + objectName + "' for " + step + "; its arrow has no target.");
                return;
            }
            var renderers = new List<Renderer>(found.GetComponentsInChildren<MeshRenderer>(true));
            handler.tutorialObjectsDatas.Add(Entry(step, found.transform, renderers, t));
        }
        Add(TutorialSteps.UpgradeFirstWeapon, t.weaponShopTarget);
        Add(TutorialSteps.UpgradeFirstMeleeWeapon, t.meleeShopTarget);
        Add(TutorialSteps.CloseExchanger, t.exchangerTarget);
        Add(TutorialSteps.OpenPolygon, t.rangeTarget);
        // Comes after the four Add calls so the late entries are already in tutorialObjectsDatas
        // when the map is built. A new late target belongs above this line.
        handler.BuildMap();
        Showcases(scene, t);
        WarSprites(scene, handler, t);
    }

    // The showcase-currency tutorial: per zone, the nearest giver of its showcase currency.
    private static void Showcases(SceneBuilder scene, TutorialTuning t)
    {
        // Leaves quietly if the currency handler is absent; the holder's active state is then not
        // touched.
        if (Props.FindRoot(scene, nameof(CurrencyTutorialHandler)) is not { } holder || holder.GetComponent<CurrencyTutorialHandler>() is not { } currency)
            return;
        var roots = new List<GameObject>();
        scene.Scene.GetRootGameObjects(roots);
        foreach (TutorialTuning.ShowcaseTuning showcase in t.showcases)
        {
            // A null tuning entry or an unknown zone key is passed over without a warning, unlike
            // a missing giver further down.
            if (showcase is null || Props.FindZone(roots, showcase.zone) is not { } zone)
                continue;
            Transform? nearest = null;
            float best = float.MaxValue;
            foreach (BreakableBuilding giver in InScene<BreakableBuilding>(scene))
            {
                // Ordinal prefix match, so numbered copies count: a source of "Rock" takes "Rock
                // (2)" but not "rock".
                if (!giver || !giver.name.StartsWith(showcase.source, StringComparison.Ordinal))
                    continue;
                // Squared distance ranks givers the same way as real distance and saves a square
                // root: 3 and 4 units compare as 9 and 16. The strict comparison keeps the first
                // giver found on a tie.
                float d = Vector3.DistanceSquared(giver.transform.position, zone.transform.position);
                if (d < best)
                {
                    best = d;
                    nearest = giver.transform;
                }
            }
            if (nearest is null)
            {
                Log.Warning("Tutorial: nothing named '" + showcase.source + "' gives " + showcase.currency + " for the zone '" + showcase.zone + "'; no showcase.");
                continue;
            }
            // The zone is marked only once a giver is known, so a zone never announces a showcase
            // that has nothing to point the camera at.
            zone.hasShowCaseCurrency = true;
            zone.showcaseCurrency = showcase.currency;
            currency.tutorialObjectsDatas.Add(new CurrencyTutorialObjectsData
            {
                tutorialSteps = showcase.currency,
                tutorialStepTypePair = new CurrencyTutorialObjectPair
                {
                    cameraLookingObject = nearest,
                    currencyDropZone = zone,
                    highlightAddingObjects = [.. nearest.GetComponentsInChildren<MeshRenderer>(true)],
                },
            });
        }
        // Activated after the loop so that the handler wakes with its list already filled.
        holder.SetActive(true);
    }

    // Components of the scene being built (it is not loaded yet, so the engine's finders do not see it).
    private static List<T> InScene<T>(SceneBuilder scene) where T : Component
    {
        var roots = new List<GameObject>();
        scene.Scene.GetRootGameObjects(roots);
        var found = new List<T>();
        // Inactive objects are included, so callers also see doors, bosses and buildings that
        // start hidden.
        foreach (GameObject root in roots)
            found.AddRange(root.GetComponentsInChildren<T>(true));
        return found;
    }

    /// <summary>
    /// Exact, case-sensitive search in two passes: the scene roots first, then their descendants. A
    /// root therefore wins over a child of the same name, even one under an earlier root. Returns
    /// null when neither pass finds the name.
    /// </summary>
    private static GameObject? FindInactive(SceneBuilder scene, string name)
    {
        var roots = new List<GameObject>();
        scene.Scene.GetRootGameObjects(roots);
        foreach (GameObject root in roots)
        {
            if (root.name == name)
                return root;
        }
        foreach (GameObject root in roots)
        {
            foreach (Transform child in root.GetComponentsInChildren<Transform>(true))
            {
                if (child.name == name)
                    return child.gameObject;
            }
        }
        return null;
    }

    /// <summary>The step's zone on the handler, and the zone's unlock reported to the step machine.</summary>
    private static void Zones(SceneBuilder scene, TutorialHandler handler, BossTutorialHandler boss, TutorialTuning t, List<TutorialObjectsData> entries)
    {
        var roots = new List<GameObject>();
        scene.Scene.GetRootGameObjects(roots);
        // Ties one step to its zone: finds the zone, adds the unlock hook, records the step's
        // entry and hands the zone back for the handler's field. On a miss it warns and returns
        // null, so that field ends up null and callers of the field must allow for it.
        CurrencyDropZone? Zone(string key, TutorialSteps step, Action hook)
        {
            // A blank key skips the search and takes the same warning path as a key that matches
            // nothing.
            CurrencyDropZone? zone = key.Length > 0 ? Props.FindZone(roots, key) : null;
            if (zone is null)
            {
                Log.Warning("Tutorial: no drop zone '" + key + "' for " + step + "; that step has nothing to unlock.");
                return null;
            }
            zone.onDropZoneUnlocked.AddListener(hook);
            entries.Add(Entry(step, zone.transform, ZoneRenderers(zone), t));
            return zone;
        }
        // The hooks read KorvathTutorial.Current when the zone unlocks, not now while the scene is
        // being built. If no tutorial is running at that moment, the unlock is simply not
        // reported.
        handler.campFireDropZone = Zone(t.campFireZone, TutorialSteps.UnlockCampFire, () => KorvathTutorial.Current?.OnCampFireOpened());
        handler.stage1DropZone = Zone(t.stage1DoorZone, TutorialSteps.UnlockStage1Door, () => KorvathTutorial.Current?.OnStage1DoorOpened());
        handler.upgradeShopDropZone = Zone(t.upgradeShopDropZone, TutorialSteps.UnlockUpgradeShop, () => KorvathTutorial.Current?.OnUpgradeDropZoneOpened());
        handler.weaponShopDropZone1 = Zone(t.weaponShopZone, TutorialSteps.UnlockWeaponShop, () => KorvathTutorial.Current?.OnWeaponShopDropZoneOpened());
        handler.meleeWeaponShopDropZone1 = Zone(t.meleeShopZone, TutorialSteps.UnlockMeleeWeaponShop, () => KorvathTutorial.Current?.OnMeleeWeaponShopOpened());
        handler.exChangeShopDropZone1 = Zone(t.exchangerZone, TutorialSteps.UnlockExchanger, () => KorvathTutorial.Current?.OnExchangerDropZoneUnlocked());
        handler.polygonDropZone1 = Zone(t.rangeZone, TutorialSteps.UnlockPolygon, () => KorvathTutorial.Current?.OnPolygonDropZoneOpened());

        // The boss tutorial: after a stage's boat part is delivered, the next stage's door zone is shown.
        for (int i = 0; i < t.nextStageDoorZones.Count; i++)
        {
            // The stage number comes from the list index, so a missing zone does not shift the
            // ones after it. Index 0 is the door shown after stage 1, index 1 the door shown after
            // stage 2; the list order in the tuning matters.
            CurrencyDropZone? next = Props.FindZone(roots, t.nextStageDoorZones[i]);
            if (next is null)
            {
                Log.Warning("Tutorial: no stage door zone '" + t.nextStageDoorZones[i] + "' for the boss tutorial.");
                continue;
            }
            next.onDropZoneUnlocked.AddListener(() => KorvathTutorial.Current?.OnStageDropZoneUnlocked());
            boss.tutorialStageElements.Add(new TutorialStageElements
            {
                stage = i + 1,
                dropZone = next,
                dropZoneLookPoint = next.transform,
                flashObjects = ZoneRenderers(next),
            });
        }
        // The boat is looked up under the "Base" root, so the base has to be built before this
        // runs; otherwise boatZone stays unset.
        if (Props.FindRoot(scene, "Base") is { } baseRoot && baseRoot.transform.Find(Level1Base.BoatName) is { } boat)
            boss.boatZone = boat;
        else
            Log.Warning("Tutorial: no escape boat; the boss tutorial cannot point at it.");
    }

    private static List<Renderer> ZoneRenderers(CurrencyDropZone zone)
    {
        var list = new List<Renderer>();
        // A zone without an animator or model yields an empty list, not null. Its step entry is
        // still made, just with no renderers to highlight.
        if (zone.dropzoneAnimator is { model: { } model } && model)
            list.AddRange(model.GetComponentsInChildren<MeshRenderer>(true));
        return list;
    }

    // The stage doors by stage number (1 to 3), read from the zones they are bought at.
    private static Door?[] DoorsByStage(SceneBuilder scene, TutorialTuning t)
    {
        // Slot 0 stands for stage 1. A slot that no door fills stays null, which both callers
        // check, and a later door for the same stage replaces an earlier one.
        var byStage = new Door?[3];
        foreach (Door door in InScene<Door>(scene))
        {
            if (!door || door.currencyDropZone is not { } zone || !zone)
                continue;
            int stage = zone.key == t.stage1DoorZone ? 1 : t.nextStageDoorZones.IndexOf(zone.key) + 2;
            // Keeps the index inside the array: a third key in nextStageDoorZones works out as 2 +
            // 2 = 4 and is left out.
            if (stage is >= 1 and <= 3)
                byStage[stage - 1] = door;
        }
        return byStage;
    }

    /// <summary>The information sign before every stage door.</summary>
    private static void StageCues(SceneBuilder scene, TutorialTuning t)
    {
        Door?[] byStage = DoorsByStage(scene, t);
        for (int i = 0; i < byStage.Length; i++)
        {
            // A stage with no door gets no sign and no warning here; WarSprites reports the gap
            // for the same stage.
            if (byStage[i] is { } door)
                InfoSign(scene, door, i + 1, t);
        }
    }

    /// <summary>
    /// The war sprites over the stage doors (placed by the presentation builder) as the GoToStage1 step's and the
    /// compass's targets, each with a spark wandering from the base through its door while it shows.
    /// </summary>
    private static void WarSprites(SceneBuilder scene, TutorialHandler handler, TutorialTuning t)
    {
        Door?[] byStage = DoorsByStage(scene, t);
        for (int i = 0; i < byStage.Length; i++)
        {
            // Three things must exist: the door, its war sprite and the sprite's "Indicator"
            // child. If one is missing, the handler's field for that stage is not set.
            if (byStage[i] is not { } door || door.transform.Find(Level1Presentation.WarSpriteName)?.Find("Indicator") is not { } indicator)
            {
                Log.Warning("Tutorial: stage " + (i + 1) + " has no war sprite; its GoToStage1 arrow points at the tutorial.");
                continue;
            }
            // The last branch takes stage 3 for granted, which holds because DoorsByStage returns
            // three slots. More stages would need their own field and branch.
            if (i == 0)
                handler.stage1WarSprite = indicator;
            else if (i == 1)
                handler.stage2WarSprite = indicator;
            else
                handler.stage3WarSprite = indicator;
            Marker(indicator, door.transform.position);
        }
    }

    /// <summary>
    /// Parented to the indicator, so path and spark show and hide with it, yet placed in world
    /// space around the door.
    /// </summary>
    private static void Marker(Transform indicator, Vector3 at)
    {
        GameObject path = new("MarkerPath");
        path.transform.SetParent(indicator, false);
        // Offsets run along world z and do not turn with the door. For a door at z 20 the path
        // goes from 13 through 16.5 to 21.5, ending just past the door, and the middle point steps
        // 0.6 aside to bend it.
        Vector3[] points = [at + new Vector3(0f, 0.6f, -7f), at + new Vector3(0.6f, 0.6f, -3.5f), at + new Vector3(0f, 0.6f, 1.5f)];
        var controls = new Transform[points.Length];
        for (int p = 0; p < points.Length; p++)
        {
            GameObject point = new("Point" + p);
            point.transform.SetParent(path.transform, false);
            // Set as a world position after parenting, so the indicator's own height and scale do
            // not move the path.
            point.transform.position = points[p];
            controls[p] = point.transform;
        }
        GameObject spark = Shape(PrimitiveType.Sphere, "Marker", indicator, Vector3.Zero, new Vector3(0.35f), new Color(1f, 0.84f, 0.2f, 1f));
        // Moved to the path's start before the trail is added, so the trail does not begin at the
        // indicator.
        spark.transform.position = points[0];
        spark.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
        var trail = spark.AddComponent<TrailRenderer>();
        trail.time = 0.6f;
        trail.startWidth = 0.25f;
        trail.endWidth = 0f;
        trail.startColor = new Color(1f, 0.84f, 0.2f, 0.8f);
        // Same colour as the start with zero alpha, so the tail fades out without changing hue.
        trail.endColor = new Color(1f, 0.84f, 0.2f, 0f);
        var marker = spark.AddComponent<StageIndicatorHandler>();
        marker.controlPoints = controls;
        marker.moveSpeed = 2.5f;
        marker.noiseIntensity = 0.35f;
        marker.hasTrail = true;
        marker.trailRenderer = trail;
        Decor(spark);
    }

    /// <summary>A sign before the door whose board pops up while the player stands at it: the stage's pips over a skull.</summary>
    private static void InfoSign(SceneBuilder scene, Door door, int stage, TutorialTuning t)
    {
        Vector3 at = door.transform.position + TutorialTuning.Point(t.infoSignOffset);
        GameObject root = scene.Create("Stage" + stage + "InfoSign");
        root.transform.position = at;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0f, 1f, 0f);
        // With the centre 1 up, the box reaches from the root's height to 2 above it and 1.5 to
        // each side. The post at x 1.6 stands just outside it.
        trigger.size = new Vector3(3f, 2f, 3f);
        Shape(PrimitiveType.Cylinder, "Post", root.transform, new Vector3(1.6f, 0.6f, 0f), new Vector3(0.14f, 0.6f, 0.14f), SignWood);

        // An empty parent for panel, pips and skull, so that scaling this one transform pops them
        // together while the post stays put.
        GameObject board = new("Board");
        board.transform.SetParent(root.transform, false);
        board.transform.localPosition = new Vector3(1.6f, 1.9f, 0f);
        Shape(PrimitiveType.Cube, "Panel", board.transform, Vector3.Zero, new Vector3(1.6f, 1.1f, 0.1f), SignBoard);
        // Centres the row of pips: stage 1 gives x 0, stage 2 gives -0.2 and 0.2, stage 3 gives
        // -0.4, 0 and 0.4. The z of -0.08 lies in front of the panel's face at -0.05, so the pips
        // are not buried in it.
        for (int p = 0; p < stage; p++)
            Shape(PrimitiveType.Sphere, "Pip" + p, board.transform, new Vector3((p - (stage - 1) * 0.5f) * 0.4f, 0.3f, -0.08f), new Vector3(0.25f), WarRed);
        Shape(PrimitiveType.Sphere, "Skull", board.transform, new Vector3(0f, -0.18f, -0.08f), new Vector3(0.45f, 0.4f, 0.1f), new Color(0.2f, 0.2f, 0.22f, 1f));
        // Starts at zero scale to agree with the controller's default state, Closed; OnBoardOpened
        // brings it up to full size.
        board.transform.localScale = Vector3.Zero;

        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = SignAnimator();
        // Sits on the animator's own object because the animation events call InfoSignBoard's
        // methods by name.
        root.AddComponent<InfoSignBoard>().board = board.transform;
        root.AddComponent<StageInfoPopup>().popUpAnimator = animator;
        // Must follow the last shape, since it strips the solid colliders present at that moment.
        // The trigger box survives.
        Decor(root);
    }

    // Shapes to look at, not to bump into: only the triggers keep their colliders.
    private static void Decor(GameObject root)
    {
        foreach (Collider collider in root.GetComponentsInChildren<Collider>(true))
        {
            if (!collider.isTrigger)
                EngineObject.Destroy(collider);
        }
    }

    /// <summary>
    /// One controller shared by the stage signs, built on first request; each sign has its own
    /// Animator to hold its current state.
    /// </summary>
    private static AnimatorController? _sign;

    private static AnimatorController SignAnimator()
    {
        if (_sign)
            return _sign!;
        var c = new AnimatorController("InfoSign");
        c.AddParameter("Enable", AnimatorControllerParameterType.Trigger);
        c.AddParameter("Disable", AnimatorControllerParameterType.Trigger);
        AnimatorState closed = c.AddState("Closed", 1f);
        AnimatorState open = c.AddState("Open", 1f);
        // Events at time 0 move the board as soon as a state is entered. Using nameof keeps the
        // names in step if the methods are renamed.
        open.AddEvent(0f, nameof(InfoSignBoard.OnBoardOpened));
        // Closed is also the starting state; the event is harmless there because the board is
        // already at zero scale.
        closed.AddEvent(0f, nameof(InfoSignBoard.OnBoardClosed));
        c.defaultState = closed;
        c.AddTransition(closed, open).AddCondition(AnimatorConditionMode.If, "Enable");
        c.AddTransition(open, closed).AddCondition(AnimatorConditionMode.If, "Disable");
        return _sign = c;
    }

    /// <summary>
    /// Static fields outlive a scene, so the cached controller is dropped here and the next
    /// SignAnimator call builds a new one.
    /// </summary>
    [StaticReset]
    private static void ResetSign() => _sign = null;

    /// <summary>The stage-1 boss's showcase: a trigger across the stage-1 road a few metres past the door.</summary>
    private static void BossShowcase(SceneBuilder scene, TutorialTuning t)
    {
        Door? first = null;
        foreach (Door door in InScene<Door>(scene))
        {
            if (door && door.currencyDropZone is { } zone && zone && zone.key == t.stage1DoorZone)
                first = door;
        }
        Boss? boss = null;
        foreach (Boss b in InScene<Boss>(scene))
        {
            // Picks the boss by distance to the stage-1 door, not by name: with bosses 12 and 40
            // units away, the one at 12 is taken. Without a door no boss is chosen, and the check
            // below covers both cases.
            if (first is not null && b && (boss is null || Vector3.Distance(b.transform.position, first.transform.position) < Vector3.Distance(boss.transform.position, first.transform.position)))
                boss = b;
        }
        if (first is null || boss is null)
        {
            Log.Warning("Tutorial: no stage-1 door or boss; the boss showcase is left out.");
            return;
        }
        GameObject root = scene.Create(nameof(BossShower));
        root.transform.position = first.transform.position + TutorialTuning.Point(t.bossShowcaseOffset);
        var trigger = root.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0f, 1f, 0f);
        // Wide in x and thin in z, so it forms a strip across a road that runs along z; a turned
        // road would need a turned root.
        trigger.size = new Vector3(6f, 2f, 1.5f);
        root.AddComponent<BossShower>().stage1Boss = boss.transform;
    }

    /// <summary>The boss room's own arrow (it points at the boss from the screen's edge while the boss is off screen).</summary>
    private static void BossArrow(SceneBuilder scene, Canvas canvas, Player? player, Camera? camera, TutorialTuning t)
    {
        if (Props.FindRoot(scene, nameof(UIController))?.GetComponent<UIController>() is not { } hub)
        {
            Log.Warning("Tutorial: no UI hub; the boss room's arrow is left out.");
            return;
        }
        // Root, Turn, Offset, Pulse and Arrow are nested, so each level can be moved, turned or
        // scaled without overwriting the values of another, while the badge inherits the sum.
        RectTransform root = Level1Hud.Rect("BossIndicator", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        RectTransform turn = Level1Hud.Rect("Turn", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        RectTransform offset = Level1Hud.Rect("Offset", turn, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90f, 130f));
        RectTransform pulse = Level1Hud.Rect("Pulse", offset, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90f, 130f));
        // Drawn pointing up: the indicator's turns point it from the player at the boss.
        Image badge = Level1Hud.Rect("Arrow", pulse, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(112f, 150f)).gameObject.AddComponent<Image>();
        badge.spriteName = "GuideArrow";
        badge.color = WarRed;
        // Keeps the arrow from catching touches or clicks meant for what lies beneath it.
        badge.raycastTarget = false;
        badge.enabled = false;
        // The arrow starts hidden twice, by the disabled image and the inactive root; both must be
        // switched on before it shows.
        root.gameObject.SetActive(false);
        // Hung from the canvas and not from the arrow's root, so the followers stay active while
        // that root is switched off.
        Transform followers = Level1Hud.Rect("BossIndicatorFollowers", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One).transform;
        // Placed on the canvas object for the same reason: on the inactive root it would get no
        // updates and could not turn the arrow on.
        var arrow = canvas.gameObject.AddComponent<BossIndicatorController>();
        arrow.mainCamera = camera;
        // The player may be missing, in which case the controller gets null instead of a
        // transform.
        arrow.player = player ? player!.transform : null;
        arrow.mainFollower = root;
        arrow.playerFollower = Level1Hud.Rect("PlayerFollower", followers, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        arrow.targetFollower = Level1Hud.Rect("TargetFollower", followers, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        arrow.image = badge;
        arrow.canvasRect = RectTransform.Of(canvas.gameObject);
        arrow.speed = t.arrowSpeed;
        arrow.arrowOffset = t.arrowGapUnits;
        // Handed to the hub last, once the controller's references and tuning are filled in.
        hub.bossIndicatorController = arrow;
    }

    /// <summary>Pops the information sign's board up and down with its popup's states.</summary>
    public sealed class InfoSignBoard : Behaviour
    {
        /// <summary>
        /// Set by InfoSign right after the component is added; Scale does nothing while it is
        /// unset.
        /// </summary>
        public Transform? board;

        public void OnBoardOpened() => Scale(1f);

        public void OnBoardClosed() => Scale(0f);

        private void Scale(float to)
        {
            if (!board)
                return;
            // Stops a pop still in progress. If the player steps away within the 0.3 seconds, the
            // board shrinks from its current size instead of two tweens pulling it towards 1 and 0
            // at once.
            Tween.KillTarget(board!);
            board!.TweenScale(to, 0.3f);
        }
    }
}
