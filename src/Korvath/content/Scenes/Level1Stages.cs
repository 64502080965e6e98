using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Buildings;
using _Game.Scripts.Scripts_Korvath.Data;
using _Game.Scripts.Scripts_Korvath.DropZones;
using Korvath.Engine;
using Korvath.Engine.Navigation;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Scenes;
using static Korvath.Content.Scenes.Props;

namespace Korvath.Content.Scenes;

/// <summary>
/// The three stages north of the base: the fence along the base's north edge with one gate per stage, the
/// walls between the stages' lanes, each stage's door (bought through its drop zone), its checkpoint, its rocks
/// and its boss room at the lane's far end with the boss chest that holds the stage's boat part. The stages'
/// camps and traps come from the enemies' builder; the stage controller shows only the current stage.
/// </summary>
public static partial class Level1Base
{
    /// <summary>Scene name of stage <paramref name="index"/>'s root ("Stage 1".."Stage 3").</summary>
    public static string StageName(int index) => "Stage " + index;

    /// <summary>Scene name of a boss room ("BossRoom mini_gun_boss").</summary>
    public static string BossRoomName(string bossKey) => "BossRoom " + bossKey;

    /// <summary>Scene name of a chest ("Chest base_chest_1", "Chest Engine+c").</summary>
    public static string ChestName(string key) => "Chest " + key;

    private static readonly Color StageGround = new(0.44f, 0.42f, 0.3f, 1f);
    private static readonly Color ArenaColor = new(0.45f, 0.3f, 0.25f, 1f);

    /// <summary>A look-only prop: ground paint, banners. No collider, so bullets, pickups and ragdolls pass it.</summary>
    internal static GameObject Flat(GameObject go)
    {
        if (go.GetComponent<Collider>() is { } collider)
            EngineObject.Destroy(collider);
        return go;
    }

    private static List<Door> Stages(Level1Layout layout, SceneBuilder scene, Transform parent, BaseTuning tuning, Dictionary<string, CurrencyDropZone> zones)
    {
        GameObject holder = Group(parent, "Stages", Vector3.Zero);
        var doors = new List<Door>();
        var stages = new Stage?[3];
        for (int i = 0; i < tuning.stages.Count; i++)
        {
            StageTuning s = tuning.stages[i];
            if (s.index < 1 || s.index > 3 || stages[s.index - 1] is not null)
            {
                Log.Warning("Level1Base: stage " + s.index + " is not 1, 2 or 3, or comes twice; it is left out.");
                continue;
            }
            layout.ClaimKey(s.bossKey, "the stage-" + s.index + " boss");
            stages[s.index - 1] = Stage(layout, holder.transform, s);
            if (zones.TryGetValue(s.doorZone, out CurrencyDropZone? zone))
                doors.Add(StageDoor(holder.transform, zone, s));
            else
                Log.Warning("Level1Base: stage " + s.index + " names an unknown door zone '" + s.doorZone + "'; it has no door.");
        }
        StageWalls(layout, holder.transform, tuning);
        var controller = scene.Create<StageController>(nameof(StageController));
        controller.stage1 = stages[0];
        controller.stage2 = stages[1];
        controller.stage3 = stages[2];
        return doors;
    }

    private static Stage Stage(Level1Layout layout, Transform parent, StageTuning s)
    {
        GameObject go = Group(parent, StageName(s.index), Vector3.Zero);
        var stage = go.AddComponent<Stage>();
        stage.boss = Data<NonUpgradeableData>(s.bossKey);
        Vector3 door = BaseTuning.Point(s.doorPosition);
        Vector3 room = BaseTuning.Point(s.bossRoomCentre);

        // The lane's ground and its road from the gate to the boss room: always there, so the stage reads as a
        // place even while it is shut.
        Vector4 area = s.Area;
        Flat(Shape(PrimitiveType.Cube, "Ground", go.transform, new Vector3((area.X + area.Z) * 0.5f, 0.005f, (area.Y + area.W) * 0.5f), new Vector3(area.Z - area.X, 0.01f, area.W - area.Y), StageGround));
        float roadLength = room.Z - s.bossRoomHalfSize - door.Z;
        Flat(Shape(PrimitiveType.Cube, "Road", go.transform, new Vector3(door.X, 0.012f, door.Z + roadLength * 0.5f), new Vector3(2.4f, 0.01f, roadLength), Level1Nature.PathColor));

        // Rocks along the lane's sides (the stage's own objects: shown with the stage, removed once it is cleared).
        var rng = new RngStream(7 + s.index);
        for (int i = 0; i < s.rockCount; i++)
        {
            bool west = i % 2 == 0;
            float x = west ? rng.Range(area.X + 1.2f, door.X - 3.5f) : rng.Range(door.X + 3.5f, area.Z - 1.2f);
            var at = new Vector3(x, 0f, rng.Range(area.Y + 3f, room.Z - s.bossRoomHalfSize - 1.5f));
            GameObject rock = Shape(PrimitiveType.Sphere, "Boulder" + i, go.transform, at + new Vector3(0f, 0.35f, 0f), new Vector3(rng.Range(0.8f, 1.5f), 0.8f, rng.Range(0.8f, 1.4f)), new Color(0.45f, 0.43f, 0.4f, 1f));
            rock.SetActive(false);
            stage.objects.Add(rock);
        }

        // The checkpoint a few metres past the gate.
        Vector3 cpAt = door + new Vector3(0f, 0f, s.checkpointMetres);
        GameObject checkpoint = Group(go.transform, "Checkpoint" + s.index, cpAt);
        var cpBox = checkpoint.AddComponent<BoxCollider>();
        cpBox.isTrigger = true;
        cpBox.size = new Vector3(area.Z - area.X - 2f, 2f, 1f);
        GameObject cpModel = Shape(PrimitiveType.Cube, "Direction", checkpoint.transform, cpAt + new Vector3(0f, 0.03f, 0f), new Vector3(3f, 0.02f, 0.6f), Color.white);
        var cp = checkpoint.AddComponent<CheckPointEventLauncher>();
        cp.model = cpModel.GetComponent<MeshRenderer>();
        cp.model!.transform.rotation = Quat.Euler(0f, 180f, 0f);
        cp.stageIndex = s.index;
        cp.cpIndex = 1;
        checkpoint.SetActive(false);
        stage.objects.Add(checkpoint);

        BossRoom(layout, go.transform, stage, s);
        return stage;
    }

    private static void BossRoom(Level1Layout layout, Transform parent, Stage stage, StageTuning s)
    {
        Vector3 c = BaseTuning.Point(s.bossRoomCentre);
        float h = s.bossRoomHalfSize;
        GameObject room = Group(parent, BossRoomName(s.bossKey), c);
        // Walls are fixed props of the world (they cut the ground); the doorway faces south, towards the gate.
        layout.Solids.Add(Shape(PrimitiveType.Cube, "RoomNorth", parent, c + new Vector3(0f, 1.5f, h), new Vector3(2f * h, 3f, 0.8f), WallColor).transform);
        layout.Solids.Add(Shape(PrimitiveType.Cube, "RoomWest", parent, c + new Vector3(-h, 1.5f, 0f), new Vector3(0.8f, 3f, 2f * h), WallColor).transform);
        layout.Solids.Add(Shape(PrimitiveType.Cube, "RoomEast", parent, c + new Vector3(h, 1.5f, 0f), new Vector3(0.8f, 3f, 2f * h), WallColor).transform);
        layout.Solids.Add(Shape(PrimitiveType.Cube, "RoomSouthA", parent, c + new Vector3(-h * 0.6f - 1.2f, 1.5f, -h), new Vector3(h * 0.8f, 3f, 0.8f), WallColor).transform);
        layout.Solids.Add(Shape(PrimitiveType.Cube, "RoomSouthB", parent, c + new Vector3(h * 0.6f + 1.2f, 1.5f, -h), new Vector3(h * 0.8f, 3f, 0.8f), WallColor).transform);
        // Banks of earth fill the lane round the room, up to its edges: nothing stands at a wall but by the doorway.
        // (An enemy left outside at a side wall would keep the gun's aim from inside, so the chest could not be broken.)
        Vector4 lane = s.Area;
        float west = c.X - h - lane.X, east = lane.Z - (c.X + h), north = lane.W - (c.Z + h);
        if (west > 0.2f)
            layout.Solids.Add(Shape(PrimitiveType.Cube, "RoomBankWest", parent, new Vector3(lane.X + west * 0.5f, 1.1f, (c.Z - h + lane.W) * 0.5f), new Vector3(west + 0.4f, 2.2f, lane.W - (c.Z - h) + 0.4f), BankColor).transform);
        if (east > 0.2f)
            layout.Solids.Add(Shape(PrimitiveType.Cube, "RoomBankEast", parent, new Vector3(lane.Z - east * 0.5f, 1.1f, (c.Z - h + lane.W) * 0.5f), new Vector3(east + 0.4f, 2.2f, lane.W - (c.Z - h) + 0.4f), BankColor).transform);
        if (north > 0.2f)
            layout.Solids.Add(Shape(PrimitiveType.Cube, "RoomBankNorth", parent, new Vector3(c.X, 1.1f, lane.W - north * 0.5f), new Vector3(2f * h + 0.8f, 2.2f, north + 0.4f), BankColor).transform);
        Flat(Shape(PrimitiveType.Cube, "Arena", parent, c + new Vector3(0f, 0.015f, 0f), new Vector3(2f * h - 1f, 0.01f, 2f * h - 1f), ArenaColor));
        // Skull banners either side of the doorway say "boss" from afar.
        for (int side = -1; side <= 1; side += 2)
        {
            Flat(Shape(PrimitiveType.Cube, "Banner" + (side < 0 ? "West" : "East"), parent, c + new Vector3(side * 2.6f, 3.4f, -h - 0.45f), new Vector3(1.2f, 1.6f, 0.1f), s.BannerColor));
            Flat(Shape(PrimitiveType.Sphere, "Skull" + (side < 0 ? "West" : "East"), parent, c + new Vector3(side * 2.6f, 3.5f, -h - 0.55f), new Vector3(0.6f, 0.55f, 0.3f), new Color(0.95f, 0.92f, 0.85f, 1f)));
        }

        var bossItem = Data<UpgradeableData>(s.bossKey);
        GameObject doorObject = Group(room.transform, "BossDoor", c + new Vector3(0f, 0f, -h));
        var trigger = doorObject.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0f, 1f, 1.5f);
        trigger.size = new Vector3(4f, 2f, 3f);
        GameObject gate = Shape(PrimitiveType.Cube, "Gate", doorObject.transform, c + new Vector3(0f, 1.25f, -h), new Vector3(3.8f, 2.5f, 0.4f), new Color(0.35f, 0.1f, 0.1f, 1f));
        gate.transform.localPosition = new Vector3(0f, BossDoor.OpenedY, 0f);
        GameObject blocker = Group(doorObject.transform, "GateBlocker", c + new Vector3(0f, 0f, -h));
        var obstacle = blocker.AddComponent<NavObstacle>();
        obstacle.size = new Vector3(4f, 3f, 0.8f);
        blocker.SetActive(false);
        var bossDoor = doorObject.AddComponent<BossDoor>();
        bossDoor.model = gate.transform;
        bossDoor.navMeshObstacle = blocker;
        bossDoor.zTransformToTrigger = doorObject.transform;
        bossDoor.bossItem = bossItem;

        GameObject spawnerObject = Group(room.transform, "BossSpawner", c + new Vector3(0f, 0f, h * 0.4f));
        spawnerObject.SetActive(false);
        var spawner = spawnerObject.AddComponent<BossSpawner>();
        spawner.bossSpawnPos = spawnerObject.transform;
        // The room's boss camp: the boss alone, on a point of its own; the enemies' builder registers its template.
        spawner.bossData = Resources.Load<UpgradeableData>(s.bossDataPath);
        if (spawner.bossData is null)
            Log.Warning("Level1Base: no boss data at " + s.bossDataPath + "; the stage-" + s.index + " boss room stays empty.");
        else if (spawner.bossData.key != s.bossKey)
            Log.Warning("Level1Base: the boss data at " + s.bossDataPath + " is keyed '" + spawner.bossData.key + "', not '" + s.bossKey + "'; the stage follows '" + s.bossKey + "'.");
        spawner.enemySpawnDatas.Add(new EnemySpawnData { enemyKey = s.bossKey, count = 1 });
        GameObject point = Group(spawnerObject.transform, "BossPoint", spawnerObject.transform.position);
        spawner.availableEnemyMovePoints.Add(point.AddComponent<EnemyMovePoint>());
        spawnerObject.SetActive(true);

        var area = room.AddComponent<BossArea>();
        area.bossDoors.Add(bossDoor);
        area.bossSpawner = spawner;
        area.bossName = s.bossName;

        // The boss chest waits, hidden, for the boss spawner to show it; it stands at the back of the room, out of
        // reach of the guns of those left outside the doorway.
        BreakableChestBuilding chest = BossChest(layout, room.transform, c + new Vector3(0f, 0f, h * 0.4f), s);
        spawner.chest = chest;
        room.SetActive(false);
        stage.objects.Add(room);
    }

    private static BreakableChestBuilding BossChest(Level1Layout layout, Transform parent, Vector3 at, StageTuning s)
    {
        CurrencyTypes part = s.Part;
        string key = BreakableChestBuilding.ChestKey(part);
        layout.ClaimKey(key, "the stage-" + s.index + " boss chest");
        GameObject go = Group(parent, ChestName(key), at);
        go.layer = Math.Max(0, LayerMask.NameToLayer("Breakable"));
        var collider = go.AddComponent<BoxCollider>();
        collider.center = new Vector3(0f, 0.6f, 0f);
        collider.size = new Vector3(1.8f, 1.2f, 1.2f);
        GameObject phases = Group(go.transform, "Phases", at);
        GameObject closed = Group(phases.transform, "Closed", at);
        Shape(PrimitiveType.Cube, "Box", closed.transform, at + new Vector3(0f, 0.45f, 0f), new Vector3(1.6f, 0.9f, 1f), new Color(0.5f, 0.3f, 0.15f, 1f));
        Shape(PrimitiveType.Cube, "Band", closed.transform, at + new Vector3(0f, 0.45f, 0f), new Vector3(1.65f, 0.2f, 1.05f), Lock);
        GameObject broken = Group(phases.transform, "Broken", at);
        Shape(PrimitiveType.Cube, "Boards", broken.transform, at + new Vector3(0f, 0.1f, 0f), new Vector3(1.8f, 0.2f, 1.2f), new Color(0.5f, 0.3f, 0.15f, 1f));
        broken.SetActive(false);
        var health = go.AddComponent<BreakableHealthController>();
        health.health = Math.Max(1, s.bossChestHealth);
        var popper = go.AddComponent<LootPopper>();
        popper.lootPopPosition = go.transform;
        popper.circlePoint = go.transform;
        popper.popRadius = 2f;
        var chest = go.AddComponent<BreakableChestBuilding>();
        chest.phaseParent = phases.transform;
        chest.phases = [new BuildingPhase { parent = closed }, new BuildingPhase { parent = broken }];
        chest.healthController = health;
        chest.lootPopper = popper;
        chest.breakableBuildingItem = new BreakableBuildingItem { currencyItem = PartItem(part) };
        chest.SetLootCount(Math.Max(1, s.bossChestLoot));
        return chest;
    }

    private static Door StageDoor(Transform parent, CurrencyDropZone zone, StageTuning s)
    {
        Vector3 at = BaseTuning.Point(s.doorPosition);
        GameObject go = Group(parent, "Stage" + s.index + "Door", at);
        go.SetActive(false);
        Shape(PrimitiveType.Cube, "PostLeft", go.transform, at + new Vector3(-2.3f, 1.75f, 0f), new Vector3(0.6f, 3.5f, 0.8f), WallColor);
        Shape(PrimitiveType.Cube, "PostRight", go.transform, at + new Vector3(2.3f, 1.75f, 0f), new Vector3(0.6f, 3.5f, 0.8f), WallColor);
        Shape(PrimitiveType.Cube, "Lintel", go.transform, at + new Vector3(0f, 3.6f, 0f), new Vector3(5.2f, 0.5f, 0.8f), WallColor);
        // The stage's number in pips on the lintel, readable from the camera.
        for (int p = 0; p < s.index; p++)
            Shape(PrimitiveType.Sphere, "Pip" + p, go.transform, at + new Vector3((p - (s.index - 1) * 0.5f) * 0.7f, 3.6f, -0.45f), new Vector3(0.4f), s.BannerColor);
        GameObject left = Shape(PrimitiveType.Cube, "LeftHalf", go.transform, at + new Vector3(-1f, 1.4f, 0f), new Vector3(2f, 2.8f, 0.25f), WoodColor);
        GameObject right = Shape(PrimitiveType.Cube, "RightHalf", go.transform, at + new Vector3(1f, 1.4f, 0f), new Vector3(2f, 2.8f, 0.25f), WoodColor);
        Blocker(left);
        Blocker(right);
        GameObject mat = Shape(PrimitiveType.Cube, "Threshold", go.transform, at + new Vector3(0f, 0.02f, 0f), new Vector3(4f, 0.04f, 1.5f), new Color(0.4f, 0.3f, 0.2f, 1f));
        GameObject barrier = Shape(PrimitiveType.Cube, "StaticLock", go.transform, at + new Vector3(0f, 1.4f, -0.4f), new Vector3(4f, 0.25f, 0.12f), new Color(0.9f, 0.2f, 0.2f, 1f));
        barrier.SetActive(false);
        var door = go.AddComponent<Door>();
        door.currencyDropZone = zone;
        door.leftDoor = left.transform;
        door.rightDoor = right.transform;
        door.leftDoorClosedPos = -1f;
        door.leftDoorOpenedPos = -2.9f;
        door.rightDoorClosedPos = 1f;
        door.rightDoorOpenedPos = 2.9f;
        door.animDuration = 0.4f;
        door.box = mat.GetComponent<MeshRenderer>();
        door.interactableLayers = LayerMask.GetMask("Player");
        door.staticLockGo = barrier;
        door.bossData = Data<NonUpgradeableData>(s.bossKey);

        // The activator just past the door: leaving it towards the stage shuts the door behind the player. It
        // spans the lane, not just the gate: a player turning aside right past the gate would otherwise leave it
        // through a side and stand in the stage with the door open and no war stance.
        GameObject activatorObject = Group(go.transform, "DoorLockActivator", at + new Vector3(0f, 0f, 2.5f));
        var box = activatorObject.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, 1f, 0f);
        box.size = new Vector3(MathF.Max(4f, s.Area.Z - s.Area.X - 0.5f), 2f, 2f);
        GameObject facing = Group(activatorObject.transform, "Facing", at + new Vector3(0f, 0f, 2.5f));
        var activator = activatorObject.AddComponent<DoorLockActivator>();
        activator.model = facing.transform;
        activator.door = door;

        // The barricade before the door is paid.
        GameObject planks = Group(parent, "Stage" + s.index + "Barricade", at + new Vector3(0f, 0f, -0.6f));
        for (int i = 0; i < 3; i++)
        {
            GameObject plank = Part(PrimitiveType.Cube, "Plank" + i, planks.transform, new Vector3(0f, 0.6f + i * 0.8f, 0f), new Vector3(4.6f, 0.4f, 0.2f), WoodColor);
            plank.transform.localRotation = Quat.Euler(0f, 0f, i == 1 ? -8f : 8f);
        }
        Blocker(planks, new Vector3(4.6f, 3f, 0.6f), new Vector3(0f, 1.5f, 0f));
        zone.closingGameObjects.Add(planks);
        zone.openingGameObjects.Add(go);

        if (s.index == 1)
        {
            var guard = go.AddComponent<WeaponShopInsurance>();
            guard.door = door;
        }
        return door;
    }

    // The fence along the base's north edge with a gate gap at each stage door, the walls between the lanes
    // and the lanes' east edge.
    private static void StageWalls(Level1Layout layout, Transform parent, BaseTuning tuning)
    {
        StageWallTuning w = tuning.stageWalls;
        var gaps = new List<float>();
        for (int i = 0; i < tuning.stages.Count; i++)
            gaps.Add(BaseTuning.Point(tuning.stages[i].doorPosition).X);
        gaps.Sort();
        float from = w.west;
        int n = 0;
        for (int i = 0; i <= gaps.Count; i++)
        {
            float to = i < gaps.Count ? gaps[i] - 2.6f : w.east;
            if (to - from > 0.1f)
                layout.Solids.Add(Shape(PrimitiveType.Cube, "Fence" + n++, parent, new Vector3((from + to) * 0.5f, 1.5f, w.z), new Vector3(to - from, 3f, 0.8f), WallColor).transform);
            if (i < gaps.Count)
                from = gaps[i] + 2.6f;
        }
        float length = w.north - w.z;
        layout.Solids.Add(Shape(PrimitiveType.Cube, "LaneEdgeEast", parent, new Vector3(w.east, 1.5f, (w.z + w.north) * 0.5f), new Vector3(0.8f, 3f, length), WallColor).transform);
        for (int i = 0; i < w.dividers.Count; i++)
            layout.Solids.Add(Shape(PrimitiveType.Cube, "LaneDivider" + i, parent, new Vector3(w.dividers[i], 1.5f, (w.z + w.north) * 0.5f), new Vector3(0.8f, 3f, length), WallColor).transform);
    }
}

/// <summary>One stage: its door, its boss and the boat part the boss chest holds.</summary>
public sealed class StageTuning
{
    public int index = 1;

    /// <summary>The key of the drop zone that buys the stage's door.</summary>
    public string doorZone = "stage1_door";

    public float[] doorPosition = [-8f, 0f, 15f];
    public string bossKey = "mini_gun_boss";

    /// <summary>The boss's upgrade data (its key is the boss key).</summary>
    public string bossDataPath = "Data/Enemies/mini_gun_boss";
    public string bossName = "Boss";
    public float[] bossRoomCentre = [-8f, 0f, 48f];
    public float bossRoomHalfSize = 7f;

    /// <summary>The boat part in the boss chest, as a currency value (5 engine, 6 anchor, 7 rudder).</summary>
    public int part = (int)CurrencyTypes.Engine;
    public int bossChestLoot = 1;
    public int bossChestHealth = 30;

    /// <summary>The lane, [west x, south z, east x, north z].</summary>
    public float[] area = [-18f, 15f, 2f, 57f];
    public float checkpointMetres = 6f;
    public int rockCount = 6;
    public float[] banner = [0.8f, 0.2f, 0.15f];

    public CurrencyTypes Part => part is >= (int)CurrencyTypes.Engine and <= (int)CurrencyTypes.Rudder ? (CurrencyTypes)part : CurrencyTypes.Engine;

    public Vector4 Area => area is { Length: 4 } a ? new Vector4(a[0], a[1], a[2], a[3]) : new Vector4(-18f, 15f, 2f, 57f);

    public Color BannerColor => banner is { Length: >= 3 } b ? new Color(b[0], b[1], b[2], 1f) : new Color(0.8f, 0.2f, 0.15f, 1f);
}

/// <summary>The fence between the base and the stages and the walls between the stages' lanes.</summary>
public sealed class StageWallTuning
{
    public float z = 15f;
    public float west = -58f;
    public float east = 2f;
    public float north = 58f;
    public List<float> dividers = [-18f, -38f];
}
