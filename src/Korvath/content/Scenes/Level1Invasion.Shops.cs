/*
 * Prepares the base's shops for attack and lets a developer run start an invasion by itself. Shops
 * searches the scene roots for opening animators, keeps those whose zone key is a tuned target,
 * and gives each an entry in the building registry, a hidden repair zone and a handler. Handler
 * attaches the attack places, aim movers, camera data, ruin and effects to the shop, and Shops
 * collects the result in the controller's list. The shops must therefore stand in the scene before
 * Shops runs. InvadeNowAtStart waits a moment in Update, then tells the current controller to
 * prepare its attack list and start.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Buildings;
using _Game.Scripts.Scripts_Korvath.DropZones;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Scenes;
using Korvath.Engine.UI;

namespace Korvath.Content.Scenes;

public static partial class Level1Invasion
{
    /// <summary>The repair zone of a shop: its building id and the designer's suffix.</summary>
    public static string RepairKey(string buildingId, InvasionTuning t) => buildingId + t.repairKeySuffix;

    // Every shop of the base that an invasion may attack gets its handler: found by its opening animator and zone key.
    private static void Shops(Level1Layout layout, Transform parent, InvasionTuning t, InvadeController controller, bool invadeNow)
    {
        SceneBuilder scene = layout.Scene;
        var roots = new List<GameObject>();
        scene.Scene.GetRootGameObjects(roots);
        var animators = new List<ShopOpeningAnimator>();
        // Passing true asks for inactive children too, so a shop that is switched off while the
        // level builds is still found.
        for (int i = 0; i < roots.Count; i++)
            animators.AddRange(roots[i].GetComponentsInChildren<ShopOpeningAnimator>(true));
        // The counters canvas and the building registry are reused when a root of that name exists
        // and created otherwise, so zones made here join the ones the base already shows and
        // registers.
        Transform counters = FindRoot(roots, Level1Base.CountersCanvasName) is { } floaters ? floaters.transform : scene.Create(Level1Base.CountersCanvasName).transform;
        BuildingManager buildings = FindRoot(roots, nameof(BuildingManager)) is { } registryObject && registryObject.GetComponent<BuildingManager>() is { } found
            ? found
            : scene.Create<BuildingManager>(nameof(BuildingManager));

        for (int i = 0; i < animators.Count; i++)
        {
            ShopOpeningAnimator animator = animators[i];
            CurrencyDropZone? zone = animator.currencyDropZone;
            // Skips an animator without a zone, a shop the tuning does not name as a target, and
            // an object that already carries a handler, so no shop object gets two.
            if (!zone || !t.targets.Contains(zone!.key) || animator.GetComponent<InvadeBuildingHandler>())
                continue;
            RegisterBuilding(buildings, zone);
            string repairKey = layout.ClaimKey(RepairKey(zone.key, t), "the repair zone of '" + zone.key + "'");
            // The offset is added in world axes to the zone's position, so a turned shop does not
            // turn it. The zone hangs under the invasion's root, not under the shop.
            CurrencyDropZone repair = RepairZone(parent, counters, repairKey, zone.transform.position + InvasionTuning.Point(t.repairZoneOffset));
            animator.repairDropZone = repair;
            // Reached only for shops that passed the target test above, so the hook unlocks the
            // weapon shop only while the tuning lists it as a target.
            if (invadeNow && zone.key == "weapon_shop")
                zone.isDefaultUnlocked = true;
            controller.invadeBuildingHandlers.Add(Handler(animator, zone, repair, t));
        }
        // An empty list is only reported; the rest of the invasion is still built.
        if (controller.invadeBuildingHandlers.Count == 0)
            Log.Warning("Level1: the base has no shop an invasion could attack; invasions will find no target.");
    }

    /// <summary>
    /// Adds the zone under its key unless an entry with that id exists. An existing entry wins and
    /// keeps its own drop zone, so calling this again for the same shop changes nothing.
    /// </summary>
    private static void RegisterBuilding(BuildingManager buildings, CurrencyDropZone zone)
    {
        for (int i = 0; i < buildings.buildings.Count; i++)
        {
            if (buildings.buildings[i].buildingId == zone.key)
                return;
        }
        buildings.buildings.Add(new BuildingEntry { buildingId = zone.key, dropZone = zone });
    }

    /// <summary>
    /// Puts the handler on the animator's own object and fills it completely. Places, ruin and
    /// effects become children of the shop, so their tuned coordinates are local and follow the
    /// shop's position and rotation.
    /// </summary>
    private static InvadeBuildingHandler Handler(ShopOpeningAnimator animator, CurrencyDropZone zone, CurrencyDropZone repair, InvasionTuning t)
    {
        Transform shop = animator.transform;
        var handler = animator.gameObject.AddComponent<InvadeBuildingHandler>();
        handler.normalCurrencyDropZone = zone;
        handler.repairCurrencyDropZone = repair;
        handler.shopOpeningAnimator = animator;
        // Pieces are recognised by their exact object names, "Sign" and "Walls". Renaming them in
        // the base's builder raises no error here, but leaves the handler without a sign or the
        // rocket without a wall to hit.
        for (int i = 0; i < animator.openingObjects.Count; i++)
        {
            GameObject piece = animator.openingObjects[i];
            if (!piece)
                continue;
            if (piece.name == "Sign")
                handler.sign = piece;
            // The leader's rocket stops on the shop's own walls and counts as a hit there.
            if (piece.name == "Walls" && piece.GetComponent<IObstacle>() is null)
            {
                // The box is added only where the walls have no collider of their own. Its size of
                // one is in the piece's local space, so it grows with the piece's scale.
                if (!piece.GetComponent<Collider>())
                    piece.AddComponent<BoxCollider>().size = Vector3.One;
                piece.AddComponent<InvadeBuildingObstacle>();
            }
        }

        AttackSpotsTuning spots = t.attackSpots;
        var spotsObject = new GameObject("InvadeSpots");
        spotsObject.transform.SetParent(shop, false);
        Transform pos1 = Point(spotsObject.transform, "Pos1", InvasionTuning.Point(spots.pos1));
        Transform pos2 = Point(spotsObject.transform, "Pos2", InvasionTuning.Point(spots.pos2));
        Transform bossPos = Point(spotsObject.transform, "BossPos", InvasionTuning.Point(spots.bossPos));
        Transform boomPos = Point(spotsObject.transform, "BoomPos", InvasionTuning.Point(spots.boomPos));
        // The points keep the tuning's order, because the two start indices below count into this
        // same array.
        var chain = new Transform[spots.aimChain.Count];
        for (int i = 0; i < chain.Length; i++)
            chain[i] = Point(spotsObject.transform, "AimPoint" + i, InvasionTuning.Point(spots.aimChain[i]));
        // Both aim targets register with this one controller and share its control points, speed
        // and noise settings.
        var movers = spotsObject.AddComponent<NoisyMoverController>();
        movers.controlPoints = chain;
        movers.moveSpeed = t.noisyMovers.moveSpeed;
        movers.noiseIntensity = t.noisyMovers.noiseIntensity;
        movers.noiseScale = t.noisyMovers.noiseScale;
        movers.smoothTime = t.noisyMovers.smoothTime;
        Transform target1 = Mover(spotsObject.transform, movers, "Target1", spots.aim1StartIndex, chain);
        Transform target2 = Mover(spotsObject.transform, movers, "Target2", spots.aim2StartIndex, chain);
        handler.shootingPosRoad = movers;
        handler.buildingInvadePositionContainer = new BuildingInvadePositionContainer
        {
            pos1 = pos1, pos2 = pos2, bossPos = bossPos, boomPos = boomPos, target1 = target1, target2 = target2,
        };
        // Offset and radius come from the same shopCamera tuning that Cameras gives the attack
        // camera and its target group.
        handler.invadeCameraDataContainer = new InvadeCameraDataContainer
        {
            lookingObject = shop,
            followOffset = InvasionTuning.Point(t.shopCamera.followOffset),
            radius = t.shopCamera.radius,
        };

        // The ruin: charred walls, fallen roof beams, rubble; fire and smoke while it waits for repair.
        var ruin = new GameObject(shop.name + "Ruin");
        ruin.transform.SetParent(shop, false);
        // Each wall's centre sits at half its height, 0.55 for 1.1 here and 0.35 for 0.7 below, so
        // both stand on the shop's local ground.
        Part(PrimitiveType.Cube, "RuinWallBack", ruin.transform, new Vector3(-1.4f, 0.55f, 0f), new Vector3(0.35f, 1.1f, 2.8f), CharColor);
        Part(PrimitiveType.Cube, "RuinWallSide", ruin.transform, new Vector3(-0.2f, 0.35f, -1.35f), new Vector3(2.4f, 0.7f, 0.3f), RuinColor);
        Part(PrimitiveType.Cube, "Beam1", ruin.transform, new Vector3(0.2f, 0.25f, 0.3f), new Vector3(3f, 0.2f, 0.25f), CharColor).transform.localRotation = Quat.Euler(0f, 25f, 12f);
        Part(PrimitiveType.Cube, "Beam2", ruin.transform, new Vector3(0.4f, 0.2f, -0.4f), new Vector3(2.6f, 0.2f, 0.25f), CharColor).transform.localRotation = Quat.Euler(0f, -35f, -8f);
        Part(PrimitiveType.Sphere, "Rubble1", ruin.transform, new Vector3(0.8f, 0.15f, 1f), new Vector3(0.9f, 0.4f, 0.8f), RuinColor);
        Part(PrimitiveType.Sphere, "Rubble2", ruin.transform, new Vector3(-0.5f, 0.12f, 0.9f), new Vector3(0.7f, 0.3f, 0.6f), RuinColor);
        Part(PrimitiveType.Sphere, "Flames", ruin.transform, new Vector3(-0.3f, 0.6f, 0f), new Vector3(0.7f, 1f, 0.7f), FireColor);
        // Fire and smoke are added below as children of the ruin, so hiding or showing the ruin
        // does the same to them.
        ruin.SetActive(false);
        handler.brokenModels = [ruin];
        // Effect multiplies a looping rate by ten: fire emits 30 particles a second living 0.8 s,
        // about 24 at once, and smoke 20 a second living 2 s, about 40.
        ParticleSystem fire = Effect(ruin.transform, "FireFx", FireColor, 0, 0.8f, 3f, true, new Vector3(0f, 0.8f, 0f));
        ParticleSystem smoke = Effect(ruin.transform, "SmokeFx", SmokeColor, 0, 2f, 2f, true, new Vector3(0f, 1.5f, 0f));
        handler.fxes = [fire, smoke];
        // A single burst of 40 that hangs on the shop, not on the ruin, so it can play while the
        // ruin is still hidden.
        handler.cloudParticle = Effect(shop, "DustCloud", DustColor, 40, 1.2f, 0f, false, new Vector3(0f, 1f, 0f));
        return handler;
    }

    /// <summary>
    /// Creates one aim target on its starting control point and registers it with the controller.
    /// The index is clamped for the placement, so index 7 in a chain of four lands on point 3; an
    /// empty chain leaves the target at the parent's origin.
    /// </summary>
    private static Transform Mover(Transform parent, NoisyMoverController controller, string name, int startIndex, Transform[] chain)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        if (chain.Length > 0)
            go.transform.position = chain[Math.Clamp(startIndex, 0, chain.Length - 1)].position;
        var mover = go.AddComponent<NoisyMover>();
        mover.startIndex = startIndex;
        controller.movers.Add(mover);
        return go.transform;
    }

    /// <summary>
    /// Makes an empty marker whose position is given in the parent's local space.
    /// </summary>
    private static Transform Point(Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        return go.transform;
    }

    // A drop zone like the base's, priced by the shop's handler when the shop falls; hidden until then.
    private static CurrencyDropZone RepairZone(Transform parent, Transform counters, string key, Vector3 at)
    {
        var go = new GameObject("Zone " + key);
        // Switched off before any component is added, so none wakes with its fields unset. It
        // stays off when the invasion's root is activated.
        go.SetActive(false);
        go.transform.SetParent(parent, false);
        go.transform.position = at;
        go.layer = BaseTuning.ZoneLayer;
        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // The box is one unit high with its centre at 0.5, so it reaches from the ground to height
        // 1, and it covers the same 2.6 width as the visible pad.
        trigger.center = new Vector3(0f, 0.5f, 0f);
        trigger.size = new Vector3(2.6f, 1f, 2.6f);
        var zone = go.AddComponent<CurrencyDropZone>();
        zone.key = key;
        zone.hasCustomInit = true;

        // Visible pieces go under Model and the animator gets only that and the ring, so moving or
        // scaling the model leaves the trigger and the jump point where they are.
        var model = new GameObject("Model");
        model.transform.SetParent(go.transform, false);
        // The discs are stacked at rising heights, rim 0.02, pad 0.04, ring 0.06, so each shows
        // above the last. The rim is 2.9 wide against the pad's 2.6, which leaves a border of
        // 0.15.
        Part(PrimitiveType.Cylinder, "Rim", model.transform, new Vector3(0f, 0.02f, 0f), new Vector3(2.9f, 0.02f, 2.9f), new Color(0.2f, 0.2f, 0.22f, 1f));
        Part(PrimitiveType.Cylinder, "Pad", model.transform, new Vector3(0f, 0.04f, 0f), new Vector3(2.6f, 0.02f, 2.6f), ZoneColor);
        Part(PrimitiveType.Cube, "Hammer", model.transform, new Vector3(0f, 0.1f, 0f), new Vector3(0.9f, 0.06f, 0.25f), new Color(0.35f, 0.3f, 0.28f, 1f));
        GameObject ring = Part(PrimitiveType.Cylinder, "Ring", model.transform, new Vector3(0f, 0.06f, 0f), new Vector3(2.8f, 0.01f, 2.8f), new Color(1f, 1f, 1f, 0.6f));
        ring.SetActive(false);
        var animator = go.AddComponent<DropZoneAnimator>();
        animator.model = model.transform;
        animator.outLineObj = ring.transform;
        zone.dropzoneAnimator = animator;

        var jump = new GameObject("JumpPoint");
        jump.transform.SetParent(go.transform, false);
        jump.transform.localPosition = new Vector3(0f, 0.4f, 0f);
        zone.dropZoneJumpPoint = jump.transform;
        // Comes after the jump point because the counters are built from it.
        zone.dropZoneUI = Level1Base.Counters(go, counters, jump.transform, key);
        return zone;
    }

    /// <summary>
    /// Returns the first root with exactly this name, or null. It looks at the given list alone, so
    /// deeper objects and roots created after the list was taken are not found.
    /// </summary>
    private static GameObject? FindRoot(List<GameObject> roots, string name)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].name == name)
                return roots[i];
        }
        return null;
    }
}

/// <summary>The developer hook: an invasion starts a moment after the level loads, so it can be looked at.</summary>
public sealed class InvadeNowAtStart : Behaviour
{
    public const float StartDelaySeconds = 1.5f;

    /// <summary>
    /// Seconds still to wait, and also the done mark: at zero or below, Update has nothing left to
    /// do.
    /// </summary>
    private float _left = StartDelaySeconds;

    // The look is taken standing still: the inactivity offer would cover it.
    protected override void Start()
    {
        if (FindFirstObjectByType<_Game.Scripts.Scripts_Korvath.AfkControl.AfkController>() is { } afk && afk)
            Destroy(afk.gameObject);
    }

    /// <summary>
    /// Counts down in unscaled time, so a paused or slowed game does not stretch the wait; at 60
    /// frames a second it takes about 90 frames. The frame that crosses zero makes the one attempt,
    /// and later frames return at the first test.
    /// </summary>
    protected override void Update()
    {
        if (_left <= 0f)
            return;
        _left -= Time.unscaledDeltaTime;
        if (_left > 0f)
            return;
        // Without a live controller, or with an invasion already running, the attempt ends here.
        if (InvadeController.Current is not { } controller || !controller || InvadeController.hasInvade)
            return;
        // The attack list is prepared before the start, so the invasion has its targets when it
        // begins.
        controller.PrepareAttackingList();
        controller.StartInvade();
    }
}
