/*
 * Builds a small boss camp by hand and follows it through three cases: already beaten, boss
 * killed, and escorts killed while the boss lives. BossCamp returns the camp switched off, so each
 * test can prepare preferences, player and listeners first and then activate it. From there time
 * moves only through the field's host, and the tests read the living count, the chest and the wave
 * count.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Data;
using Korvath.Engine;
using Korvath.Engine.Persistence;

namespace Korvath.Tests.game.combat.enemies;

/// <summary>The boss camp: nothing once beaten, the boss's death kills the escorts and shows the chest, refills on respawn.</summary>
public sealed class BossSpawnerTests
{
    /// <summary>
    /// The object is switched off before the component is added, so the camp does not start until
    /// its data, spawn position, points and chest are all set. The caller has to activate it. There
    /// is one move point for each escort and one for the boss: with two escorts they stand at x -4,
    /// 0 and 4.
    /// </summary>
    private static BossSpawner BossCamp(out BreakableChestBuilding chest, int escorts = 2)
    {
        var go = new GameObject("BossCamp");
        go.SetActive(false);
        go.transform.position = new Vector3(0f, 0f, 15f);
        var camp = go.AddComponent<BossSpawner>();
        camp.key = "boss_camp";
        camp.bossData = Resources.Load<UpgradeableData>("Data/Enemies/boss");
        camp.enemySpawnDatas.Add(new EnemySpawnData(EnemyField.BossKey, 1, 0, 0));
        camp.enemySpawnDatas.Add(new EnemySpawnData(EnemyField.Grunt, escorts, 0, 0));
        var spawn = new GameObject("BossSpawnPos");
        spawn.transform.position = new Vector3(0f, 0f, 18f);
        camp.bossSpawnPos = spawn.transform;
        for (int i = 0; i < escorts + 1; i++)
        {
            var point = new GameObject("P" + i).AddComponent<EnemyMovePoint>();
            point.transform.position = new Vector3(-4f + 4f * i, 0f, 12f);
            camp.availableEnemyMovePoints.Add(point);
        }
        chest = new GameObject("Chest").AddComponent<BreakableChestBuilding>();
        camp.chest = chest;
        return camp;
    }

    [Fact]
    public void A_beaten_boss_camp_spawns_nothing_hides_its_chest_and_ignores_the_boss_event()
    {
        using var field = new EnemyField();
        // The value 1 under the boss's key marks the camp as beaten. It has to be stored before
        // the camp is activated.
        Preferences.SetInt(EnemyField.BossKey, 1);
        BossSpawner camp = BossCamp(out BreakableChestBuilding chest);
        camp.gameObject.SetActive(true);
        field.Host.StepSeconds(0.5f);

        Assert.True(camp.IsBeaten);
        Assert.Equal(0, camp.LivingCount());
        Assert.False(chest.gameObject.activeSelf);
        // A direct call must respect the beaten state too, not just the automatic spawn on
        // activation.
        camp.SpawnAll();
        Assert.Equal(0, camp.LivingCount());
        Assert.Null(camp.GetBoss());
    }

    [Fact]
    public void The_bosss_death_kills_every_escort_shows_the_chest_and_tells_the_tutorial_four_seconds_later()
    {
        using var field = new EnemyField();
        field.Arena.SpawnPlayer(new Vector3(0f, 0f, -20f));
        BossSpawner camp = BossCamp(out BreakableChestBuilding chest);
        Transform? heard = null;
        camp.onChestReported += t => heard = t;
        {
            camp.gameObject.SetActive(true);
            field.Host.StepSeconds(0.3f);
            Boss boss = camp.GetBoss()!;
            Assert.NotNull(boss);
            // The boss appears at its own spawn position, z 18, and not at the camp's centre, z
            // 15.
            Assert.True(Vector3.Distance(new Vector3(0f, 0f, 18f), boss.transform.position) < 0.05f);
            List<Enemy> escorts = camp.GetAllSpawnedEnemies().FindAll(e => e != boss);
            Assert.Equal(2, escorts.Count);

            // The checks up to the first step run without a frame in between, so the escorts'
            // deaths and the chest must follow within Die itself.
            boss.Die();
            Assert.All(escorts, e => Assert.False(e.isAlive));
            Assert.All(escorts, e => Assert.True(e.ragdoller!.IsRagdollOn));
            Assert.True(chest.gameObject.activeSelf);
            Assert.Equal(0, camp.LivingCount());
            // 3.8 seconds stay below the four-second delay and the next 0.4 bring the total to
            // 4.2, so the report is caught between the two.
            field.Host.StepSeconds(3.8f);
            Assert.Null(heard);
            field.Host.StepSeconds(0.4f);
            Assert.Same(chest.transform, heard);
            // One more second shows that the cleared camp does not refill after the report.
            field.Host.StepSeconds(1f);
            Assert.Equal(0, camp.LivingCount());
        }
    }

    [Fact]
    public void Escorts_killed_while_the_boss_lives_come_back_only_on_the_players_respawn()
    {
        using var field = new EnemyField();
        Player player = field.Arena.SpawnPlayer(new Vector3(0f, 0f, -20f));
        BossSpawner camp = BossCamp(out _, escorts: 4);
        camp.gameObject.SetActive(true);
        field.Host.StepSeconds(0.3f);
        List<Enemy> escorts = camp.GetAllSpawnedEnemies().FindAll(e => e is not Boss);
        escorts[0].Die();
        escorts[1].Die();
        field.Host.StepSeconds(3f);
        // Boss and four escorts make five, so three are left after two deaths, even after three
        // seconds of waiting.
        Assert.Equal(3, camp.LivingCount());

        player.HandleTeleport();
        field.Host.StepFrames(1);
        Assert.Equal(5, camp.LivingCount());
        // The refill on respawn counts as the camp's second wave.
        Assert.Equal(2, camp.SpawnCount);
    }
}
