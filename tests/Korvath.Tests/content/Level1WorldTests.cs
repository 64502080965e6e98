using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.DropZones;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Engine.Navigation;
using Korvath.Tests.game.combat;

namespace Korvath.Tests.content;

/// <summary>The level's layout as the road needs it: every zone built once, the stages' bosses and parts, and walkable ways between them.</summary>
public sealed class Level1WorldTests
{
    private static readonly string[] RequiredKinds = ["campfire", "weapon_shop", "mle_wpn_shop", "upgrade_shop", "exchanger", "shooting_range", "stage_door", "boat"];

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
        CurrencyDropZone[] built = EngineObject.FindObjectsByType<CurrencyDropZone>(true);

        Assert.Equal(tuning.zones.Count, built.Length);
        foreach (ZoneTuning z in tuning.zones)
        {
            CurrencyDropZone zone = Assert.Single(built, b => b.key == z.key);
            Assert.Equal("Zone " + z.key, zone.name);
        }
        Assert.All(RequiredKinds, kind => Assert.Contains(tuning.zones, z => z.kind == kind));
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
            Assert.True(parts.Add(t.Part));
            // The boss the room spawns is a template the enemy manager knows, carrying its stage's weapon.
            Enemy boss = EnemyManager.GetEnemyPrefab(t.bossKey)!;
            Assert.NotNull(boss);
            Assert.Equal(weapons[i], boss.currentEquippedWeapon!.GetType().Name);
        }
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
            targets.Add(("past door " + s.index, BaseTuning.Point(s.doorPosition) + new Vector3(0f, 0f, 4f)));
        }
        targets.Add(("Boat trigger", BaseTuning.Point(tuning.boatTriggerPosition)));
        foreach (Transform tree in EngineObject.FindObjectsByType<Transform>().Where(t => t.name is Level1Nature.TreeName or Level1Nature.RockName))
            targets.Add((tree.name, tree.position + new Vector3(0f, 0f, -1.2f)));

        // Only the plain ground (area 0): a road over a chasm, a bridge's last step or a crumbling stone is no road.
        const int plain = 1;
        Vector3 start = run.Player.transform.position;
        var path = new NavMeshPath();
        foreach ((string name, Vector3 at) in targets)
        {
            Assert.True(NavMesh.SamplePosition(at, out NavMeshHit hit, 1.5f, plain), name + " is off the walkable ground at " + at);
            Assert.True(NavMesh.CalculatePath(start, hit.position, plain, path) && path.status == NavMeshPathStatus.PathComplete, "no way to " + name + " at " + at);
        }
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
            Vector3 at = clearing + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (i % 2 == 0 ? 6f : 3f);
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

        Assert.Equal(7, mended);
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
