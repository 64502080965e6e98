/*
 * Builds the north-east enemy field from its loaded tuning: camps, traps, a bridge, a pit, a
 * climbing wall and extra components on the player. Build is the entry point and works in a fixed
 * order: enemy prefabs are registered first, then the manager reads them back as templates, then
 * each tuning block goes to its own builder method. The builders share the layout, which collects
 * walkable boxes with their navigation area, solid transforms and claimed keys, while spawners
 * gather in the manager's list. The camp, trap and bridge builders and the small placement helpers
 * also serve the stage fields, so a change to them shows in both places.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Buildings;
using _Game.Scripts.Scripts_Korvath.Data;
using _Game.Scripts.Scripts_Korvath.GameDifficultySystem;
using _Game.Scripts.Scripts_Korvath.Traps;
using Korvath.Content.Prefabs;
using Korvath.Engine;
using Korvath.Engine.Cameras;
using Korvath.Engine.Navigation;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Scenes;
using StageTypes = _Game.Scripts.Play.StageTypes;

namespace Korvath.Content.Scenes;

/// <summary>
/// The north-east enemy field of Level1: the enemy manager and the game difficulty, two camps, a boss camp with
/// its chest, an ambush camp, a land mine, a trap bridge over a chasm (area 18, its last step area 19), a fall
/// pit and a climbing wall; and the player's dash, wall climber and ground checker. Tuning:
/// "Enemies/Level1Enemies".
/// </summary>
public static partial class Level1Enemies
{
    /// <summary>Navigation area of unsafe ground (holes, the chasm).</summary>
    public const int HoleArea = 18;

    /// <summary>Navigation area of a bridge's last step.</summary>
    public const int LastStepArea = 19;

    private static readonly Color AreaColor = new(0.45f, 0.4f, 0.3f, 1f);
    /// <summary>
    /// Shared by the bridge chasm, the fall pit and the hole under the crumbling stones, so ground
    /// marked HoleArea looks the same in all three.
    /// </summary>
    private static readonly Color ChasmColor = new(0.08f, 0.07f, 0.1f, 1f);
    private static readonly Color PlankColor = new(0.55f, 0.38f, 0.2f, 1f);
    private static readonly Color WallColor = new(0.52f, 0.5f, 0.47f, 1f);
    private static readonly Color ChestColor = new(0.95f, 0.75f, 0.2f, 1f);
    private static readonly Color MineColor = new(0.25f, 0.27f, 0.22f, 1f);

    /// <summary>
    /// Prefab registration must stay ahead of the template loops, and the manager and difficulty
    /// handler must exist before the first camp, because each camp is entered in both. Without a
    /// player on the layout the field is still built; only the player's components and the climb
    /// camera's target are left out.
    /// </summary>
    public static void Build(Level1Layout layout)
    {
        SceneBuilder scene = layout.Scene;
        Level1EnemiesTuning t = Level1EnemiesTuning.Load();

        // The camps' enemies sleep away from the player: their templates carry the proximity proxy here. (The
        // cast's few fighters stand by the base, where the player always is, and are placed without one.)
        List<FighterKind> cast = CastTuning.Load().enemyKinds;
        for (int i = 0; i < cast.Count; i++)
        {
            // Declared inside the loop so that each factory lambda captures its own kind; a
            // variable shared by the whole loop would leave every path building the last one.
            FighterKind kind = cast[i];
            if (kind.role != "Dummy")
                Engine.Prefabs.Register(CharacterPrefabs.KindPath(kind.name), () => FighterFactory.SleepAwayFromPlayer(FighterFactory.BuildEnemy(kind), kind).gameObject);
        }
        // Extra kinds are registered under the same path scheme as the cast's, so AddTemplate
        // below can look both up by name alone.
        for (int i = 0; i < t.extraKinds.Count; i++)
        {
            FighterKind kind = t.extraKinds[i];
            Engine.Prefabs.Register(CharacterPrefabs.KindPath(kind.name), () => FighterFactory.SleepAwayFromPlayer(FighterFactory.BuildEnemy(kind), kind).gameObject);
        }

        var manager = scene.Create<EnemyManager>(nameof(EnemyManager));
        // Only the cast kinds named in templateKinds become templates, whereas the loop after this
        // one takes every extra kind. A cast kind left out of the list is registered but not
        // offered to the camps.
        for (int i = 0; i < t.templateKinds.Count; i++)
            AddTemplate(manager, t.templateKinds[i], t.bulletsWarmedPerKind);
        for (int i = 0; i < t.extraKinds.Count; i++)
            AddTemplate(manager, t.extraKinds[i].name, t.bulletsWarmedPerKind);
        scene.Create<GameDifficultyController>(nameof(GameDifficultyController));

        // One handler serves these camps and those of the stage fields, so AddToDifficulties can
        // keep a single container per difficulty for the whole level.
        var handler = scene.Create<GameObjectDifficultyHandler>("CampDifficulty");
        for (int i = 0; i < t.camps.Count; i++)
        {
            EnemySpawner camp = Camp(scene, layout, t.camps[i]);
            manager.enemySpawners.Add(camp);
            // Camp returns an active object; it is switched off here and listed under its
            // difficulties, so it does not run before a difficulty has been chosen.
            camp.gameObject.SetActive(false);
            AddToDifficulties(handler, camp.gameObject, t.camps[i].difficulties);
        }

        // The boss and trap camps go to the manager only. They are not entered in the difficulty
        // handler and stay active, so they do not depend on the difficulty.
        manager.enemySpawners.Add(BossCamp(scene, layout, t.bossCamp));
        manager.enemySpawners.Add(TrapCamp(scene, layout, t.trapCamp));
        Mine(scene, t.mine);
        Bridge(scene, layout, t.bridge);
        Pit(scene, layout, t.pit);
        Wall(scene, layout, t.wall);
        // Each stage field counts the scene's root objects before it builds and moves only the
        // later ones under its holder. What was built above therefore stays outside the stages.
        StageFields(scene, layout, t, manager, handler);
        if (layout.Player is { } player && player)
            PlayerParts(player, t);
    }

    /// <summary>
    /// Looks the kind up by its prefab path, so it must have been registered before. A missing
    /// prefab, or one without an Enemy component, only logs a warning and the remaining kinds are
    /// still added. Bullets are warmed only for a ranged weapon that has a bullet prefab, and a
    /// count of zero turns warming off.
    /// </summary>
    private static void AddTemplate(EnemyManager manager, string kind, int bulletsWarmed)
    {
        GameObject? prefab = Engine.Prefabs.Get(CharacterPrefabs.KindPath(kind));
        if (prefab && prefab!.GetComponent<Enemy>() is { } template)
        {
            manager.enemyPrefabs.Add(template);
            // Every enemy of a kind shoots the bullets of its prefab's gun: one pool per kind.
            if (bulletsWarmed > 0 && template.currentEquippedWeapon is RangedWeapon { bulletPrefab: { } bullet } && bullet)
                RangedWeapon.WarmPool(bullet, bulletsWarmed);
        }
        else
            Log.Warning("Level1Enemies: no enemy prefab '" + kind + "'; camps cannot spawn it.");
    }

    // Every difficulty named gets the camp; a camp naming none exists at all three.
    private static void AddToDifficulties(GameObjectDifficultyHandler handler, GameObject camp, List<string> names)
    {
        // Containers are created in this order when first needed, and a difficulty without camps
        // gets none.
        Span<Difficulty> all = [Difficulty.Hard, Difficulty.Medium, Difficulty.Easy];
        for (int d = 0; d < all.Length; d++)
        {
            Difficulty difficulty = all[d];
            // An empty list passes for all three difficulties. With ["hard", "easy"], Medium is
            // skipped and the camp lands in two containers.
            if (names.Count > 0 && !Names(names, difficulty))
                continue;
            GameObjectDifficultyContainer? container = null;
            for (int i = 0; i < handler.difficultyContainers.Count; i++)
                if (handler.difficultyContainers[i].difficulty == difficulty)
                    container = handler.difficultyContainers[i];
            // The search above found no container for this difficulty, so the first camp creates
            // it and later camps join it; this keeps one container per difficulty.
            if (container is null)
            {
                container = new GameObjectDifficultyContainer { difficulty = difficulty };
                handler.difficultyContainers.Add(container);
            }
            container.enemySpawners.Add(camp);
        }
    }

    /// <summary>
    /// Compares with the enum member's own name and ignores case, so "hard" matches
    /// Difficulty.Hard. A misspelt name matches nothing, and a list holding only such names puts
    /// the camp in no container.
    /// </summary>
    private static bool Names(List<string> names, Difficulty difficulty)
    {
        for (int i = 0; i < names.Count; i++)
            if (string.Equals(names[i], difficulty.ToString(), StringComparison.OrdinalIgnoreCase))
                return true;
        return false;
    }

    /// <summary>
    /// Builds one camp fire camp for either the level or a stage field. It neither enters the camp
    /// in the manager nor sets its difficulties; both callers do that with the returned spawner.
    /// </summary>
    private static EnemySpawner Camp(SceneBuilder scene, Level1Layout layout, CampTuning c)
    {
        var camp = scene.Create<CampFireSpawner>("Camp_" + c.key);
        camp.key = layout.ClaimKey(c.key, "camp " + c.key);
        // Clamped before the cast so the enum value stays within 0 to 2: a tuned 5 becomes 2 and
        // -1 becomes 0. This number counts from 0, unlike StageFieldTuning.stage, which counts
        // from 1.
        camp.stageType = (StageTypes)Math.Clamp(c.stage, 0, 2);
        camp.transform.position = Level1EnemiesTuning.Point(c.center);
        camp.enemySpawnTimeRange = Range(c.refillSecondsRange, new Vector2(5f, 10f));
        for (int i = 0; i < c.spawnList.Count; i++)
            camp.enemySpawnDatas.Add(c.spawnList[i].ToData());

        GameObject area = Primitives.Create(PrimitiveType.Cube, "CampArea");
        // Parented without keeping its world position, so the area sits centred on the camp,
        // wherever the camp was placed.
        area.transform.SetParent(camp.transform, false);
        Vector3 size = Level1EnemiesTuning.Point(c.areaSize);
        // Each side is at least one metre, so a zero in the tuning cannot collapse the area. The y
        // of areaSize is ignored.
        area.transform.localScale = new Vector3(Math.Max(1f, size.X), 0.02f, Math.Max(1f, size.Z));
        var enemyArea = area.AddComponent<EnemyArea>();
        enemyArea.currentRenderer = area.GetComponent<MeshRenderer>();
        camp.enemyAreas.Add(enemyArea);

        // The camp fire in the middle: a ring of stones the enemies gather around.
        GameObject fire = Tinted(PrimitiveType.Cylinder, "CampFire", camp.transform.position + new Vector3(0f, 0.15f, 0f), new Vector3(1.2f, 0.15f, 1.2f), new Color(0.85f, 0.35f, 0.1f, 1f));
        // Tinted places objects in world space, so the world position is kept when parenting;
        // passing false would shift the fire by the camp's own position.
        fire.transform.SetParent(camp.transform, true);
        // The painted ground reaches one metre past the area on each side: an areaSize of [8, 0,
        // 8] gives a patch of 10 by 10.
        GameObject ground = Tinted(PrimitiveType.Cube, "CampGround", camp.transform.position + new Vector3(0f, 0.01f, 0f), new Vector3(size.X + 2f, 0.02f, size.Z + 2f), AreaColor);
        ground.transform.SetParent(camp.transform, true);
        return camp;
    }

    /// <summary>
    /// Missing boss data is not fatal: a warning is logged, and the arena, points and chest are
    /// still built around the empty camp.
    /// </summary>
    private static BossSpawner BossCamp(SceneBuilder scene, Level1Layout layout, BossCampTuning b)
    {
        var camp = scene.Create<BossSpawner>("BossCamp_" + b.key);
        camp.key = layout.ClaimKey(b.key, "boss camp " + b.key);
        camp.bossData = Resources.Load<UpgradeableData>(b.bossDataPath);
        if (camp.bossData is { } data)
            layout.ClaimKey(data.key, "boss of " + b.key);
        else
            Log.Warning("Level1Enemies: no boss data at " + b.bossDataPath + "; the boss camp stays empty.");
        Vector3 bossAt = Level1EnemiesTuning.Point(b.bossPosition);
        camp.transform.position = bossAt;
        for (int i = 0; i < b.spawnList.Count; i++)
            camp.enemySpawnDatas.Add(b.spawnList[i].ToData());

        GameObject spawn = scene.Create("BossSpawnPos", camp.transform);
        spawn.transform.SetPositionAndRotation(bossAt, Quat.Euler(0f, b.bossYawDegrees, 0f));
        camp.bossSpawnPos = spawn.transform;
        // The boss borrows a point too: one at its own spot, then one per escort.
        camp.availableEnemyMovePoints.Add(MovePoint(scene, camp.transform, bossAt));
        // The list ends up with one entry more than escortPoints, the boss's own spot being first.
        for (int i = 0; i < b.escortPoints.Count; i++)
            camp.availableEnemyMovePoints.Add(MovePoint(scene, camp.transform, Level1EnemiesTuning.Point(b.escortPoints[i])));

        // Raised by half its height of one metre so it stands on the ground. The chest stays a
        // root object and is tied to the camp only by the reference set below.
        GameObject chest = Tinted(PrimitiveType.Cube, "BossChest", Level1EnemiesTuning.Point(b.chestPosition) + new Vector3(0f, 0.5f, 0f), new Vector3(1.4f, 1f, 1f), ChestColor);
        camp.chest = chest.AddComponent<BreakableChestBuilding>();
        Tinted(PrimitiveType.Cube, "BossArena", bossAt + new Vector3(0f, 0.01f, 0f), new Vector3(12f, 0.02f, 10f), new Color(0.4f, 0.3f, 0.32f, 1f));
        return camp;
    }

    /// <summary>
    /// The ambush uses three separate places: the centre, where the spawner stands, the hidden
    /// point enemies are spawned at, and the move points they can take.
    /// </summary>
    private static TrapSpawner TrapCamp(SceneBuilder scene, Level1Layout layout, TrapCampTuning tr)
    {
        var camp = scene.Create<TrapSpawner>("TrapCamp_" + tr.key);
        camp.key = layout.ClaimKey(tr.key, "trap camp " + tr.key);
        Vector3 centre = Level1EnemiesTuning.Point(tr.center);
        camp.transform.position = centre;
        camp.distanceToActivate = tr.activationMetres;
        camp.enemySpawnTimeRange = Range(tr.releaseSecondsRange, new Vector2(1.5f, 2.5f));
        for (int i = 0; i < tr.spawnList.Count; i++)
            camp.enemySpawnDatas.Add(tr.spawnList[i].ToData());
        for (int i = 0; i < tr.points.Count; i++)
            camp.availableEnemyMovePoints.Add(MovePoint(scene, camp.transform, Level1EnemiesTuning.Point(tr.points[i])));
        GameObject hidden = scene.Create("TrapSpawnPoint", camp.transform);
        Vector3 hideAt = Level1EnemiesTuning.Point(tr.hiddenSpawnPoint);
        hidden.transform.position = hideAt;
        camp.spawnPoint = hidden.transform;
        // A hut the ambush comes out of.
        Transform hut = Tinted(PrimitiveType.Cube, "TrapHut", hideAt + new Vector3(0f, 1.25f, 2.2f), new Vector3(4f, 2.5f, 2f), new Color(0.35f, 0.3f, 0.22f, 1f)).transform;
        // The hut is 2 metres deep and offset by 2.2, so it covers 1.2 to 3.2 metres beyond the
        // hidden point along z. Changing either number could put the spawn point inside this
        // solid.
        layout.Solids.Add(hut);
        return camp;
    }

    /// <summary>
    /// The root carries the trigger, the body and the behaviour, while everything visible hangs
    /// under the model, so the model can be handled without touching the trigger.
    /// </summary>
    private static void Mine(SceneBuilder scene, MineTuning m)
    {
        GameObject root = scene.Create("LandMine");
        root.transform.position = Level1EnemiesTuning.Point(m.position);
        var trigger = root.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        // With its centre half a metre up, the sphere reaches about 0.62 metres from the middle at
        // ground level, the root of 0.64 - 0.25. The blast radius is a separate value set on the
        // boomer.
        trigger.radius = 0.8f;
        trigger.center = new Vector3(0f, 0.5f, 0f);
        var body = root.AddComponent<Rigidbody>();
        // Kinematic and without gravity, so physics leaves the mine where the tuning put it.
        body.isKinematic = true;
        body.useGravity = false;

        GameObject model = Tinted(PrimitiveType.Cylinder, "MineModel", root.transform.position + new Vector3(0f, 0.06f, 0f), new Vector3(0.7f, 0.06f, 0.7f), MineColor);
        model.transform.SetParent(root.transform, true);
        GameObject red = Tinted(PrimitiveType.Sphere, "MineRed", root.transform.position + new Vector3(0.12f, 0.14f, 0f), new Vector3(0.12f), new Color(1f, 0.1f, 0.1f, 1f));
        red.transform.SetParent(model.transform, true);
        // The mine starts with the blue lamp showing and the red one hidden; LandMine receives
        // both.
        red.SetActive(false);
        GameObject blue = Tinted(PrimitiveType.Sphere, "MineBlue", root.transform.position + new Vector3(-0.12f, 0.14f, 0f), new Vector3(0.12f), new Color(0.2f, 0.5f, 1f, 1f));
        blue.transform.SetParent(model.transform, true);

        var boomer = root.AddComponent<Boomer>();
        boomer.damage = m.damage;
        boomer.expRadius = m.radiusMetres;
        boomer.expPower = m.blastPower;
        // The blast mask covers both sides, so enemies near the mine can be hurt as well as the
        // player.
        boomer.damageAbleLayers = LayerMask.GetMask("Player", "Enemy");
        var mine = root.AddComponent<LandMine>();
        mine.boomer = boomer;
        mine.model = model;
        mine.red = red;
        mine.blue = blue;
        mine.triggerDuration = m.fuseSeconds;
    }

    /// <summary>
    /// The bridge runs along +z, from the revive side to the last step. With the defaults the chasm
    /// covers z 19 to 25, a plank takes 1.2 metres, and the last step covers z 23.8 to 25. Three
    /// overlapping walkable boxes are added from the outside in: chasm, deck, last step.
    /// </summary>
    private static void Bridge(SceneBuilder scene, Level1Layout layout, BridgeTuning b)
    {
        Vector3 c = Level1EnemiesTuning.Point(b.center);
        float halfW = b.chasmWidthMetres * 0.5f;
        float halfD = b.chasmDepthMetres * 0.5f;

        // The chasm is unsafe ground; the deck across it is walkable, its last plank a last step.
        layout.AddWalkable(Box(c, b.chasmWidthMetres, b.chasmDepthMetres), HoleArea);
        layout.AddWalkable(Box(c, b.deckWidthMetres, b.chasmDepthMetres), 0);
        // The floor of one avoids a division by zero; with no planks the step spans the whole
        // chasm depth and the loop below creates nothing.
        float plankDepth = b.chasmDepthMetres / Math.Max(1, b.plankCount);
        Vector3 lastCentre = new(c.X, 0f, c.Z + halfD - plankDepth * 0.5f);
        layout.AddWalkable(Box(lastCentre, b.deckWidthMetres, plankDepth), LastStepArea);
        Tinted(PrimitiveType.Cube, "Chasm", c + new Vector3(0f, 0.005f, 0f), new Vector3(b.chasmWidthMetres, 0.01f, b.chasmDepthMetres), ChasmColor);

        var bridge = scene.Create<Bridge>("Bridge_" + b.key);
        bridge.transform.position = c;
        bridge.key = layout.ClaimKey(b.key, "bridge " + b.key);
        bridge.preBreak = b.preBreak;
        GameObject revive = scene.Create("BridgeRevivePoint", bridge.transform);
        // Two metres before the near edge, on firm ground and clear of the strip there; z is 17
        // with the defaults.
        revive.transform.position = new Vector3(c.X, 0f, c.Z - halfD - 2f);
        bridge.revivePoint = revive.transform;
        for (int i = 0; i < b.plankCount; i++)
        {
            var at = new Vector3(c.X, 0.06f, c.Z - halfD + plankDepth * (i + 0.5f));
            // Planks are drawn at nine tenths of their step, which leaves visible gaps: 1.08
            // metres of plank in a 1.2 metre step. The navigation boxes have no such gaps.
            GameObject plank = Tinted(PrimitiveType.Cube, "Plank" + i, at, new Vector3(b.deckWidthMetres, 0.12f, plankDepth * 0.9f), PlankColor);
            plank.transform.SetParent(bridge.transform, true);
            // The collider is in local units, so a size of one fills the scaled cube exactly.
            plank.AddComponent<BoxCollider>().size = Vector3.One;
            var rb = plank.AddComponent<Rigidbody>();
            // Kinematic holds the plank up against gravity; the body is passed to the part, which
            // needs it to let the plank drop.
            rb.isKinematic = true;
            // A negative layer index, as given for an unknown layer name, becomes layer 0 instead
            // of an invalid value.
            plank.layer = Math.Max(0, LayerMask.NameToLayer("Ragdoll"));
            var part = plank.AddComponent<BridgePart>();
            part.rb = rb;
            // The plank at the far end goes to lastSteps alone, matching the LastStepArea box.
            // With a single plank that one is the last step and bridgeParts stays empty.
            if (i == b.plankCount - 1)
                bridge.lastSteps.Add(part);
            else
                bridge.bridgeParts.Add(part);
        }

        // Strips across both banks: leaving one towards the chasm steps onto the bridge, away from it steps off.
        Strip(scene, bridge, new Vector3(c.X, 0f, c.Z - halfD - 0.6f), 180f, b.chasmWidthMetres);
        // Both strips have their local +z pointing away from the chasm, hence 180 degrees on the
        // near bank and 0 here. The offset of 0.6 leaves 0.1 metres between the one metre deep
        // trigger and the edge.
        Strip(scene, bridge, new Vector3(c.X, 0f, c.Z + halfD + 0.6f), 0f, b.chasmWidthMetres);
    }

    /// <summary>
    /// Serves the bridge and the crumbling stones alike, through their common FallableArea type.
    /// The yaw must turn the strip's +z outward from the hole, since the side on which the player
    /// leaves decides the outcome. The trigger overhangs the given width by a metre at each end, so
    /// walking round the corner still crosses it. The strip is left as a root object, which lets a
    /// stage field collect it.
    /// </summary>
    private static void Strip(SceneBuilder scene, FallableArea area, Vector3 at, float yaw, float width)
    {
        GameObject strip = scene.Create("BridgeStrip");
        strip.transform.SetPositionAndRotation(at, Quat.Euler(0f, yaw, 0f));
        var box = strip.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(width + 2f, 2f, 1f);
        box.center = new Vector3(0f, 1f, 0f);
        GameObject model = Primitives.Create(PrimitiveType.Cube, "StripModel");
        model.transform.SetParent(strip.transform, false);
        model.transform.localScale = new Vector3(width + 2f, 0.02f, 1f);
        var activator = strip.AddComponent<PlayerGroundCheckerActivator>();
        activator.model = model.GetComponent<MeshRenderer>();
        activator.fallableArea = area;
    }

    private static void Pit(SceneBuilder scene, Level1Layout layout, PitTuning p)
    {
        Vector3 c = Level1EnemiesTuning.Point(p.center);
        Vector3 size = Level1EnemiesTuning.Point(p.size);
        // The walkable box takes the full size of the pit, although the trigger below is smaller.
        // Only x and z of the size are used.
        layout.AddWalkable(Box(c, size.X, size.Z), HoleArea);
        Tinted(PrimitiveType.Cube, "FallPit", c + new Vector3(0f, 0.005f, 0f), new Vector3(size.X, 0.01f, size.Z), ChasmColor);
        GameObject area = scene.Create("PlayerFallArea");
        area.transform.position = c;
        var box = area.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // A little inside the edge, so a brush of the rim is not a fall.
        box.size = new Vector3(Math.Max(0.5f, size.X - 0.8f), 2f, Math.Max(0.5f, size.Z - 0.8f));
        // Raised by half its height so the trigger stands from the ground to two metres up. A 5 by
        // 4 pit gets a 4.2 by 3.2 trigger, 0.4 metres in from each edge.
        box.center = new Vector3(0f, 1f, 0f);
        GameObject direction = scene.Create("FallDirection", area.transform);
        direction.transform.localRotation = Quat.Euler(20f, 0f, 0f);
        area.AddComponent<PlayerFallArea>().directionObj = direction.transform;
    }

    /// <summary>
    /// The climbing side faces -z: the holds are placed on that face, at a quarter, half and three
    /// quarters of the height, and the camera follows from the same side.
    /// </summary>
    private static void Wall(SceneBuilder scene, Level1Layout layout, WallTuning w)
    {
        Vector3 c = Level1EnemiesTuning.Point(w.center);
        GameObject wall = Tinted(PrimitiveType.Cube, "ClimbWall", c + new Vector3(0f, w.heightMetres * 0.5f, 0f), new Vector3(w.widthMetres, w.heightMetres, w.thicknessMetres), WallColor);
        // Uses the climber's own constant, so the tag set here and the one it knows cannot drift
        // apart.
        wall.tag = WallClimber.WallTag;
        wall.AddComponent<BoxCollider>().size = Vector3.One;
        layout.Solids.Add(wall.transform);
        var component = wall.AddComponent<Wall>();
        GameObject band = Primitives.Create(PrimitiveType.Cube, "WallLimitPlane");
        band.transform.position = c + new Vector3(0f, w.heightMetres * 0.5f, 0f);
        band.transform.localScale = new Vector3(w.widthMetres, w.heightMetres, 0.01f);
        var bandRenderer = band.GetComponent<MeshRenderer>()!;
        // The band lies in the middle of the wall and is not drawn; its renderer is kept because
        // the Wall component takes it as the limit plane.
        bandRenderer.enabled = false;
        component.wallLimitPlane = bandRenderer;
        GameObject cam = scene.Create("WallClimbCamera");
        var virtualCamera = cam.AddComponent<VirtualCamera>();
        // The camera starts at the disabled priority and, further down, inactive, so it does not
        // take the view before a climb. Without a player it keeps no target.
        virtualCamera.Priority = CameraManager.DisabledPriority;
        virtualCamera.FollowOffset = new Vector3(0f, 3f, -7f);
        if (FindPlayerTransform(layout) is { } target)
        {
            virtualCamera.Follow = target;
            virtualCamera.LookAt = target;
        }
        cam.SetActive(false);
        component.cam = virtualCamera;
        // Stripes that read as hand holds.
        for (int i = 1; i < 4; i++)
            Tinted(PrimitiveType.Cube, "Hold" + i, c + new Vector3(0f, i * w.heightMetres / 4f, -w.thicknessMetres * 0.5f - 0.02f), new Vector3(w.widthMetres * 0.8f, 0.08f, 0.04f), new Color(0.35f, 0.33f, 0.3f, 1f));
    }

    /// <summary>
    /// Tests the reference and then the object's own truth value, so callers need only a null
    /// check.
    /// </summary>
    private static Transform? FindPlayerTransform(Level1Layout layout) => layout.Player is { } player && player ? player.transform : null;

    /// <summary>
    /// Adds to the existing player object, so it must run once per player; a second call would add
    /// the components again.
    /// </summary>
    private static void PlayerParts(Player player, Level1EnemiesTuning t)
    {
        GameObject root = player.gameObject;
        var dasher = root.AddComponent<PlayerDasher>();
        dasher.dashDistance = t.dash.distanceMetres;
        dasher.dashCoolDown = t.dash.coolDownSeconds;
        dasher.joystickDeltaToDash = t.dash.joystickDelta;
        dasher.SetCharacterRef(player);

        var climber = root.AddComponent<WallClimber>();
        climber.climbSpeed = t.wall.climbSpeed;
        // Tied to the wall's thickness by the rule on WallTuning. The defaults give 0.15 + 0.2 =
        // 0.35, below the limit of 0.5, so changing either value means checking the sum.
        climber.checkDistance = t.wall.checkMetres;
        climber.SetCharacterRef(player);

        var checker = root.AddComponent<PlayerGroundChecker>();
        // Without a movement component the player's own transform stands in, so the foot points
        // always have a parent.
        Transform model = player.characterMovement ? player.characterMovement!.Model : player.transform;
        checker.foots = [Foot(model, "LeftFootPoint", -0.15f), Foot(model, "RightFootPoint", 0.15f)];
        checker.SetCharacterRef(player);
    }

    /// <summary>
    /// The foot is placed in the model's local space, so it follows the model as it moves and
    /// turns.
    /// </summary>
    private static Transform Foot(Transform model, string name, float x)
    {
        var go = new GameObject(name);
        go.transform.SetParent(model, false);
        go.transform.localPosition = new Vector3(x, 0f, 0f);
        return go.transform;
    }

    private static EnemyMovePoint MovePoint(SceneBuilder scene, Transform parent, Vector3 at)
    {
        var point = scene.Create<EnemyMovePoint>("EnemyPoint", parent);
        // Set in world space after parenting, so the tuned position holds wherever the spawner
        // stands.
        point.transform.position = at;
        return point;
    }

    /// <summary>
    /// Position and scale are world values because the new object has no parent yet; callers that
    /// parent it afterwards pass true to keep them. The position is the object's centre, which is
    /// why callers add half the height to stand it on the ground.
    /// </summary>
    private static GameObject Tinted(PrimitiveType type, string name, Vector3 position, Vector3 scale, Color color)
    {
        GameObject go = Primitives.Create(type, name);
        go.transform.position = position;
        go.transform.localScale = scale;
        CharacterBody.Paint(go.GetComponent<MeshRenderer>()!, color, default);
        return go;
    }

    /// <summary>
    /// Makes a flat box at height zero, whatever the centre's y; width runs along x and depth along
    /// z. A centre of (40, 0, 22) with 10 by 6 gives x 35 to 45 and z 19 to 25.
    /// </summary>
    private static Bounds Box(Vector3 centre, float width, float depth)
    {
        var box = new Bounds();
        box.SetMinMax(new Vector3(centre.X - width * 0.5f, 0f, centre.Z - depth * 0.5f), new Vector3(centre.X + width * 0.5f, 0f, centre.Z + depth * 0.5f));
        return box;
    }

    /// <summary>
    /// Takes the pair only if it has exactly two values, in ascending order and not negative; equal
    /// values are allowed. Otherwise the whole fallback is used, never half of each: [5, 10]
    /// passes, while [10, 5], [-1, 3], [5] and null do not.
    /// </summary>
    private static Vector2 Range(float[]? pair, Vector2 fallback) =>
        pair is { Length: 2 } && pair[0] <= pair[1] && pair[0] >= 0f ? new Vector2(pair[0], pair[1]) : fallback;
}
