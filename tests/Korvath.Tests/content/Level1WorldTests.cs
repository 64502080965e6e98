/*
 * Checks the built first level against BaseTuning: the objects made from it, the walkable ground,
 * and the way the stages play out. Most tests load the tuning, start a Level1Run and look objects
 * up through Named or Zone. The play tests move the player with Walk and Pay, which teleport and
 * then step frames, so later checks depend on the state that earlier steps left behind. The last
 * test needs no level and feeds damaged tuning straight to Validate.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Boat;
using _Game.Scripts.Scripts_Korvath.Buildings;
using _Game.Scripts.Scripts_Korvath.DropZones;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Engine.Navigation;
using Korvath.Engine.Persistence;
using OlvoStudio.Managers;
using Korvath.Tests.game.combat;

namespace Korvath.Tests.content;

/// <summary>The level's layout as the road needs it: every zone built once, the stages' bosses and parts, and walkable ways between them.</summary>
public sealed class Level1WorldTests
{
    /// <summary>
    /// Each kind must occur in at least one zone of the tuning; several zones may share a kind.
    /// </summary>
    private static readonly string[] RequiredKinds = ["campfire", "weapon_shop", "mle_wpn_shop", "upgrade_shop", "exchanger", "shooting_range", "stage_door", "boat"];

    /// <summary>
    /// Searches inactive objects too and returns the first match, or null when there is none, so a
    /// name shared by several objects gives whichever comes first.
    /// </summary>
    private static Transform? Named(string name)
    {
        foreach (Transform t in EngineObject.FindObjectsByType<Transform>(true))
        {
            if (t.name == name)
                return t;
        }
        return null;
    }

    [Fact]
    public void Every_zone_of_the_tuning_is_built_once_under_its_name_and_every_kind_the_road_needs_is_there()
    {
        BaseTuning tuning = BaseTuning.Load();
        using var run = new Level1Run();
        CurrencyDropZone[] all = EngineObject.FindObjectsByType<CurrencyDropZone>(true);
        // Beside the base's own zones, only the invasion's repair zones of the shops stand in the level.
        CurrencyDropZone[] repairs = [.. all.Where(b => b.key.EndsWith("_repair", StringComparison.Ordinal))];
        Assert.All(repairs, r => Assert.Contains(tuning.zones, z => z.key + "_repair" == r.key));
        CurrencyDropZone[] built = [.. all.Except(repairs)];
        // Equal counts, together with exactly one match per key below, leave no room for an extra
        // or doubled zone.
        Assert.Equal(tuning.zones.Count, built.Length);
        foreach (ZoneTuning z in tuning.zones)
        {
            CurrencyDropZone zone = Assert.Single(built, b => b.key == z.key);
            Assert.Equal("Zone " + z.key, zone.name);
        }
        Assert.All(RequiredKinds, kind => Assert.Contains(tuning.zones, z => z.kind == kind));
        // The comparison is ordered, so the tuning must list its stages from first to third; the
        // other tests index the list on that basis.
        Assert.Equal(["stage1_door", "stage2_door", "stage3_door"], tuning.stages.Select(s => s.doorZone));
        // A stage door that waits for a part waits for the part of the stage before it.
        foreach (StageTuning s in tuning.stages.Where(s => s.index > 1))
            Assert.Equal(tuning.stages[s.index - 2].part, tuning.zones.Single(z => z.key == s.doorZone).waitsForPart);
    }

    [Fact]
    public void Each_stage_ends_in_a_boss_room_of_its_boss_whose_chest_holds_its_boat_part()
    {
        BaseTuning tuning = BaseTuning.Load();
        using var run = new Level1Run();
        StageController controller = EngineObject.FindObjectsByType<StageController>().Single();
        Stage?[] stages = [controller.stage1, controller.stage2, controller.stage3];
        // In stage order and compared with the exact runtime type name, so a subclass of the
        // expected weapon would not match.
        string[] weapons = [nameof(MiniGun), nameof(FlameThrower), nameof(Bazooka)];
        var parts = new HashSet<CurrencyTypes>();

        for (int i = 0; i < 3; i++)
        {
            StageTuning t = tuning.stages[i];
            Stage stage = stages[i]!;
            Assert.Equal(Level1Base.StageName(i + 1), stage.name);
            Assert.Equal(t.bossKey, stage.boss!.key);
            GameObject room = Assert.Single(stage.objects, o => o.name == Level1Base.BossRoomName(t.bossKey));
            BossArea area = room.GetComponent<BossArea>()!;
            Assert.Equal(t.bossKey, area.bossSpawner!.bossData!.key);
            Assert.Equal(t.bossKey, area.bossDoors.Single().bossItem!.key);
            BreakableChestBuilding chest = area.bossSpawner.chest!;
            Assert.Equal(Level1Base.ChestName(BreakableChestBuilding.ChestKey(t.Part)), chest.name);
            Assert.Equal(t.Part, chest.breakableBuildingItem!.currencyItem!.currencyType);
            // Add returns false for a part already seen, so two stages sharing a part fail here.
            Assert.True(parts.Add(t.Part));
            // The boss the room spawns is a template the enemy manager knows, carrying its stage's weapon.
            Enemy boss = EnemyManager.GetEnemyPrefab(t.bossKey)!;
            Assert.NotNull(boss);
            Assert.Equal(weapons[i], boss.currentEquippedWeapon!.GetType().Name);
        }
        // Order sorts by enum value, so the expected list follows the enum and not the order of
        // the stages.
        Assert.Equal([CurrencyTypes.Engine, CurrencyTypes.Anchor, CurrencyTypes.Rudder], parts.Order());
    }

    [Fact]
    public void The_plain_ground_leads_from_the_start_to_every_zone_stage_boss_room_and_the_boat_once_the_barricades_are_gone()
    {
        BaseTuning tuning = BaseTuning.Load();
        using var run = new Level1Run();
        // The paid state: the barricades gone (a bought door slides open for the player).
        for (int i = 1; i <= 3; i++)
            Named("Stage" + i + "Barricade")!.gameObject.SetActive(false);
        run.Host.Step();

        var targets = new List<(string Name, Vector3 At)>();
        foreach (ZoneTuning z in tuning.zones)
            targets.Add(("Zone " + z.key, BaseTuning.Point(z.position)));
        foreach (StageTuning s in tuning.stages)
        {
            Vector3 room = BaseTuning.Point(s.bossRoomCentre);
            targets.Add((Level1Base.BossRoomName(s.bossKey), room));
            // Four units beyond the door along +Z, so the path has to pass through the doorway and
            // not merely reach it.
            targets.Add(("past door " + s.index, BaseTuning.Point(s.doorPosition) + new Vector3(0f, 0f, 4f)));
        }
        targets.Add(("Boat trigger", BaseTuning.Point(tuning.boatTriggerPosition)));
        // Trees and rocks are tested at a point 1.2 units to their -Z side instead of at their own
        // position.
        foreach (Transform tree in EngineObject.FindObjectsByType<Transform>().Where(t => t.name is Level1Nature.TreeName or Level1Nature.RockName))
            targets.Add((tree.name, tree.position + new Vector3(0f, 0f, -1.2f)));

        // Only the plain ground (area 0): a road over a chasm, a bridge's last step or a crumbling stone is no road.
        const int plain = 1;
        // The mask is a bit set, in which 1 selects area 0 alone. All paths start where the player
        // stands after loading.
        Vector3 start = run.Player.transform.position;
        var path = new NavMeshPath();
        foreach ((string name, Vector3 at) in targets)
        {
            // The target may lie up to 1.5 units off the mesh; the path is then asked for to the
            // snapped point, not to the target itself.
            Assert.True(NavMesh.SamplePosition(at, out NavMeshHit hit, 1.5f, plain), name + " is off the walkable ground at " + at);
            // Both the return value and the status are checked, because a path can be found that
            // ends short of its goal.
            Assert.True(NavMesh.CalculatePath(start, hit.position, plain, path) && path.status == NavMeshPathStatus.PathComplete, "no way to " + name + " at " + at);
        }
    }

    [Fact]
    public void Outside_a_boss_room_the_only_ground_within_a_guns_reach_of_its_chest_lies_before_its_doorway()
    {
        // An enemy standing at a side or back wall would keep the player's aim from inside the shut room (the
        // chest breaks only while nothing is in reach) and could be neither reached nor shot.
        BaseTuning tuning = BaseTuning.Load();
        using var run = new Level1Run();
        for (int i = 1; i <= 3; i++)
            Named("Stage" + i + "Barricade")!.gameObject.SetActive(false);
        run.Host.Step();
        var path = new NavMeshPath();
        foreach (StageTuning s in tuning.stages)
        {
            Vector3 c = BaseTuning.Point(s.bossRoomCentre);
            float h = s.bossRoomHalfSize;
            Vector4 lane = s.Area;
            Vector3 entrance = BaseTuning.Point(s.doorPosition) + new Vector3(0f, 0f, 4f);
            // Lane holds the smallest x in X, the largest x in Z and the largest z in W. Points
            // lie half a unit apart across its whole width.
            for (float x = lane.X + 0.25f; x < lane.Z; x += 0.5f)
            {
                // The scan starts half a unit behind the line of the front wall, which leaves the
                // ground before the doorway out, and runs two units past the lane's far end.
                for (float z = c.Z - h + 0.5f; z < lane.W + 2f; z += 0.5f)
                {
                    var at = new Vector3(x, 0f, z);
                    bool inRoom = MathF.Abs(x - c.X) < h && MathF.Abs(z - c.Z) < h;
                    // With a half size of 7 and a centre at height 0, a point 8 across and 6 along
                    // is outside the room and 10 away, so it is tested; one 12 across and 8 along
                    // is about 14.4 away and is skipped.
                    if (inRoom || Vector3.Distance(at, c) > 14f)
                        continue;
                    // The small search distance keeps the hit near its grid point. A hit that
                    // still snapped into the room says nothing about the ground outside, so it is
                    // skipped as well.
                    if (!NavMesh.SamplePosition(at, out NavMeshHit hit, 0.2f, NavMesh.AllAreas) || (MathF.Abs(hit.position.X - c.X) < h && MathF.Abs(hit.position.Z - c.Z) < h))
                        continue;
                    // Ground that the lane leads to (the doorway shut, as it is once the player is in).
                    Assert.False(NavMesh.CalculatePath(entrance, hit.position, NavMesh.AllAreas, path) && path.status == NavMeshPathStatus.PathComplete,
                        "the lane leads to ground outside stage " + s.index + "'s boss room at " + at);
                }
            }
        }
    }

    /// <summary>
    /// Finds inactive zones too; Single throws when the key is missing or used twice.
    /// </summary>
    private static CurrencyDropZone Zone(string key) =>
        EngineObject.FindObjectsByType<CurrencyDropZone>(true).Single(z => z.key == key);

    /// <summary>
    /// The player jumps instead of crossing the ground between, so triggers see just the places
    /// landed on. One frame runs at the new place.
    /// </summary>
    private static void Walk(Level1Run run, Vector3 to)
    {
        run.Player.Teleport(to);
        run.Host.Step();
    }

    /// <summary>
    /// The currency must already be in hand, as this just stands the player on the zone until it
    /// unlocks. Stepping three units off and waiting 2.5 seconds lets what the purchase started
    /// play on before the caller continues.
    /// </summary>
    private static void Pay(Level1Run run, CurrencyDropZone zone)
    {
        Walk(run, zone.transform.position);
        Assert.True(run.Host.RunUntil(() => zone.IsUnlocked, 1200), "never paid " + zone.key);
        Walk(run, zone.transform.position + new Vector3(0f, 0f, -3f));
        run.Host.StepSeconds(2.5f);
    }

    [Fact]
    public void Stage_one_road_pays_its_door_beats_the_boss_breaks_the_chest_and_the_delivered_engine_opens_stage_two()
    {
        BaseTuning tuning = BaseTuning.Load();
        StageTuning s = tuning.stages[0];
        using var run = new Level1Run();
        run.Host.StepSeconds(1.5f);
        CurrencyDropZone door2Zone = Zone(tuning.stages[1].doorZone);
        // Checked before anything is paid, so that the open door at the end is known to come from
        // the steps between.
        Assert.True(door2Zone.isLocked);
        CurrencyManager.EarnCurrency(CurrencyTypes.Coin, 300f);
        CurrencyManager.EarnCurrency(CurrencyTypes.Wood, 100f);
        Pay(run, Zone("campfire"));
        CurrencyDropZone door1Zone = Zone(s.doorZone);
        Pay(run, door1Zone);

        // Through the gate: it shuts behind the player, the field wakes.
        Door door = EngineObject.FindObjectsByType<Door>(true).Single(d => d.currencyDropZone == door1Zone);
        Assert.True(door.gameObject.activeInHierarchy);
        Vector3 gate = door.transform.position;
        // Walk teleports, so the crossing is made of three stops: just before the gate, just
        // behind it and well beyond it. The extra frames give the door time to react before its
        // lock is read.
        Walk(run, gate + new Vector3(0f, 0f, -0.5f));
        run.Host.StepFrames(2);
        Walk(run, gate + new Vector3(0f, 0f, 2.5f));
        Walk(run, gate + new Vector3(0f, 0f, 6f));
        run.Host.StepFrames(2);
        Assert.True(door.isStaticLocked);
        Assert.True(EngineObject.FindObjectsByType<StageField>().Single(f => f.name == Level1Enemies.StageFieldName(1)).IsAwake);

        // Into the boss room: the show, then the fight; the boss falls.
        BossArea area = Named(Level1Base.BossRoomName(s.bossKey))!.GetComponent<BossArea>()!;
        // The pattern rules out a null reference, and the second b asks the engine object's own
        // conversion to bool.
        Assert.True(run.Host.RunUntil(() => area.bossSpawner!.GetBoss() is { } b && b, 300));
        Vector3 c = BaseTuning.Point(s.bossRoomCentre);
        // Two units inside the front wall: with a half size of 7 this is 5 units before the
        // centre.
        Walk(run, c + new Vector3(0f, 0f, -s.bossRoomHalfSize + 2f));
        // The start of the show has to be awaited first. IsShowing is false before it begins, so
        // waiting for its end alone could succeed at once.
        Assert.True(run.Host.RunUntil(() => area.IsShowing, 120), "the boss room never closed");
        Assert.True(run.Host.RunUntil(() => !area.IsShowing, 600));
        Boss boss = area.bossSpawner!.GetBoss()!;
        // Damage equal to the current health uses it up, and TryToKill then carries out the death,
        // with a direction and a position for the hit.
        boss.characterHealthController!.GetDamage(boss.characterHealthController.health);
        boss.characterHealthController.TryToKill(Vector3.UnitZ, boss.transform.position);
        Assert.False(boss.isAlive);
        // The boss's key in the preferences is the record of its defeat; the boss fight test
        // writes the same keys to skip earlier stages.
        Assert.True(run.Host.RunUntil(() => Preferences.HasKey(s.bossKey), 300));

        // The chest shows, breaks, and the engine pops out; picking it up sends the player home.
        BreakableChestBuilding chest = area.bossSpawner.chest!;
        Assert.True(run.Host.RunUntil(() => chest.gameObject.activeInHierarchy, 300));
        run.Host.StepSeconds(0.5f);
        Walk(run, chest.transform.position + new Vector3(0f, 0f, -1.5f));
        chest.healthController!.GetDamage(chest.healthController.health);
        UniqueCurrency? piece = null;
        // The condition stores the piece it finds in the captured variable, so the lines below can
        // use it once the wait succeeds.
        Assert.True(run.Host.RunUntil(() => (piece = EngineObject.FindObjectsByType<UniqueCurrency>().FirstOrDefault(p => p.CurrencyType == s.Part)) is not null, 600), "no part popped");
        run.Host.StepSeconds(1.5f);
        Walk(run, piece!.transform.position);
        // Picking up takes time after the player arrives, so the currency itself is awaited, and
        // after it the return to the base.
        Assert.True(run.Host.RunUntil(() => CurrencyManager.HasCurrency(s.Part, 1f), 600), "the part was never picked up");
        Assert.True(run.Host.RunUntil(() => GameManager.Instance!.IsPlayerInBase, 900), "never sent home");
        Assert.Equal(2, StageController.currentStage);

        // At the boat the part is given; the next stage's door opens for payment at once.
        Walk(run, BaseTuning.Point(tuning.boatTriggerPosition));
        run.Host.StepSeconds(1f);
        EscapeBoatPart give = EngineObject.FindObjectsByType<EscapeBoatPart>(true).Single(p => p.currencyType == s.Part);
        give.OnBuyButtonClick();
        run.Host.StepSeconds(1f);
        // Delivery is saved under the name of the part's enum value, apart from the currency the
        // player carried.
        Assert.Equal(1, Preferences.GetInt(s.Part.ToString()));
        Assert.False(door2Zone.isLocked);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_stage_boss_fights_back_in_its_room_and_takes_the_players_shots(int index)
    {
        BaseTuning tuning = BaseTuning.Load();
        StageTuning s = tuning.stages[index - 1];
        using var run = new Level1Run();
        // The bosses before this one are beaten: the stages follow as at a respawn.
        for (int i = 0; i < index - 1; i++)
            Preferences.SetInt(tuning.stages[i].bossKey, 1);
        EngineObject.FindObjectsByType<StageController>().Single().HandleStates();
        run.Host.StepSeconds(1.5f);
        Assert.Equal(index, StageController.currentStage);
        BossArea area = Named(Level1Base.BossRoomName(s.bossKey))!.GetComponent<BossArea>()!;
        Assert.True(run.Host.RunUntil(() => area.bossSpawner!.GetBoss() is { } b && b, 300), "no boss in " + s.bossKey);
        run.Player.SetForWar(true);
        Vector3 c = BaseTuning.Point(s.bossRoomCentre);
        Walk(run, c + new Vector3(0f, 0f, -s.bossRoomHalfSize + 2f));
        Assert.True(run.Host.RunUntil(() => area.IsShowing, 120), "the boss room never closed");
        Assert.True(run.Host.RunUntil(() => !area.IsShowing, 600));

        Boss boss = area.bossSpawner!.GetBoss()!;
        Walk(run, boss.transform.position + new Vector3(0f, 0f, -5f));
        Assert.Equal(s.bossKey, boss.Key);
        // The boss's heavy attacks (its flame, its rockets, its mini-gun) hurt the player standing close.
        HealthController health = run.Player.characterHealthController!;
        // A very large health keeps the player standing through both waits. The full value is read
        // back from the controller, so the comparison holds even if the setter adjusts the number.
        health.SetHealth(1_000_000);
        int full = health.health;
        Assert.True(run.Host.RunUntil(() => health.health < full, 1200), s.bossKey + " never hurt the player");
        // The player's shots hurt the boss.
        int bossFull = boss.characterHealthController!.health;
        Assert.True(run.Host.RunUntil(() => boss.characterHealthController.health < bossFull, 1200), "the player never hurt " + s.bossKey);
    }

    [Fact]
    public void The_helicopter_clearing_stays_free_and_walkable()
    {
        using var run = new Level1Run();
        var clearing = new Vector3(15f, 0f, -28f);
        var path = new NavMeshPath();
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6f;
            // Twelve points 30 degrees apart, alternating between radius 6 and 3: i = 0 gives (21,
            // 0, -28) and i = 1 about (17.6, 0, -26.5). This covers the rim and the inside in one
            // round.
            Vector3 at = clearing + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (i % 2 == 0 ? 6f : 3f);
            // With just 0.2 units of search distance, an obstacle on the point fails the test
            // instead of being stepped around.
            Assert.True(NavMesh.SamplePosition(at, out NavMeshHit hit, 0.2f, 1), "not walkable at " + at);
            Assert.True(NavMesh.CalculatePath(run.Player.transform.position, hit.position, 1, path) && path.status == NavMeshPathStatus.PathComplete, "unreachable " + at);
        }
    }

    [Fact]
    public void The_shipped_tuning_needs_no_mending_and_broken_values_are_mended_with_a_line_each()
    {
        Assert.Equal(0, BaseTuning.Load().Validate());

        var broken = new BaseTuning
        {
            stages =
            [
                new StageTuning { index = 2, part = 42, bossRoomHalfSize = 1f, area = [1f] },
                new StageTuning { index = 1 },
                new StageTuning { index = 1 },
                new StageTuning { index = 9 },
            ],
            zones =
            [
                new ZoneTuning { key = "", kind = "campfire" },
                new ZoneTuning { key = "campfire", price = [new DropZoneOpeningRequirement(CurrencyTypes.Coin, -5)] },
            ],
        };
        var lines = new List<string>();
        void Listen(LogEntry e) => lines.Add(e.Message);
        // The event is static, so the listener is removed in the finally block even if Validate
        // throws; otherwise it would go on collecting messages from other tests.
        Log.MessageLogged += Listen;
        int mended;
        try
        {
            mended = broken.Validate();
        }
        finally
        {
            Log.MessageLogged -= Listen;
        }

        // The count agrees with the results checked below: two stages dropped, three values of
        // stage 2 replaced, one zone dropped and one price raised from -5 to 0. Putting the stages
        // in order adds nothing to it.
        Assert.Equal(7, mended);
        // The prefix filters out unrelated messages, so each mended value has to account for
        // exactly one line.
        Assert.Equal(mended, lines.Count(l => l.StartsWith("Base: ", StringComparison.Ordinal)));
        Assert.Equal([1, 2], broken.stages.Select(s => s.index));
        StageTuning second = broken.stages[1];
        Assert.Equal(CurrencyTypes.Anchor, second.Part);
        Assert.Equal(7f, second.bossRoomHalfSize);
        Assert.Equal(4, second.area.Length);
        ZoneTuning zone = Assert.Single(broken.zones);
        Assert.Equal(0, zone.price[0].requestedCount);
    }
}
