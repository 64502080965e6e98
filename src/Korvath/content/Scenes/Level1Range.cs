/*
 * Turns the values of RangeTuning into scene objects and wires the range's components to one
 * another. Build is the entry point: it places the ground, zone, table, dummy slots and backstop
 * around one firing spot, then hangs the camera rig there and joins the results in
 * ShootingRangeManager. The manager, the combo, the slot controller and the dummies are put
 * together switched off and switched on once their references are set. Build reads the player from
 * the layout and finds the camera manager among the scene's root objects, so both must exist
 * before it runs; if either is missing, the range is built without that part.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using _Game.Scripts.Scripts_Korvath.Zones;
using Korvath.Engine;
using Korvath.Engine.Cameras;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Scenes;

namespace Korvath.Content.Scenes;

/// <summary>
/// The first level's shooting range at the base's west side: the snap zone in front of the firing line, the
/// table with the range pistol, the lanes with their target dummies, the back wall, the first-person camera rig
/// with its edge rotator, the range pistol's bullets, the range manager with its combo, and the range's screens
/// (<c>Level1Range.Ui.cs</c>).
/// </summary>
public static partial class Level1Range
{
    /// <summary>Set to 1 to walk the player onto the range zone and start its first level shortly after start (screenshots).</summary>
    public const string OpenAtStartVariable = "KORVATH_OPEN_RANGE";

    /// <summary>
    /// Names the root object of the firing spot's zone. The drop zone that sells the range is a
    /// different object, looked up by the tuning's unlockZone.
    /// </summary>
    public const string ZoneName = "ShootingRangeZone";

    private static readonly Color ZoneColor = new(1f, 1f, 1f, 0.55f);
    private static readonly Color ZoneFillColor = new(0.95f, 0.55f, 0.2f, 0.9f);
    private static readonly Color GravelColor = new(0.62f, 0.58f, 0.5f, 1f);
    private static readonly Color LaneColor = new(0.9f, 0.88f, 0.8f, 1f);
    private static readonly Color WoodColor = new(0.5f, 0.34f, 0.2f, 1f);
    private static readonly Color StrawColor = new(0.86f, 0.72f, 0.42f, 1f);
    private static readonly Color WallColor = new(0.93f, 0.84f, 0.64f, 1f);
    private static readonly Color TargetRed = new(0.85f, 0.18f, 0.16f, 1f);

    /// <summary>
    /// Runs after the level's services and cast, and before the layout is baked, because the solids
    /// added here belong to that bake. The order inside matters too: slots, rig and range come
    /// first, since the manager holds references to all three.
    /// </summary>
    public static void Build(Level1Layout layout)
    {
        SceneBuilder scene = layout.Scene;
        layout.ClaimKey(ShootingRangeOnBoarding.PrefKey, nameof(Level1Range));
        layout.ClaimKey(ShootingRangeManager.OldWeaponKey, nameof(Level1Range));
        RangeTuning t = RangeTuning.Load();
        Player? player = layout.Player;
        // Find looks at root objects only, which is where BuildServices leaves the CameraManager.
        // A null result is passed on, and CameraRig then leaves the first-person camera out.
        CameraManager? cameras = Find<CameraManager>(scene);

        Vector3 spot = RangeTuning.Point(t.firingSpot);
        // Offsets written in the player's own axes (x right, z forward) are turned by this
        // rotation before they are added to the spot. With a facing of 270 degrees, forward points
        // along -x, which is west.
        Quaternion facing = Quat.Euler(0f, t.facingDegrees, 0f);

        GameObject root = scene.Create("ShootingRange");
        root.transform.position = spot;
        var range = root.AddComponent<ShootingRange>();

        Ground(scene, t, spot);
        ShootingRangeZone zone = Zone(scene, t, spot, facing);
        range.glockModel = Table(layout, spot, facing);
        DummySlotController slots = Slots(scene, t);
        Backstop(layout, t);

        Transform rig = CameraRig(scene, t, spot, facing, cameras);
        var rotator = rig.gameObject.AddComponent<CameraEdgeRotator>();
        rotator.rotatingObject = rig;
        // The rig's yaw counts from 0 to 360, so a turn to the left wraps below 0 to just under
        // 360. A limit of 40 gives 40 on the right and 320 on the left. The cap of 179 keeps the
        // left limit (181 at the least) above the right one.
        rotator.maxRightYRotation = Math.Clamp(t.yawLimitDegrees, 0f, 179f);
        rotator.maxLeftYRotation = 360f - rotator.maxRightYRotation;
        // The rotator starts off, so the rig rests at the zone's facing until something enables
        // it; the manager and the screens get the reference.
        rotator.enabled = false;

        GameObject managerObject = scene.Create(nameof(ShootingRangeManager));
        // Switched off before the component is added, so that the manager does not wake while its
        // references are still empty. Line up any new reference before the SetActive(true) at the
        // end of Build.
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<ShootingRangeManager>();
        manager.dummySlotController = slots;
        manager.shootingRange = range;
        manager.cameraEdgeRotator = rotator;
        // The name must match an enum member with its exact case: "Coin" parses, while "coin" or a
        // null text takes the warning branch and leaves the payout to the fallback below.
        if (Enum.TryParse(t.payoutCurrency, out CurrencyTypes currency))
            manager.currencyItem = new CurrencyItem { currencyType = currency };
        else
            Log.Warning("Range: unknown payout currency '" + t.payoutCurrency + "'; coins are paid.");
        // Fills in coins only if no item is set yet; after a successful parse it changes nothing.
        manager.currencyItem ??= new CurrencyItem { currencyType = CurrencyTypes.Coin };
        var popper = managerObject.AddComponent<LootPopper>();
        Transform popPoint = scene.Create("RangePayoutPoint").transform;
        // One metre up and 1.5 m behind the player, as local -z is backwards. Both the pop
        // position and the circle use this one point.
        popPoint.position = spot + Vector3.Transform(new Vector3(0f, 1f, -1.5f), facing);
        popper.lootPopPosition = popPoint;
        popper.circlePoint = popPoint;
        popper.popRadius = t.payoutRadiusMetres;
        manager.lootPopper = popper;

        GameObject comboObject = scene.Create(nameof(ShootingRangeComboManager));
        comboObject.SetActive(false);
        var combo = comboObject.AddComponent<ShootingRangeComboManager>();

        // The screens come before the shooter because Shooter reads the crosshair through the
        // manager's shootingRangeUiController.
        Ui(scene, t, manager, combo, rotator);

        if (player)
            Shooter(scene, player!, t, manager);
        else
            Log.Warning("Level1: no player; the range has nobody to shoot.");

        // All references are in place now, so the manager may wake, and the combo manager after
        // it.
        managerObject.SetActive(true);
        comboObject.SetActive(true);

        // Only the exact text "1" counts; an unset variable or another value leaves the level's
        // start unchanged.
        if (Environment.GetEnvironmentVariable(OpenAtStartVariable) == "1")
            scene.Create<ShootingRangeOpenAtStart>(nameof(ShootingRangeOpenAtStart)).zone = zone;
    }

    // ---- world ----

    private static void Ground(SceneBuilder scene, RangeTuning t, Vector3 spot)
    {
        Vector3 back = RangeTuning.Point(t.backstopPosition);
        // The extra 2 m let the gravel run 1 m past both the spot and the backstop. With the spot
        // at x = -20 and the backstop at x = -32, the strip is 14 m long and reaches from -33 to
        // -19.
        float length = MathF.Abs(spot.X - back.X) + 2f;
        // The backstop's third size value is its extent along z. The strip takes that width, or 12
        // m if the tuning gives fewer than three values, and is never narrower than 6 m.
        float width = Math.Max(6f, t.backstopSize.Length >= 3 ? t.backstopSize[2] : 12f);
        // Half of the 0.03 m thickness, so the gravel's underside lies at ground level and its top
        // at 0.03. The painted strips reach up to 0.045, which keeps their faces clear of the
        // gravel's.
        var centre = new Vector3((spot.X + back.X) * 0.5f, 0.015f, back.Z);
        GameObject gravel = Shape(PrimitiveType.Cube, "RangeGravel", null, centre, new Vector3(length, 0.03f, width), GravelColor);
        NoCollider(gravel);
        gravel.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
        // The firing line: a painted strip just in front of the spot.
        GameObject line = Shape(PrimitiveType.Cube, "FiringLine", null, new Vector3(spot.X - 0.9f, 0.035f, back.Z), new Vector3(0.12f, 0.02f, width), LaneColor);
        NoCollider(line);
        for (int i = 0; i < t.slots.Count; i++)
        {
            Vector3 p = RangeTuning.Point(t.slots[i].position);
            // A lane narrower than 0.4 m to each side is still drawn at 0.4 so that it can be
            // seen. The strip runs 0.45 m past both ends of the dummy's track: a half width of 1.5
            // gives a length of 3.9.
            float half = Math.Max(0.4f, t.slots[i].laneHalfWidthMetres);
            GameObject lane = Shape(PrimitiveType.Cube, "Lane" + t.slots[i].index, null, new Vector3(p.X, 0.035f, p.Z), new Vector3(0.9f, 0.02f, half * 2f + 0.9f), LaneColor);
            NoCollider(lane);
            lane.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
        }
    }

    /// <summary>
    /// Makes the firing spot's zone with its ring and fill disc, then hides it if a drop zone is
    /// found that sells the range. The component is returned in either case, for the open-at-start
    /// helper.
    /// </summary>
    private static ShootingRangeZone Zone(SceneBuilder scene, RangeTuning t, Vector3 spot, Quaternion facing)
    {
        GameObject root = scene.Create(ZoneName);
        root.transform.position = spot;
        var zone = root.AddComponent<ShootingRangeZone>();
        zone.zoneRadius = Math.Max(0.3f, t.zoneRadiusMetres);
        zone.zoneCompleteDuration = Math.Max(0.1f, t.zoneCompleteSeconds);
        zone.interactableLayers = LayerMask.GetMask("Player");
        // Read back after the clamp, so the ring and the disc show the radius the zone really
        // uses. Doubled, it is the diameter of both.
        float r = zone.zoneRadius;
        GameObject ring = Shape(PrimitiveType.Cylinder, "Ring", root.transform, new Vector3(0f, 0.04f, 0f), new Vector3(r * 2f, 0.01f, r * 2f), ZoneColor);
        NoCollider(ring);
        ring.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
        GameObject fillHolder = new("Fill");
        fillHolder.transform.SetParent(root.transform, false);
        fillHolder.transform.localPosition = new Vector3(0f, 0.05f, 0f);
        // Zero in x and z hides the disc at first. The disc below already has the full diameter,
        // so a holder scale of 1 in x and z covers the ring exactly, whatever the radius.
        fillHolder.transform.localScale = new Vector3(0f, 1f, 0f);
        GameObject fill = Shape(PrimitiveType.Cylinder, "FillDisc", fillHolder.transform, Vector3.Zero, new Vector3(r * 2f, 0.01f, r * 2f), ZoneFillColor);
        NoCollider(fill);
        fill.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
        zone.fillModel = fillHolder.transform;
        GameObject marker = scene.Create("RangeSpot");
        marker.transform.SetParent(root.transform, false);
        // Sets the world rotation after parenting; the zone's root itself is left unturned.
        marker.transform.rotation = facing;
        zone.directionObject = marker.transform;

        // The range is bought at its stand's drop zone: until then its firing spot is not there.
        var roots = new List<GameObject>();
        // The search covers the roots that exist at this moment, so the builder that makes the
        // drop zone has to run before this one.
        scene.Scene.GetRootGameObjects(roots);
        if (t.unlockZone is { Length: > 0 } key && Props.FindZone(roots, key) is { } boughtBy)
        {
            // The root is listed among the objects the drop zone opens and then switched off. With
            // an empty key or no match neither happens, and the zone stays usable from the start.
            boughtBy.openingGameObjects.Add(root);
            root.SetActive(false);
        }
        else
            Log.Warning("Range: no drop zone '" + t.unlockZone + "' buys the range; it stands open.");
        return zone;
    }

    // The table at the player's right with the range pistol lying on it; the sign over it reads from the base.
    private static GameObject Table(Level1Layout layout, Vector3 spot, Quaternion facing)
    {
        // 1.5 m to the player's right and 0.2 m ahead. Facing west at 270 degrees, that becomes
        // 1.5 m north and 0.2 m west of the spot.
        Vector3 at = spot + Vector3.Transform(new Vector3(1.5f, 0f, 0.2f), facing);
        GameObject top = Shape(PrimitiveType.Cube, "RangeTable", null, at + new Vector3(0f, 0.45f, 0f), new Vector3(0.8f, 0.9f, 1.4f), WoodColor);
        top.transform.rotation = facing;
        layout.Solids.Add(top.transform);
        GameObject pistol = new("RangePistolModel");
        // The table top is at 0.9 m. The barrel and the grip both have their underside at 0.925,
        // so the model rests just above the wood without cutting into it.
        pistol.transform.position = at + new Vector3(0f, 0.93f, 0f);
        pistol.transform.rotation = facing * Quat.Euler(0f, 70f, 0f);
        GameObject barrel = Shape(PrimitiveType.Cube, "Barrel", pistol.transform, new Vector3(0f, 0.03f, 0.06f), new Vector3(0.07f, 0.07f, 0.28f), new Color(0.18f, 0.18f, 0.2f, 1f));
        GameObject grip = Shape(PrimitiveType.Cube, "Grip", pistol.transform, new Vector3(0f, 0.02f, -0.1f), new Vector3(0.06f, 0.05f, 0.12f), new Color(0.3f, 0.22f, 0.14f, 1f));
        NoCollider(barrel);
        NoCollider(grip);
        // A sign post at the lanes' side, so the range reads from the base's camera.
        Vector3 sign = spot + Vector3.Transform(new Vector3(-2.6f, 0f, -1.2f), facing);
        GameObject post = Shape(PrimitiveType.Cylinder, "RangeSignPost", null, sign + new Vector3(0f, 1.1f, 0f), new Vector3(0.12f, 1.1f, 0.12f), WoodColor);
        NoCollider(post);
        GameObject board = Shape(PrimitiveType.Cube, "RangeSign", null, sign + new Vector3(0f, 2.3f, 0f), new Vector3(1.4f, 0.8f, 0.1f), TargetRed);
        // The sign ignores the range's facing and is fixed in world axes. Its face lies 0.05 m
        // from the centre, so the target disc at z -0.06 stands out on the -z side.
        board.transform.rotation = Quat.Euler(0f, 180f, 0f);
        NoCollider(board);
        GameObject bull = Shape(PrimitiveType.Cylinder, "RangeSignTarget", null, sign + new Vector3(0f, 2.3f, -0.06f), new Vector3(0.5f, 0.02f, 0.5f), Color.white);
        bull.transform.rotation = Quat.Euler(90f, 0f, 0f);
        NoCollider(bull);
        return pistol;
    }

    /// <summary>
    /// Puts up the wall behind the dummies and the two side walls. Each one is marked as a
    /// RangeObstacle and added to the layout's solids, which must happen before the bake.
    /// </summary>
    private static void Backstop(Level1Layout layout, RangeTuning t)
    {
        Vector3 at = RangeTuning.Point(t.backstopPosition);
        Vector3 size = RangeTuning.Point(t.backstopSize);
        GameObject wall = Shape(PrimitiveType.Cube, "RangeBackstop", null, at, size, WallColor);
        wall.AddComponent<RangeObstacle>();
        layout.Solids.Add(wall.transform);
        // Low side walls close the lanes to the north and south.
        float halfWidth = size.Z * 0.5f;
        Vector3 spot = RangeTuning.Point(t.firingSpot);
        float length = MathF.Abs(spot.X - at.X) - 1.5f;
        // The side walls run from the backstop's centre to 1.5 m short of the firing spot. With
        // the spot at -20 and the backstop at -32, the length is 10.5 and the middle -26.75, so
        // they span -32 to -21.5. The shift of -0.75 relies on the backstop having the smaller x.
        float midX = at.X + (spot.X - at.X) * 0.5f - 0.75f;
        for (int side = -1; side <= 1; side += 2)
        {
            GameObject low = Shape(PrimitiveType.Cube, side < 0 ? "RangeWallSouth" : "RangeWallNorth", null,
                new Vector3(midX, 0.45f, at.Z + side * halfWidth), new Vector3(length, 0.9f, 0.4f), WallColor);
            low.AddComponent<RangeObstacle>();
            layout.Solids.Add(low.transform);
        }
    }

    /// <summary>
    /// Builds one slot with its own dummy for each tuning entry and hands the controller the
    /// finished array. A missing or empty level list is logged as an error, but the controller is
    /// still made.
    /// </summary>
    private static DummySlotController Slots(SceneBuilder scene, RangeTuning t)
    {
        GameObject root = scene.Create(nameof(DummySlotController));
        // Kept off until both the levels and the slots are assigned, so that the controller wakes
        // with complete data.
        root.SetActive(false);
        var controller = root.AddComponent<DummySlotController>();
        controller.dummyLevels = Resources.Load<DummyLevels>(DummyLevels.ResourcePath);
        if (controller.dummyLevels is null || controller.dummyLevels.dummyLevelList.Count == 0)
            Log.Error("Range: " + DummyLevels.ResourcePath + " holds no level; the range has nothing to play.");
        // The array follows the order of the tuning list, while each slot's own index comes from
        // its entry, so the two numbers agree only if the tuning lists them that way.
        var slots = new DummySlot[t.slots.Count];
        for (int i = 0; i < t.slots.Count; i++)
            slots[i] = Slot(scene, t.slots[i], RangeTuning.Point(t.firingSpot));
        controller.dummySlots = slots;
        root.SetActive(true);
        return controller;
    }

    private static DummySlot Slot(SceneBuilder scene, RangeSlotTuning t, Vector3 spot)
    {
        Vector3 middle = RangeTuning.Point(t.position);
        GameObject root = scene.Create("DummySlot" + t.index);
        root.transform.position = middle;
        var slot = root.AddComponent<DummySlot>();
        slot.index = t.index;
        // A negative width counts as zero, which puts the left and right points onto the middle
        // one. The painted lane has its own minimum, so it can be wider than the real track.
        float half = Math.Max(0f, t.laneHalfWidthMetres);
        // The player looks west, so its left is south (-z) and its right north (+z).
        slot.leftTransform = Point(root.transform, "Left", new Vector3(0f, 0f, -half));
        slot.rightTransform = Point(root.transform, "Right", new Vector3(0f, 0f, half));
        slot.middleTransform = Point(root.transform, "Middle", Vector3.Zero);
        Vector3 toSpot = spot - middle;
        // Atan2 takes x first because yaw 0 looks along +z. A spot 12 m to the east gives (12, 0),
        // hence 90 degrees, which turns the dummy's front towards +x and the shooter.
        float yaw = MathF.Atan2(toSpot.X, toSpot.Z) * Mathf.Rad2Deg;
        slot.dummyCharacter = Dummy(scene, "RangeDummy" + t.index, middle, yaw);
        return slot;
    }

    /// <summary>
    /// The offset is local to the parent. A slot's root is never turned here, so its points lie
    /// along the world's z axis.
    /// </summary>
    private static Transform Point(Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        return go.transform;
    }

    /// <summary>
    /// A straw target dummy facing the firing line: the root slides (movement), a lean pivot turns about its
    /// forward axis (the movement's model), a tip pivot at the foot tips it over (the brain's model). It starts down.
    /// </summary>
    private static DummyCharacter Dummy(SceneBuilder scene, string name, Vector3 at, float yaw)
    {
        GameObject root = scene.Create(name);
        // The dummy stays off while its parts are joined, so its components wake only after the
        // last reference is set.
        root.SetActive(false);
        // A negative result for the layer name falls back to layer 0, as a negative layer cannot
        // be assigned.
        root.layer = Math.Max(0, LayerMask.NameToLayer("Enemy"));
        root.transform.SetPositionAndRotation(at, Quat.Euler(0f, yaw, 0f));
        var body = root.AddComponent<Rigidbody>();
        // Kinematic and without gravity: the dummy is moved by its transforms, and a bullet's push
        // cannot shift it.
        body.isKinematic = true;
        body.useGravity = false;

        // Three nested pivots (lean, pose, tip) give each driver a transform of its own. Their
        // rotations add up, whereas drivers sharing one transform would overwrite each other.
        GameObject lean = new("Lean");
        lean.transform.SetParent(root.transform, false);
        // The pose pivot carries the dummy's pose driver; it rests at the local origin, so it changes nothing
        // until the scene swings it.
        GameObject pose = new("Pose");
        pose.transform.SetParent(lean.transform, false);
        GameObject tip = new("Tip");
        tip.transform.SetParent(pose.transform, false);
        tip.transform.localRotation = Quat.Euler(DummyBrain.DownRotation.X, 0f, 0f);

        // The visible shapes lose their colliders; BodyHit and HeadHit further down are the
        // dummy's hit surfaces.
        GameObject post = Shape(PrimitiveType.Cylinder, "Post", tip.transform, new Vector3(0f, 0.45f, 0f), new Vector3(0.1f, 0.45f, 0.1f), WoodColor);
        NoCollider(post);
        GameObject torso = Shape(PrimitiveType.Capsule, "Torso", tip.transform, new Vector3(0f, 1.25f, 0f), new Vector3(0.62f, 0.45f, 0.4f), StrawColor);
        NoCollider(torso);
        GameObject arms = Shape(PrimitiveType.Cylinder, "Arms", tip.transform, new Vector3(0f, 1.4f, 0f), new Vector3(0.1f, 0.55f, 0.1f), StrawColor);
        arms.transform.localRotation = Quat.Euler(0f, 0f, 90f);
        NoCollider(arms);
        GameObject head = Shape(PrimitiveType.Sphere, "Head", tip.transform, new Vector3(0f, 1.95f, 0f), new Vector3(0.38f, 0.38f, 0.38f), StrawColor);
        NoCollider(head);
        // Placed on the +z side, which the yaw turns towards the firing spot. The bull sits 0.02 m
        // further out so that the board does not cover it.
        GameObject board = Shape(PrimitiveType.Cylinder, "Target", tip.transform, new Vector3(0f, 1.25f, 0.22f), new Vector3(0.46f, 0.02f, 0.46f), Color.white);
        board.transform.localRotation = Quat.Euler(90f, 0f, 0f);
        NoCollider(board);
        GameObject bull = Shape(PrimitiveType.Cylinder, "Bull", tip.transform, new Vector3(0f, 1.25f, 0.24f), new Vector3(0.2f, 0.02f, 0.2f), TargetRed);
        bull.transform.localRotation = Quat.Euler(90f, 0f, 0f);
        NoCollider(bull);

        // Hit shapes on the tip pivot, so they tip with the model; the body of the root carries them.
        GameObject bodyHit = new("BodyHit");
        bodyHit.layer = root.layer;
        bodyHit.transform.SetParent(tip.transform, false);
        var bodyBox = bodyHit.AddComponent<BoxCollider>();
        // The box spans 0.4 to 1.7 m in height, and the head's sphere begins at 1.95 - 0.25 = 1.7.
        // They meet without overlapping in height, so a hit belongs to one part; keep that when
        // resizing either.
        bodyBox.center = new Vector3(0f, 1.05f, 0f);
        bodyBox.size = new Vector3(0.75f, 1.3f, 0.7f);
        GameObject headHit = new("HeadHit");
        headHit.layer = root.layer;
        headHit.transform.SetParent(tip.transform, false);
        headHit.transform.localPosition = new Vector3(0f, 1.95f, 0f);
        var headSphere = headHit.AddComponent<SphereCollider>();
        headSphere.radius = 0.25f;

        var dummy = root.AddComponent<DummyCharacter>();
        var movement = root.AddComponent<DummyMovement>();
        movement.dynamicObject = lean;
        var health = root.AddComponent<DummyHealthController>();
        health.health = 1;
        health.renderer1 = board.GetComponent<MeshRenderer>();
        // The factors and the colliders are keyed by the same body parts, so a part needs an entry
        // in both tables. The head's factor is twice the body's.
        health.damageMultipliersPerPart[BodyParts.Body] = 1f;
        health.damageMultipliersPerPart[BodyParts.Head] = 2f;
        health.bodyCollidersPerPart[BodyParts.Body] = [bodyBox];
        health.bodyCollidersPerPart[BodyParts.Head] = [headSphere];
        var brain = root.AddComponent<DummyBrain>();
        brain.dummyHealthController = health;
        brain.model = tip.transform;
        // Death travels from the health controller to the brain, whose model is the tip pivot.
        // Without this listener the brain would not hear of it from here.
        health.onDeath.AddListener(brain.OnCharacterDeath);
        dummy.characterType = CharacterType.Npc;
        dummy.characterMovement = movement;
        dummy.characterAnimatorController = pose.AddComponent<DummyAnimatorController>();
        dummy.dummyBrain = brain;
        dummy.dummyHealthController = health;
        root.SetActive(true);
        return dummy;
    }

    // The first-person rig at the firing spot: the edge rotator turns the rig, the range's camera sits in it.
    private static Transform CameraRig(SceneBuilder scene, RangeTuning t, Vector3 spot, Quaternion facing, CameraManager? cameras)
    {
        // The base holds the facing; the rig under it rests at zero, which the edge rotator's limits and reset expect.
        GameObject baseObject = scene.Create("RangeCameraBase");
        baseObject.transform.SetPositionAndRotation(spot, facing);
        var rigObject = new GameObject("RangeCameraRig");
        Transform rig = rigObject.transform;
        rig.SetParent(baseObject.transform, false);
        // Covers a missing manager, an unset camera and a destroyed one. The rig is returned even
        // then, because Build attaches the edge rotator to it.
        if (!cameras || cameras!.fpsCamera is not { } fps || !fps)
        {
            Log.Warning("Level1: no first-person camera; the range keeps the game camera.");
            return rig;
        }
        // With both targets cleared and the transposer off, the camera's pose comes from the rig
        // and the local offset set below, so it turns with the rotator.
        fps.Follow = null;
        fps.LookAt = null;
        fps.FieldOfView = t.fieldOfViewDegrees;
        if (fps.TryGetComponent(out CameraTransposer? transposer))
            transposer.enabled = false;
        fps.transform.SetParent(rig, false);
        fps.transform.localPosition = RangeTuning.Point(t.cameraOffset);
        fps.transform.localRotation = Quat.Euler(t.cameraPitchDegrees, 0f, 0f);
        return rig;
    }

    // The player's shooter, its aim point, and the range pistol's bullets.
    private static void Shooter(SceneBuilder scene, Player player, RangeTuning t, ShootingRangeManager manager)
    {
        GameObject aim = scene.Create("RangeAimPoint");
        // Ten metres west of the spot at a height of 1.3 m. The offset is in world axes and does
        // not follow the tuning's facing.
        aim.transform.position = RangeTuning.Point(t.firingSpot) + new Vector3(-10f, 1.3f, 0f);
        var shooter = player.gameObject.AddComponent<ShootingController>();
        shooter.SetCharacterRef(player);
        shooter.raycastBall = aim.transform;
        shooter.lasyersToShoot = LayerMask.GetMask("Enemy", "Obstacle");
        shooter.ignoredByAim = LayerMask.GetMask("Player", "PlayerBullet", "EnemyBullet", "Ragdoll", "Pickup", "Ignore Raycast", "UI");
        // The crosshair is optional: without the in-game screen the shooter keeps whatever cross
        // it has.
        if (InGameUi(manager) is { } ui && ui.crossHair.crossHairRect is { } cross)
            shooter.cross = cross;
        if (player.weaponChanger is not { } changer || !changer || !FindPistol(changer, out RangedWeapon? pistol))
        {
            Log.Warning("Level1: the player's arsenal has no " + WeaponTypes.PolygonPistol + "; the range fires the equipped gun.");
            return;
        }
        // Only the range pistol gets this bullet and speed. If it was not found, the method has
        // already returned and no weapon is altered.
        pistol!.bulletPrefab = BuildPolygonBullet();
        pistol.bulletSpeed = t.bulletSpeed;
    }

    /// <summary>
    /// Tests the outer controller for a live object before reading through it; the result is null
    /// if there is none.
    /// </summary>
    private static InGameShootingRangeUiController? InGameUi(ShootingRangeManager manager) =>
        manager.shootingRangeUiController ? manager.shootingRangeUiController!.inGameShootingRangeUiController : null;

    /// <summary>
    /// Takes the first entry that has the pistol's type and holds a live RangedWeapon. An entry of
    /// that type with another kind of weapon is passed over and the search goes on.
    /// </summary>
    private static bool FindPistol(WeaponChanger changer, out RangedWeapon? pistol)
    {
        for (int i = 0; i < changer.weaponsByTypes.Count; i++)
        {
            if (changer.weaponsByTypes[i].WeaponTypes == WeaponTypes.PolygonPistol && changer.weaponsByTypes[i].Weapon is RangedWeapon gun && gun)
            {
                pistol = gun;
                return true;
            }
        }
        pistol = null;
        return false;
    }

    /// <summary>A small bright slug; its mass is one physics step, so the firing push gives it the gun's bullet speed in m/s.</summary>
    private static Bullet BuildPolygonBullet()
    {
        GameObject go = Korvath.Engine.Prefabs.CreateHidden("PolygonBullet");
        GameObject look = Primitives.Create(PrimitiveType.Sphere, "Slug");
        look.transform.SetParent(go.transform, false);
        look.transform.localScale = new Vector3(0.09f, 0.09f, 0.3f);
        NoCollider(look);
        var color = new Color(1f, 0.85f, 0.3f, 1f);
        var block = new MaterialPropertyBlock();
        block.SetColor("_BaseColor", color);
        block.SetColor("_EmissionColor", color);
        look.GetComponent<MeshRenderer>()!.SetPropertyBlock(block);
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        // Speed gained is force times step divided by mass. With a step of 0.02 s, a force of 60
        // held for one step gives 60 * 0.02 / 0.02 = 60 m/s; another mass would break that
        // equality.
        rb.mass = Time.fixedDeltaTime;
        // At 60 m/s and a 0.02 s step the bullet covers 1.2 m at a time, far more than its 0.06 m
        // radius, so discrete checks could skip a target.
        rb.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.radius = 0.06f;
        var bullet = go.AddComponent<PolygonBullet>();
        // The complement of the same seven layers that Shooter puts into ignoredByAim, so aim and
        // bullet pass over the same things.
        bullet.sweepLayers = ~LayerMask.GetMask("Player", "PlayerBullet", "EnemyBullet", "Ragdoll", "Pickup", "Ignore Raycast", "UI");
        bullet.rb = rb;
        bullet.col = sphere;
        go.SetActive(false);
        return bullet;
    }

    // ---- helpers ----

    private static T? Find<T>(SceneBuilder scene)
        where T : Component
    {
        // Checks the components on the root objects themselves, not on their children, and returns
        // the first match in root order or null.
        var roots = new List<GameObject>();
        scene.Scene.GetRootGameObjects(roots);
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].GetComponent<T>() is { } found)
                return found;
        return null;
    }

    /// <summary>
    /// Takes off the collider a primitive comes with, so that decoration neither stops bullets nor
    /// blocks anyone. An object without one is left as it is.
    /// </summary>
    private static void NoCollider(GameObject go)
    {
        if (go.GetComponent<Collider>() is { } collider)
            EngineObject.Destroy(collider);
    }

    /// <summary>
    /// With a parent, callers give the position as an offset from it; with null they give a world
    /// position.
    /// </summary>
    private static GameObject Shape(PrimitiveType type, string name, Transform? parent, Vector3 position, Vector3 scale, Color color) =>
        Props.Shape(type, name, parent, position, scale, color);
}
