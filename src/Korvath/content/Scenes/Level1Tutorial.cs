/*
 * Assembles the tutorial's objects and UI in code, with tuning values supplying positions,
 * durations and row lists. Build drives the sequence: it makes the canvases and arrows, then the
 * world props and zones, then the step handlers, and last the compass and revive popups, passing
 * references from one helper to the next. Helpers commonly switch an object off, add and fill its
 * components, then switch it on, so that a component wakes with its fields set. Nothing is kept in
 * static state beyond constants and colours. The scene's camera manager, the player and the HUD
 * canvas have to exist before Build runs, because it looks them up once.
 */
using System.Numerics;
using _Game.Scripts.ReviveSystem;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Buildings;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.Tutorial;
using _Game.Scripts.Scripts_Korvath.UI;
using _Game.Scripts.Scripts_Korvath.Upgrades;
using _Game.Scripts.Scripts_Korvath.Zones;
using Korvath.Engine;
using Korvath.Engine.Cameras;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Scenes;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;

namespace Korvath.Content.Scenes;

/// <summary>
/// The first level's tutorial and its guides: the step machine with its handlers, the melee and pistol
/// pickups, the tutorial trees, the upgrade shop (a snap zone that opens the shop popup), an information zone
/// that replays the objective's camera shot, the screen arrow, the off-screen arrow, the spotlight, the iris,
/// the compass button and the revive offer with the run summary.
/// </summary>
public static partial class Level1Tutorial
{
    /// <summary>
    /// Shares the HUD's world guide order, so the tutorial arrows are layered with the other guides
    /// instead of having a number of their own to keep in step.
    /// </summary>
    public const int ArrowSortingOrder = Level1Hud.WorldGuideSortingOrder;
    /// <summary>
    /// Has to stay below IrisSortingOrder: canvases with a higher order draw on top, so at 110
    /// against 120 the iris can close over an open popup.
    /// </summary>
    public const int PopupSortingOrder = 110;
    public const int IrisSortingOrder = 120;

    /// <summary>Set to "upgrade_shop" or "revive" to open that popup 2 s after start (screenshots).</summary>
    public const string OpenAtStartVariable = "KORVATH_OPEN_POPUP";

    /// <summary>
    /// Used both for popup bodies and for the inner disc of the revive dial. The two have to match,
    /// because the disc passes for a hole in the dial only while it has the panel's colour.
    /// </summary>
    private static readonly Color PanelDark = new(0.12f, 0.14f, 0.19f, 0.96f);
    private static readonly Color RowDark = new(0.19f, 0.22f, 0.29f, 1f);
    private static readonly Color ArrowYellow = new(1f, 0.84f, 0.2f, 1f);
    private static readonly Color AttackRed = new(0.95f, 0.35f, 0.3f, 1f);
    private static readonly Color SurvivalGreen = new(0.35f, 0.85f, 0.45f, 1f);
    /// <summary>
    /// The ring's alpha of 0.55 against the fill's 0.9 keeps the growing disc readable on top of
    /// the ring.
    /// </summary>
    private static readonly Color ZoneColor = new(1f, 1f, 1f, 0.55f);
    private static readonly Color ZoneFillColor = new(0.35f, 0.9f, 0.45f, 0.9f);

    /// <summary>
    /// Wires the whole tutorial in dependency order: the spotlight is needed by the shop popup, the
    /// popup by the shop zone, and the zone by both the step entries and the off-screen arrow.
    /// Moving a call earlier than the one that supplies its argument breaks that chain. The player
    /// and camera may be missing; the guides are then built with null references.
    /// </summary>
    public static void Build(Level1Layout layout)
    {
        SceneBuilder scene = layout.Scene;
        layout.ClaimKey(KorvathTutorial.SaveKey, nameof(Level1Tutorial));
        TutorialTuning t = TutorialTuning.Load();
        Player? player = layout.Player;
        // Null when no root object carries a CameraManager or when its mainCamera is unset. The
        // result is passed on as it is, so each guide built below receives the same camera or
        // none.
        Camera? camera = Find<CameraManager>(scene) is { } cameras && cameras.mainCamera ? cameras.mainCamera : null;

        Canvas arrows = Level1Hud.Canvas("TutorialArrowCanvas", ArrowSortingOrder);
        Canvas popups = Level1Hud.Canvas("TutorialPopupCanvas", PopupSortingOrder);
        Canvas iris = Level1Hud.Canvas("IrisCanvas", IrisSortingOrder);

        // Without a player no ZoneInteractor is added. The zones are still built, and the arrows
        // get a null player transform.
        if (player)
            player!.gameObject.AddComponent<ZoneInteractor>().SetCharacterRef(player);

        UIArrowOnboarding mainArrow = Arrow(arrows, "TutorialArrow", player, camera, t);
        UIArrowOnboarding bossArrow = Arrow(arrows, "BossTutorialArrow", player, camera, t);

        // Kept inactive until the arrow, the trees and the step entries are assigned further down;
        // it is switched on just before the step machine.
        GameObject handlerObject = scene.Create(nameof(TutorialHandler));
        handlerObject.SetActive(false);
        var handler = handlerObject.AddComponent<TutorialHandler>();
        handler.uiArrowOnboarding = mainArrow;

        Transform wrap = Pickup<TutorialWrap>(scene, "TutorialWrap", TutorialTuning.Point(t.wrapPosition), new Color(0.75f, 0.55f, 0.3f, 1f), out Renderer wrapModel);
        Transform pistol = Pickup<TutorialPistol>(scene, "TutorialPistol", TutorialTuning.Point(t.pistolPosition), new Color(0.3f, 0.32f, 0.38f, 1f), out Renderer pistolModel);
        // Only the pistol is hidden here, while the wrap pickup stays visible. Its transform and
        // renderer still go into the step entries, since references to an inactive object remain
        // valid.
        pistol.gameObject.SetActive(false);

        var trees = new List<TutorialTree>(t.treePositions.Count);
        // Filled by Tree with two renderers per tree, trunk and crown, so three trees give six.
        // The same list becomes the highlight list of the tree-chopping step, which makes the
        // trees flash together.
        var treeRenderers = new List<Renderer>();
        for (int i = 0; i < t.treePositions.Count; i++)
            trees.Add(Tree(scene, "TutorialTree" + i, TutorialTuning.Point(t.treePositions[i]), t, treeRenderers));
        handler.trees = [.. trees];
        // The camera shot takes a single transform, so the group of trees is represented by an
        // empty object at their average position.
        Transform treeLook = scene.Create("TutorialTreesLook").transform;
        treeLook.position = Centre(trees);

        UISpotLighter spotLighter = SpotLighter(popups);
        UpgradeShopPopup shop = UpgradeShop(popups, t, spotLighter);
        SnapZone shopZone = ShopZone(layout, t, shop, out Renderer shopModel);
        Zone infoZone = InfoZone(scene, t);

        GameObject bossObject = scene.Create(nameof(BossTutorialHandler));
        var boss = bossObject.AddComponent<BossTutorialHandler>();
        boss.uiArrowOnboarding = bossArrow;

        // Links each step to what the camera looks at and which renderers are highlighted. The
        // order here does not set the order of play: each entry carries its own step value, and
        // the sequence comes from t.order.
        var entries = new List<TutorialObjectsData>
        {
            Entry(TutorialSteps.PickWrap, wrap, [wrapModel], t),
            Entry(TutorialSteps.ChopFirstTrees, treeLook, treeRenderers, t),
            Entry(TutorialSteps.MakeFirstUpgrades, shopZone.transform, [shopModel], t),
            Entry(TutorialSteps.PickPistol, pistol, [pistolModel], t),
        };
        // Receives the very list that is assigned to the handler three lines below, so the handler
        // sees whatever the list holds by then. Keep passing this one instance and not a copy.
        Zones(scene, handler, boss, t, entries);
        StageCues(scene, t);
        BossShowcase(scene, t);
        handler.tutorialObjectsDatas = entries;
        GameObject currencyObject = scene.Create(nameof(CurrencyTutorialHandler));
        // Woken once the places its showcases point at are built (LateTargets).
        currencyObject.SetActive(false);
        currencyObject.AddComponent<CurrencyTutorialHandler>();

        // Built inactive for the same reason as the handler: the step list and the three handlers
        // have to be in place before the machine wakes.
        GameObject machine = scene.Create(nameof(KorvathTutorial));
        machine.SetActive(false);
        var tutorial = machine.AddComponent<KorvathTutorial>();
        // The spread makes a new collection, so changes to the machine's steps do not reach back
        // into the tuning data.
        tutorial.tutorialSteps = [.. t.order];
        tutorial.tutorialHandler = handler;
        tutorial.bossTutorialHandler = boss;
        // The currency handler's object is still inactive at this point. GetComponent on the
        // object itself finds the component all the same, so the reference can be stored before
        // the handler wakes.
        tutorial.currencyTutorialHandler = currencyObject.GetComponent<CurrencyTutorialHandler>();
        // The handler goes first so that it is already awake when the machine, which refers to it,
        // starts. Swapping these two lines would let the machine call a handler that has not been
        // initialised.
        handlerObject.SetActive(true);
        machine.SetActive(true);

        BossArrow(scene, arrows, player, camera, t);
        OffScreenArrow(arrows, player, camera, shopZone.transform, t);
        Iris(iris, t);
        Compass(scene);
        // Comes after the shop on purpose to note: UpgradeShop moves the spotlight to the end of
        // the popup canvas, and the revive popups are added behind it in the sibling order. The
        // spotlight therefore covers the shop but is itself drawn under the revive popups.
        Revive(scene, popups, out RevivePopup offer);

        // The comparison is exact and case sensitive. An unset variable or a different value, such
        // as "Revive", leaves atStart null and creates no opener object.
        string? open = Environment.GetEnvironmentVariable(OpenAtStartVariable);
        UIPopup? atStart = open == "upgrade_shop" ? shop : open == "revive" ? offer : null;
        if (atStart)
            scene.Create<PopupOpenAtStart>(nameof(PopupOpenAtStart)).popup = atStart;
    }

    // ---- world ----

    private static TutorialObjectsData Entry(TutorialSteps step, Transform target, List<Renderer> flash, TutorialTuning t) => new()
    {
        tutorialSteps = step,
        tutorialStepTypePair = new TutorialObjectsStepTypePair
        {
            cameraLookingObject = target,
            highlightAddingObjects = flash,
            hasCameraShowCase = t.cameraShotSteps.Contains(step),
        },
    };

    /// <summary>
    /// Averages the trees' world positions: trees at x 2, 4 and 9 give x 5. An empty list returns
    /// the origin, since dividing the zero sum by a count of zero would yield NaN coordinates and
    /// put the camera target nowhere.
    /// </summary>
    private static Vector3 Centre(List<TutorialTree> trees)
    {
        if (trees.Count == 0)
            return Vector3.Zero;
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < trees.Count; i++)
            sum += trees[i].transform.position;
        return sum / trees.Count;
    }

    /// <summary>
    /// Makes a pickup of the given weapon type. The trigger sits on the root and the visuals under
    /// a child container, so the component can move or hide the visuals without disturbing the
    /// trigger. Returns the root transform as the camera target and hands out the weapon's
    /// renderer, not the pad's, so only the weapon is highlighted.
    /// </summary>
    private static Transform Pickup<T>(SceneBuilder scene, string name, Vector3 at, Color color, out Renderer model)
        where T : TutorialWeapon, new()
    {
        GameObject root = scene.Create(name);
        root.transform.position = at;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        // A sphere of radius 1.1 centred 0.8 above the root reaches from 0.3 below it to 1.9
        // above. At the root's own height its horizontal reach is smaller than the radius: the
        // square root of 1.21 - 0.64, about 0.75.
        trigger.radius = 1.1f;
        trigger.center = new Vector3(0f, 0.8f, 0f);
        GameObject container = new("Container");
        container.transform.SetParent(root.transform, false);
        GameObject pad = Shape(PrimitiveType.Cylinder, "Pad", container.transform, new Vector3(0f, 0.03f, 0f), new Vector3(1.6f, 0.03f, 1.6f), new Color(1f, 0.84f, 0.2f, 0.9f));
        pad.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
        GameObject weapon = Shape(PrimitiveType.Cube, "Weapon", container.transform, new Vector3(0f, 0.9f, 0f), new Vector3(0.25f, 0.25f, 1.1f), color);
        weapon.transform.localRotation = Quat.Euler(0f, 35f, 20f);
        model = weapon.GetComponent<MeshRenderer>()!;
        var pickup = root.AddComponent<T>();
        pickup.container = container.transform;
        pickup.weapon = weapon.transform;
        return root.transform;
    }

    /// <summary>
    /// Builds one choppable tree and appends its renderers to the caller's list. The health
    /// controller and loot popper are added before the TutorialTree that refers to them, and the
    /// tree is returned so that Build can collect it for the handler and for the centre point.
    /// </summary>
    private static TutorialTree Tree(SceneBuilder scene, string name, Vector3 at, TutorialTuning t, List<Renderer> renderers)
    {
        GameObject root = scene.Create(name);
        root.transform.position = at;
        // NameToLayer gives -1 for a layer that is not defined, which is not a valid layer index.
        // Math.Max turns that into layer 0, the default layer.
        root.layer = Math.Max(0, LayerMask.NameToLayer("Breakable"));
        var box = root.AddComponent<BoxCollider>();
        // With its centre at 1 and a height of 2, the box runs from the ground to 2 units up. It
        // encloses the trunk but not the crown, which reaches wider and higher.
        box.center = new Vector3(0f, 1f, 0f);
        box.size = new Vector3(0.8f, 2f, 0.8f);
        GameObject model = new("Model");
        model.transform.SetParent(root.transform, false);
        GameObject trunk = Shape(PrimitiveType.Cylinder, "Trunk", model.transform, new Vector3(0f, 0.9f, 0f), new Vector3(0.45f, 0.9f, 0.45f), new Color(0.45f, 0.3f, 0.18f, 1f));
        GameObject crown = Shape(PrimitiveType.Sphere, "Crown", model.transform, new Vector3(0f, 2.4f, 0f), new Vector3(1.9f, 1.9f, 1.9f), new Color(0.22f, 0.55f, 0.25f, 1f));
        renderers.Add(trunk.GetComponent<MeshRenderer>()!);
        renderers.Add(crown.GetComponent<MeshRenderer>()!);
        Level1Nature.SeeThroughCrown(crown, crown);
        var popper = root.AddComponent<MultipleLootPopper>();
        popper.popRadius = 1.5f;
        popper.lootPopPosition = root.transform;
        popper.circlePoint = root.transform;
        // Copies the drops, so each tree owns its list and a change to one tree's loot leaves the
        // others and the tuning data alone.
        popper.randomizedPopList = [.. t.treeDrops];
        var health = root.AddComponent<BreakableHealthController>();
        // At least 1, so a tuning value of 0 or less cannot produce a tree that starts out with no
        // health.
        health.health = Math.Max(1, t.treeHealth);
        var tree = root.AddComponent<TutorialTree>();
        tree.phaseParent = model.transform;
        // The tree has a single phase holding the complete model, so trunk and crown are shown or
        // hidden together.
        tree.phases = [new BuildingPhase { parent = model }];
        tree.healthController = health;
        tree.fallLoot = popper;
        return tree;
    }

    /// <summary>
    /// Builds the zone that opens the shop popup when it completes and closes it when the player's
    /// interaction ends, together with the stall behind it. Hands out the awning's renderer, which
    /// is what the first-upgrades step highlights.
    /// </summary>
    private static SnapZone ShopZone(Level1Layout layout, TutorialTuning t, UpgradeShopPopup popup, out Renderer model)
    {
        SceneBuilder scene = layout.Scene;
        Vector3 at = TutorialTuning.Point(t.upgradeShopZone);
        GameObject root = scene.Create("UpgradeShopZone");
        root.transform.position = at;
        var zone = root.AddComponent<SnapZone>();
        Ring(zone, root.transform, t.zoneRadiusMetres);
        zone.zoneRadius = t.zoneRadiusMetres;
        // The floor of 0.1 keeps the fill time positive when the tuning value is 0 or negative;
        // 0.02, for instance, becomes 0.1.
        zone.zoneCompleteDuration = Math.Max(0.1f, t.zoneCompleteSeconds);
        zone.interactableLayers = LayerMask.GetMask("Player");
        GameObject marker = scene.Create("UpgradeShopSpot");
        marker.transform.SetParent(root.transform, false);
        // Sets the world rotation after parenting, so the configured facing is absolute and does
        // not depend on how the zone's root is turned.
        marker.transform.rotation = Quat.Euler(0f, t.upgradeShopFacingDegrees, 0f);
        zone.directionObject = marker.transform;
        zone.onZoneInteracted.AddListener(popup.Open);
        zone.onZoneUnInteracted.AddListener(popup.Close);

        // The shop's stall behind the zone: a counter under an awning.
        Vector3 back = at + new Vector3(0f, 0f, -3.2f);
        GameObject stall = scene.Create("UpgradeShop");
        stall.transform.position = back;
        stall.AddComponent<UpgradesShop>();
        GameObject counter = Shape(PrimitiveType.Cube, "Counter", null, back + new Vector3(0f, 0.6f, 0f), new Vector3(3.2f, 1.2f, 1.2f), new Color(0.55f, 0.38f, 0.22f, 1f));
        GameObject awning = Shape(PrimitiveType.Cube, "Awning", null, back + new Vector3(0f, 2.6f, 0.2f), new Vector3(3.6f, 0.2f, 1.8f), new Color(0.25f, 0.55f, 0.85f, 1f));
        Shape(PrimitiveType.Cylinder, "PostLeft", null, back + new Vector3(-1.6f, 1.3f, 0.8f), new Vector3(0.15f, 1.3f, 0.15f), new Color(0.4f, 0.3f, 0.2f, 1f));
        Shape(PrimitiveType.Cylinder, "PostRight", null, back + new Vector3(1.6f, 1.3f, 0.8f), new Vector3(0.15f, 1.3f, 0.15f), new Color(0.4f, 0.3f, 0.2f, 1f));
        // Only the counter is registered as solid. The awning and the posts are left out of the
        // layout's list.
        layout.Solids.Add(counter.transform);
        model = awning.GetComponent<MeshRenderer>()!;
        return zone;
    }

    /// <summary>
    /// Builds the zone that shows the current objective again. Unlike the shop's stall, the sign
    /// and its post are children of the root, so their positions are local and they follow the
    /// zone.
    /// </summary>
    private static Zone InfoZone(SceneBuilder scene, TutorialTuning t)
    {
        GameObject root = scene.Create("ObjectiveZone");
        root.transform.position = TutorialTuning.Point(t.infoZone);
        var zone = root.AddComponent<Zone>();
        Ring(zone, root.transform, t.zoneRadiusMetres);
        zone.zoneRadius = t.zoneRadiusMetres;
        zone.zoneCompleteDuration = Math.Max(0.1f, t.zoneCompleteSeconds);
        zone.interactableLayers = LayerMask.GetMask("Player");
        // Current is read when the zone completes, not now: the step machine is created later in
        // Build, so capturing it here would store nothing useful. When there is no current
        // tutorial the call is skipped.
        zone.onZoneInteracted.AddListener(() => KorvathTutorial.Current?.ShowActiveObjective(null));
        Shape(PrimitiveType.Cube, "ObjectiveSign", root.transform, new Vector3(0f, 1.3f, -1.8f), new Vector3(1.4f, 0.9f, 0.12f), new Color(0.95f, 0.9f, 0.75f, 1f));
        Shape(PrimitiveType.Cylinder, "ObjectivePost", root.transform, new Vector3(0f, 0.45f, -1.8f), new Vector3(0.12f, 0.45f, 0.12f), new Color(0.4f, 0.3f, 0.2f, 1f));
        return zone;
    }

    // The zone's flat ring on the ground and the disc that grows with the fill.
    private static void Ring(Zone zone, Transform root, float radius)
    {
        // Radius is doubled because the scale is a width: a zone radius of 1.5 gives a ring 3
        // across.
        GameObject ring = Shape(PrimitiveType.Cylinder, "Ring", root, new Vector3(0f, 0.02f, 0f), new Vector3(radius * 2f, 0.01f, radius * 2f), ZoneColor);
        ring.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
        GameObject fillHolder = new("Fill");
        fillHolder.transform.SetParent(root, false);
        // Placed 0.01 above the ring, so the two flat discs do not share a plane and flicker
        // against each other.
        fillHolder.transform.localPosition = new Vector3(0f, 0.03f, 0f);
        // Starts with no width, which hides the fill. The disc inside already has the ring's full
        // size, so the zone only has to scale this holder in X and Z from 0 to 1: at 0.5 the disc
        // covers half the radius, at 1 the complete ring.
        fillHolder.transform.localScale = new Vector3(0f, 1f, 0f);
        GameObject fill = Shape(PrimitiveType.Cylinder, "FillDisc", fillHolder.transform, Vector3.Zero, new Vector3(radius * 2f, 0.01f, radius * 2f), ZoneFillColor);
        fill.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
        zone.fillModel = fillHolder.transform;
    }

    private static GameObject Shape(PrimitiveType type, string name, Transform? parent, Vector3 position, Vector3 scale, Color color) =>
        Props.Shape(type, name, parent, position, scale, color);

    // ---- guides ----

    // The arrow: follower -> turn -> offset (its height lifts the arrow over the target) -> pulse with the graphic.
    private static UIArrowOnboarding Arrow(Canvas canvas, string name, Player? player, Camera? camera, TutorialTuning t)
    {
        RectTransform root = Level1Hud.Rect(name, canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        // Hides the graphic until the guide is used. The component is added to the canvas object
        // and not to this root, so it stays active while the arrow is hidden and can show it
        // again.
        root.gameObject.SetActive(false);
        RectTransform turn = Level1Hud.Rect("Turn", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        // Over a target the arrow hangs its offset's height plus the step's own lift above it: a low offset keeps the tip near the target.
        RectTransform offset = Level1Hud.Rect("Offset", turn, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90f, 20f));
        RectTransform pulse = Level1Hud.Rect("Pulse", offset, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90f, 130f));
        // The arrow drawn pointing up: the follower's turns point it at the target (down onto it when it is on screen).
        Image badge = Level1Hud.Rect("Arrow", pulse, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(112f, 150f)).gameObject.AddComponent<Image>();
        badge.spriteName = "GuideArrow";
        badge.color = ArrowYellow;
        // The arrow floats over other UI, so it must not catch taps meant for what lies beneath
        // it.
        badge.raycastTarget = false;

        // The follower points get a holder beside the arrow's root and not inside it. Under the
        // root they would be switched off, and carried along, with the arrow.
        Transform followers = Level1Hud.Rect(name + "Followers", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One).transform;
        // Both arrows of the tutorial put their component on the same canvas object, so a
        // GetComponent on the canvas could not tell them apart. Use the returned reference.
        var arrow = canvas.gameObject.AddComponent<UIArrowOnboarding>();
        arrow.mainCamera = camera;
        arrow.player = player ? player!.transform : null;
        arrow.mainFollower = root;
        arrow.playerFollower = Level1Hud.Rect("PlayerFollower", followers, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        arrow.targetFollower = Level1Hud.Rect("TargetFollower", followers, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        arrow.image = badge;
        arrow.canvasRect = RectTransform.Of(canvas.gameObject);
        arrow.speed = t.arrowSpeed;
        arrow.arrowOffset = t.arrowGapUnits;
        arrow.distanceToHide = t.arrowHideMetres;
        return arrow;
    }

    /// <summary>
    /// Builds the guide that keeps pointing at one fixed target, which Build sets to the shop zone.
    /// Here the component sits on the arrow's own root, so the root has to stay active; hiding is
    /// left to the component.
    /// </summary>
    private static void OffScreenArrow(Canvas canvas, Player? player, Camera? camera, Transform target, TutorialTuning t)
    {
        RectTransform root = Level1Hud.Rect("OffScreenArrow", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60f, 60f));
        // The arrow drawn pointing up on the child the component turns: it points from the player at the target.
        RectTransform graphic = Level1Hud.Rect("Graphic", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48f, 64f));
        Image image = graphic.gameObject.AddComponent<Image>();
        image.spriteName = "GuideArrow";
        image.color = new Color(0.4f, 0.75f, 1f, 0.9f);
        image.raycastTarget = false;
        var arrow = root.gameObject.AddComponent<WorldToCanvasTutorialArrow>();
        arrow.mainCamera = camera;
        arrow.player = player ? player!.transform : null;
        arrow.target = target;
        arrow.mainFollower = root;
        arrow.playerFollower = Level1Hud.Rect("OffScreenPlayerFollower", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60f, 60f));
        arrow.targetFollower = Level1Hud.Rect("OffScreenTargetFollower", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60f, 60f));
        arrow.canvasRect = RectTransform.Of(canvas.gameObject);
        arrow.speed = t.arrowSpeed;
        // Based on arrowOffsetPixels and scaled by 1.6, so 50 becomes 80. The on-screen arrows use
        // arrowGapUnits instead, and tuning one does not move the other.
        arrow.arrowOffset = t.arrowOffsetPixels * 1.6f;
    }

    /// <summary>
    /// Builds the dimming overlay with a rectangular hole and four tap blockers around it. The
    /// overlay and blockers stay off at the end while the root is switched on, so the component is
    /// awake but nothing is visible until it is asked for a target.
    /// </summary>
    private static UISpotLighter SpotLighter(Canvas canvas)
    {
        RectTransform root = UiParts.Stretched("SpotLight", canvas);
        root.gameObject.SetActive(false);
        RectTransform overlay = UiParts.Stretched("Overlay", root);
        Image dim = overlay.gameObject.AddComponent<Image>();
        dim.spriteName = "White";
        // The overlay covers the screen, hole included, so it must let taps through. Stopping taps
        // outside the hole is the job of the four blockers.
        dim.raycastTarget = false;
        var spot = root.gameObject.AddComponent<UISpotLighter>();
        spot.container = overlay.gameObject;
        spot.spotlightMaterial = new Material(Shader.Find("UI/RectHole")!);
        // The image and the component share one material instance. Hole values the component
        // writes to its spotlightMaterial therefore show on the overlay; a second instance here
        // would cut that link.
        dim.material = spot.spotlightMaterial;
        spot.leftArea = Blocker("Left", root);
        spot.rightArea = Blocker("Right", root);
        spot.topArea = Blocker("Top", root);
        spot.bottomArea = Blocker("Bottom", root);
        overlay.gameObject.SetActive(false);
        root.gameObject.SetActive(true);
        return spot;
    }

    /// <summary>
    /// Makes an invisible area that swallows taps. Alpha is 0, but the image still counts as a
    /// raycast target, which is why it needs an Image at all. It starts stretched over the parent
    /// and inactive, so it blocks nothing until the spotlight places and enables it.
    /// </summary>
    private static RectTransform Blocker(string name, RectTransform parent)
    {
        RectTransform rect = UiParts.Stretched(name, parent);
        Image catcher = rect.gameObject.AddComponent<Image>();
        catcher.color = new Color(0f, 0f, 0f, 0f);
        catcher.raycastTarget = true;
        rect.gameObject.SetActive(false);
        return rect;
    }

    /// <summary>
    /// Builds the full-screen circle transition. The circle object is left off and handed to the
    /// handler, which sits on the active root and can therefore run while the circle is hidden.
    /// </summary>
    private static void Iris(Canvas canvas, TutorialTuning t)
    {
        RectTransform root = UiParts.Stretched("Iris", canvas);
        root.gameObject.SetActive(false);
        RectTransform circle = UiParts.Stretched("Circle", root);
        Image image = circle.gameObject.AddComponent<Image>();
        image.spriteName = "White";
        // In contrast to the spotlight's overlay this one does catch taps, so the UI below cannot
        // be used while the iris is showing.
        image.raycastTarget = true;
        circle.gameObject.SetActive(false);
        var handler = root.gameObject.AddComponent<CircleMaskEffectHandler>();
        handler.circleObject = circle.gameObject;
        handler.image = image;
        handler.holeMaterial = new Material(Shader.Find("UI/CircleIris")!);
        // At least 0.05, so the transition never gets a zero or negative duration from tuning.
        handler.duration = Math.Max(0.05f, t.irisHalfSeconds);
        root.gameObject.SetActive(true);
    }

    private static void Compass(SceneBuilder scene)
    {
        Canvas? hud = FindCanvas(scene, "HudCanvas");
        // The compass is optional: with no root canvas called HudCanvas the method leaves without
        // creating anything. The HUD therefore has to be built before the tutorial for the button
        // to appear.
        if (hud is null)
            return;
        RectTransform root = Level1Hud.Rect("CompassButton", hud, new Vector2(0f, 0.5f), new Vector2(90f, -200f), new Vector2(140f, 140f));
        root.gameObject.SetActive(false);
        Image face = root.gameObject.AddComponent<Image>();
        face.spriteName = "ButtonBlue";
        face.type = Image.Type.Sliced;
        RectTransform iconRect = Level1Hud.Rect("Icon", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84f, 84f));
        Image icon = iconRect.gameObject.AddComponent<Image>();
        icon.spriteName = "Circle";
        // The icon lies over the button's face; with raycasts off, the tap goes to the face that
        // belongs to the button.
        icon.raycastTarget = false;
        Text label = Level1Hud.Label("Label", root, Vector2.Zero, new Vector2(140f, 140f), 64f, new Color(0.15f, 0.3f, 0.6f, 1f));
        label.outlineWidth = 0f;
        label.text = "!";
        var button = root.gameObject.AddComponent<Button>();
        var compass = root.gameObject.AddComponent<CompassButton>();
        compass.icon = icon;
        compass.button = button;
        compass.rectTrans = root;
        button.onClick.AddListener(compass.OnButtonClicked);
        root.gameObject.SetActive(true);
    }

    // ---- the upgrade shop ----

    private static UpgradeShopPopup UpgradeShop(Canvas canvas, TutorialTuning t, UISpotLighter spotLighter)
    {
        RectTransform root = UiParts.Stretched("UpgradeShopPopup", canvas);
        root.gameObject.SetActive(false);
        RectTransform overlayRect = UiParts.Stretched("Overlay", root);
        Image overlay = overlayRect.gameObject.AddComponent<Image>();
        overlay.color = new Color(0f, 0f, 0f, 0f);
        overlayRect.gameObject.SetActive(false);

        RectTransform body = Level1Hud.Rect("Body", root, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(980f, 1380f));
        body.gameObject.SetActive(false);
        Panel(body);
        Text title = Level1Hud.Label("Title", body, new Vector2(0f, 620f), new Vector2(900f, 90f), 64f, Color.white);
        title.text = "UPGRADES";

        Image dps = Bar(body, "Attack", new Vector2(-235f, 520f), AttackRed);
        Image survival = Bar(body, "Survival", new Vector2(235f, 520f), SurvivalGreen);

        RectTransform viewport = Level1Hud.Rect("Viewport", body, new Vector2(0.5f, 0.5f), new Vector2(0f, -110f), new Vector2(920f, 1080f));
        viewport.gameObject.AddComponent<RectMask2D>();
        // Each row takes 170 units, so the height follows the row count. Nine rows need 1530
        // against the viewport's 1080, leaving 450 to scroll; six rows need 1020 and fit. The
        // pivot at the top edge makes the list begin at its first row.
        RectTransform content = Level1Hud.Rect("Content", viewport, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(920f, 170f * t.upgradeShopRows.Count));
        content.pivot = new Vector2(0.5f, 1f);
        var scroll = viewport.gameObject.AddComponent<LockableScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = false;

        var rows = new List<UpgradeUIPart>(t.upgradeShopRows.Count);
        for (int i = 0; i < t.upgradeShopRows.Count; i++)
            rows.Add(Row(content, t.upgradeShopRows[i], i, spotLighter));

        // The spotlight's hole: the first two rows (speed and health on the shipped list).
        RectTransform hole = Level1Hud.Rect("FirstUpgradesArea", viewport, new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(930f, 340f));

        AnimatedButton close = TextButton("CloseButton", body, new Vector2(410f, 620f), new Vector2(110f, 110f), "X", "ButtonRed");

        var popup = root.gameObject.AddComponent<UpgradeShopPopup>();
        UiParts.Modal(popup, body, overlay, 0.55f);
        popup.upgradeUIParts = rows;
        popup.dps = dps;
        popup.survavibility = survival;
        popup.closeButton = close;
        popup.lockableScrollRect = scroll;
        popup.spotLightTarget = hole;
        popup.spotLighter = spotLighter;
        close.onClick.AddListener(popup.OnCloseButtonClicked);
        root.gameObject.SetActive(true);
        // The spotlight is drawn over the shop.
        spotLighter.transform.SetAsLastSibling();
        return popup;
    }

    /// <summary>
    /// Builds one upgrade line. The slot fixes the place in the list and the row sits at zero
    /// offset inside it, so the row can be moved or scaled and return to zero without knowing its
    /// index.
    /// </summary>
    private static UpgradeUIPart Row(RectTransform content, UpgradeTypes type, int index, UISpotLighter spotLighter)
    {
        // Centres lie half a row down plus 170 per index: -85, -255, -425. A slot is 150 high,
        // which leaves a gap of 20 between neighbours. The 170 has to agree with the content
        // height and the spotlight's hole in UpgradeShop.
        RectTransform slot = Level1Hud.Rect(type + "Slot", content, new Vector2(0.5f, 1f), new Vector2(0f, -85f - 170f * index), new Vector2(900f, 150f));
        RectTransform row = Level1Hud.Rect(type + "Row", slot, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 150f));
        row.gameObject.SetActive(false);
        Image bg = row.gameObject.AddComponent<Image>();
        bg.spriteName = "PanelDark";
        bg.type = Image.Type.Sliced;
        bg.color = RowDark;
        bg.raycastTarget = false;
        Text name = Level1Hud.Label("Name", row, new Vector2(-230f, 32f), new Vector2(400f, 60f), 40f, Color.white);
        name.alignment = TextAlignment.Left;
        name.text = Title(type);
        Text value = Level1Hud.Label("Value", row, new Vector2(-230f, -28f), new Vector2(400f, 56f), 36f, new Color(0.85f, 0.88f, 0.95f, 1f));
        value.alignment = TextAlignment.Left;
        value.richText = true;
        Text level = Level1Hud.Label("Level", row, new Vector2(60f, 0f), new Vector2(120f, 56f), 30f, Color.white);
        // The level text is handed to the part but starts hidden, so the row shows only name,
        // value and price at first.
        level.gameObject.SetActive(false);

        CostButton button = Level1Hud.CostButton("BuyButton", row, new Vector2(0.5f, 0.5f), new Vector2(255f, 14f), new Vector2(330f, 100f));
        button.disabledSprite = Sprites.Get("ButtonGrey");
        button.enabledSprite = Sprites.Get("ButtonGreen");
        Text extra = Level1Hud.Label("ExtraPrice", button, new Vector2(0f, -68f), new Vector2(330f, 44f), 38f, Color.white);
        extra.richText = true;
        // The flag and the list below belong together: the button's own text carries one price,
        // and this single extra label takes a second currency.
        button.hasMultipleCurrency = true;
        button.multipleCurrencyTexts = [extra];

        var part = row.gameObject.AddComponent<UpgradeUIPart>();
        part.currentType = type;
        part.costButton = button;
        part.valueText = value;
        part.levelText = level;
        part.rebuildLayout = row;
        part.rectTransform = row;
        part.spotLighter = spotLighter;
        button.onClick.AddListener(part.OnClick);
        // Picked by upgrade type and not by row index, so reordering the tuning list keeps the
        // reports on speed and health. The spotlight's hole goes by position, so the two agree
        // only while these types hold the first two rows.
        if (type is UpgradeTypes.Speed or UpgradeTypes.Hp)
        {
            // The first-upgrades hook reports once and then removes itself.
            var hook = button.gameObject.AddComponent<UpgradeTutorialController>();
            button.onClick.AddListener(() =>
            {
                // The listener outlives the hook. Once the hook has been destroyed this test is
                // false, and later purchases skip the report instead of calling a dead component.
                if (hook)
                    hook.OnButtonClicked();
            });
        }
        row.gameObject.SetActive(true);
        return part;
    }

    /// <summary>
    /// Gives the row its caption. Types without an arm fall back to the enum name in capitals, and
    /// a name made of several words then runs together without spaces, so give such a type its own
    /// arm. The invariant culture keeps the letters the same on all devices.
    /// </summary>
    private static string Title(UpgradeTypes type) => type switch
    {
        UpgradeTypes.Speed => "SPEED",
        UpgradeTypes.Hp => "HEALTH",
        UpgradeTypes.Armor => "ARMOR",
        UpgradeTypes.HealthRegenPerSeconds => "REGENERATION",
        UpgradeTypes.CritChance => "CRIT CHANCE",
        UpgradeTypes.CritMultiplier => "CRIT DAMAGE",
        UpgradeTypes.Loot => "LOOT",
        UpgradeTypes.Xp => "EXPERIENCE",
        UpgradeTypes.Income => "INCOME",
        _ => type.ToString().ToUpperInvariant(),
    };

    /// <summary>
    /// Builds a labelled meter and returns its fill image, whose fillAmount the popup drives from
    /// the initial 0. The title serves twice: "Attack" names the object AttackBar and is shown as
    /// ATTACK.
    /// </summary>
    private static Image Bar(RectTransform parent, string title, Vector2 position, Color color)
    {
        RectTransform root = Level1Hud.Rect(title + "Bar", parent, new Vector2(0.5f, 0.5f), position, new Vector2(430f, 70f));
        Image track = root.gameObject.AddComponent<Image>();
        track.spriteName = "PanelDark";
        track.type = Image.Type.Sliced;
        track.color = new Color(0.06f, 0.07f, 0.1f, 1f);
        track.raycastTarget = false;
        RectTransform fillRect = UiParts.Stretched("Fill", root);
        // An inset of 6 on each side leaves a fill of 418 by 58 inside the track of 430 by 70, so
        // a dark rim stays visible even when the bar is full.
        fillRect.offsetMin = new Vector2(6f, 6f);
        fillRect.offsetMax = new Vector2(-6f, -6f);
        Image fill = fillRect.gameObject.AddComponent<Image>();
        fill.spriteName = "White";
        fill.color = color;
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        Text label = Level1Hud.Label("Label", root, Vector2.Zero, new Vector2(430f, 70f), 34f, Color.white);
        label.text = title.ToUpperInvariant();
        return fill;
    }

    // ---- the revive offer and the run summary ----

    private static void Revive(SceneBuilder scene, Canvas canvas, out RevivePopup offer)
    {
        // The offer is passed out as well as given to the controller, because Build needs it for
        // the open-at-start option. The summary is created second on the same canvas, so it is
        // drawn above the offer if both are showing.
        offer = RevivePopupView(canvas);
        ReviveStatsPopup summary = SummaryView(canvas);
        var controller = scene.Create<ReviveController>(nameof(ReviveController));
        controller.revivePopup = offer;
        controller.reviveStatsPopup = summary;
    }

    /// <summary>
    /// Builds the revive offer with its countdown dial and three choices. The buttons' clicks are
    /// connected to the popup here, after the popup has its references and before the root is
    /// switched on.
    /// </summary>
    private static RevivePopup RevivePopupView(Canvas canvas)
    {
        RectTransform root = UiParts.Stretched("RevivePopup", canvas);
        root.gameObject.SetActive(false);
        Image overlay = Overlay(root);
        RectTransform body = Level1Hud.Rect("Body", root, new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(860f, 1040f));
        body.gameObject.SetActive(false);
        Panel(body);
        Text title = Level1Hud.Label("Title", body, new Vector2(0f, 430f), new Vector2(800f, 90f), 68f, Color.white);
        title.text = "REVIVE?";

        // The dial is a stack of circles drawn in creation order: backing 330, fill 310, inner
        // disc 250. What remains visible of the fill is a ring 30 thick, with 10 of dark rim
        // outside it. The number is added last so that it lies on top.
        RectTransform dial = Level1Hud.Rect("Dial", body, new Vector2(0.5f, 0.5f), new Vector2(0f, 150f), new Vector2(330f, 330f));
        Image dialBack = dial.gameObject.AddComponent<Image>();
        dialBack.spriteName = "Circle";
        dialBack.color = new Color(0.06f, 0.07f, 0.1f, 1f);
        dialBack.raycastTarget = false;
        RectTransform fillRect = Level1Hud.Rect("Fill", dial, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(310f, 310f));
        Image fill = fillRect.gameObject.AddComponent<Image>();
        fill.spriteName = "Circle";
        fill.color = new Color(0.98f, 0.77f, 0.18f, 1f);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Radial360;
        fill.fillOrigin = 2;
        // Starts full, as the popup opens with the complete time left.
        fill.fillAmount = 1f;
        fill.raycastTarget = false;
        RectTransform innerRect = Level1Hud.Rect("Inner", dial, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250f, 250f));
        Image inner = innerRect.gameObject.AddComponent<Image>();
        inner.spriteName = "Circle";
        inner.color = PanelDark;
        inner.raycastTarget = false;
        Text clock = Level1Hud.Label("Count", dial, Vector2.Zero, new Vector2(250f, 160f), 110f, Color.white);
        clock.text = "9";
        var countDown = clock.gameObject.AddComponent<CountDown>();
        countDown.text = clock;
        countDown.format1 = false;

        CostButton ruby = Level1Hud.CostButton("RubyButton", body, new Vector2(0.5f, 0.5f), new Vector2(0f, -130f), new Vector2(560f, 130f));
        AnimatedButton ad = TextButton("RewardedButton", body, new Vector2(0f, -290f), new Vector2(560f, 130f), "FREE (AD)", "ButtonYellow");
        AnimatedButton decline = TextButton("ContinueButton", body, new Vector2(0f, -440f), new Vector2(360f, 90f), "NO, THANKS", "ButtonGrey");

        var popup = root.gameObject.AddComponent<RevivePopup>();
        UiParts.Modal(popup, body, overlay, 0.6f);
        popup.rubyButton = ruby;
        popup.rewardedButton = ad;
        // This popup takes the decline button as a plain GameObject, which it can show or hide but
        // not listen to; the click is therefore connected separately below.
        popup.continueButton = decline.gameObject;
        popup.countDown = countDown;
        popup.fillImage = fill;
        ruby.onClick.AddListener(popup.OnRubyButtonClicked);
        ad.onClick.AddListener(popup.OnRewardedButtonClicked);
        decline.onClick.AddListener(popup.OnContinueButtonClicked);
        root.gameObject.SetActive(true);
        return popup;
    }

    /// <summary>
    /// Builds the run summary: time, kills, a coin row and up to three further currencies. The
    /// popup fills in the texts through the references it is given, so the time and kill labels
    /// carry no text yet.
    /// </summary>
    private static ReviveStatsPopup SummaryView(Canvas canvas)
    {
        RectTransform root = UiParts.Stretched("ReviveStatsPopup", canvas);
        root.gameObject.SetActive(false);
        Image overlay = Overlay(root);
        RectTransform body = Level1Hud.Rect("Body", root, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(860f, 1120f));
        body.gameObject.SetActive(false);
        Panel(body);
        Text title = Level1Hud.Label("Title", body, new Vector2(0f, 470f), new Vector2(800f, 90f), 68f, Color.white);
        title.text = "YOU FELL";

        Text timeCaption = Level1Hud.Label("TimeCaption", body, new Vector2(-200f, 340f), new Vector2(360f, 60f), 36f, new Color(0.8f, 0.84f, 0.92f, 1f));
        timeCaption.text = "SURVIVED";
        Text time = Level1Hud.Label("Time", body, new Vector2(-200f, 270f), new Vector2(360f, 80f), 62f, Color.white);
        Text killCaption = Level1Hud.Label("KillCaption", body, new Vector2(200f, 340f), new Vector2(360f, 60f), 36f, new Color(0.8f, 0.84f, 0.92f, 1f));
        killCaption.text = "KILLS";
        Text kills = Level1Hud.Label("Kills", body, new Vector2(200f, 270f), new Vector2(360f, 80f), 62f, Color.white);

        RectTransform coinRow = Level1Hud.Rect("CoinRow", body, new Vector2(0.5f, 0.5f), new Vector2(0f, 140f), new Vector2(500f, 100f));
        CurrencyUIGroup coins = CurrencyRow(coinRow, CurrencyTypes.Coin);
        var groups = new List<CurrencyUIGroup>(3);
        // Rows sit at 20, -75 and -170 and begin hidden; Wood is just the icon they are created
        // with. Three is the most that fits: the last row ends at -212 and the button below starts
        // at -235, whereas a fourth at -265 would overlap it.
        for (int i = 0; i < 3; i++)
        {
            RectTransform row = Level1Hud.Rect("CurrencyRow" + i, body, new Vector2(0.5f, 0.5f), new Vector2(0f, 20f - 95f * i), new Vector2(500f, 84f));
            CurrencyUIGroup group = CurrencyRow(row, CurrencyTypes.Wood);
            row.gameObject.SetActive(false);
            groups.Add(group);
        }
        // Occupies the same space as the first currency rows, so it should be visible only when
        // those are hidden. The popup receives its GameObject to switch it.
        Text none = Level1Hud.Label("NoItems", body, new Vector2(0f, 0f), new Vector2(760f, 70f), 36f, new Color(0.7f, 0.74f, 0.82f, 1f));
        none.text = "Nothing else collected";

        AnimatedButton ad = TextButton("RewardedButton", body, new Vector2(0f, -300f), new Vector2(560f, 130f), "x2 COINS (AD)", "ButtonYellow");
        AnimatedButton next = TextButton("ContinueButton", body, new Vector2(0f, -450f), new Vector2(560f, 120f), "CONTINUE", "ButtonGreen");

        var group2 = root.gameObject.AddComponent<CanvasGroup>();
        var popup = root.gameObject.AddComponent<ReviveStatsPopup>();
        UiParts.Modal(popup, body, overlay, 0.6f);
        // Goes with the CanvasGroup assigned on the next line; the flag and the reference have to
        // be set or left out together.
        popup.hasCanvasGroup = true;
        popup.canvasGroup = group2;
        popup.rewardedButton = ad;
        popup.continueButton = next;
        popup.timeSpent = time;
        popup.killCount = kills;
        popup.coinUIGroup = coins;
        popup.uiGroups = groups;
        popup.noItemText = none.gameObject;
        // Despite its name the field takes the row's RectTransform; no layout group component is
        // added to the row, whose icon and amount have fixed positions.
        popup.coinTextHorizontalLayoutGroup = coinRow;
        ad.onClick.AddListener(popup.OnRewardedButtonTapped);
        next.onClick.AddListener(popup.OnContinueButtonTapped);
        root.gameObject.SetActive(true);
        return popup;
    }

    /// <summary>
    /// Puts an icon and an amount on the given row and returns the group that holds both, so the
    /// caller can change them later. The row's own visibility is left to the caller.
    /// </summary>
    private static CurrencyUIGroup CurrencyRow(RectTransform row, CurrencyTypes type)
    {
        RectTransform iconRect = Level1Hud.Rect("Icon", row, new Vector2(0.5f, 0.5f), new Vector2(-110f, 0f), new Vector2(80f, 80f));
        Image icon = iconRect.gameObject.AddComponent<Image>();
        // The sprite is looked up by the enum member's name, so CurrencyTypes.Coin needs a sprite
        // called "Coin". Renaming a member means renaming its sprite too.
        icon.sprite = Sprites.Get(type.ToString());
        icon.raycastTarget = false;
        Text amount = Level1Hud.Label("Amount", row, new Vector2(60f, 0f), new Vector2(260f, 80f), 56f, Color.white);
        amount.alignment = TextAlignment.Left;
        amount.text = "0";
        var group = row.gameObject.AddComponent<CurrencyUIGroup>();
        group.icon = icon;
        group.text = amount;
        return group;
    }

    // ---- widgets ----

    private static Image Overlay(RectTransform root)
    {
        RectTransform rect = UiParts.Stretched("Overlay", root);
        Image overlay = rect.gameObject.AddComponent<Image>();
        overlay.color = new Color(0f, 0f, 0f, 0f);
        rect.gameObject.SetActive(false);
        return overlay;
    }

    /// <summary>
    /// Adds the sliced frame to the body itself and not to a child, so it is drawn behind the
    /// body's contents whatever order they are added in.
    /// </summary>
    private static void Panel(RectTransform body)
    {
        Image frame = body.gameObject.AddComponent<Image>();
        frame.spriteName = "PanelDark";
        frame.type = Image.Type.Sliced;
        frame.color = PanelDark;
    }

    /// <summary>
    /// Builds a captioned button and returns it without a click listener; callers attach their own.
    /// It is assembled inactive and then switched on, but under an inactive popup body it wakes
    /// only once that body is shown.
    /// </summary>
    private static AnimatedButton TextButton(string name, RectTransform parent, Vector2 position, Vector2 size, string text, string sprite)
    {
        RectTransform root = Level1Hud.Rect(name, parent, new Vector2(0.5f, 0.5f), position, size);
        root.gameObject.SetActive(false);
        Image face = root.gameObject.AddComponent<Image>();
        face.spriteName = sprite;
        face.type = Image.Type.Sliced;
        // Text takes 42% of the button's height, capped at 48. A height of 90 gives 37.8 and 110
        // gives 46.2, while 130 would give 54.6 and is cut to 48.
        Text label = Level1Hud.Label("Label", root, Vector2.Zero, size, Math.Min(48f, size.Y * 0.42f), UiParts.CaptionOn(sprite));
        // Yellow buttons drop the label's outline; the caption colour is chosen from the same
        // sprite name, so both follow the sprite argument.
        if (sprite == UiParts.YellowButton)
            label.outlineWidth = 0f;
        label.text = text;
        var button = root.gameObject.AddComponent<AnimatedButton>();
        button.buttonImage = face;
        button.hasText = true;
        button.tmpText = label;
        root.gameObject.SetActive(true);
        return button;
    }

    /// <summary>
    /// Returns the first match in root order, or null. Only the root objects themselves are
    /// checked, not their children, so a component placed deeper in the hierarchy is not found.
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

    /// <summary>
    /// Looks for a root object with this exact name that also has a Canvas. A root with the right
    /// name but no Canvas is passed over and the search goes on; null means that none matched.
    /// </summary>
    private static Canvas? FindCanvas(SceneBuilder scene, string name)
    {
        var roots = new List<GameObject>();
        scene.Scene.GetRootGameObjects(roots);
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].name == name && roots[i].GetComponent<Canvas>() is { } canvas)
                return canvas;
        return null;
    }
}
