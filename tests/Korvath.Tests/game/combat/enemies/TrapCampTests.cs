/*
 * Steps a simulated scene through time and checks when a TrapSpawner releases its enemies, where
 * they appear and whether they stay switched on. Each test opens an EnemyField first, builds its
 * camp inactive through Trap, adds what else it needs, and then activates it. From there the
 * player is moved by teleport and the clock by StepSeconds, so the order and length of the steps
 * are the timing under test. ProxiedGrunt and PostProxiedGrunt supply enemies with a proximity
 * proxy, used to compare a trap with a plain EnemySpawner.
 */
using _Game.Scripts.Scripts_Korvath;
using Korvath.Content.Prefabs;
using Korvath.Engine;
using Korvath.Engine.Physics;

namespace Korvath.Tests.game.combat.enemies;

/// <summary>The ambush camp: released one refill wait apart from its hidden point when the player comes near, and deaf for 5 s after a respawn.</summary>
public sealed class TrapCampTests
{
    /// <summary>
    /// Returns the camp still inactive: the hidden point and the move points are set after the
    /// component exists, so the caller has to call SetActive(true) once its own additions are done.
    /// </summary>
    private static TrapSpawner Trap(float wait)
    {
        var camp = EnemyField.Camp<TrapSpawner>(new Vector3(0f, 0f, 15f), wait, activate: false, areaSize: 0f, new EnemySpawnData(EnemyField.Grunt, 3, 0, 0));
        var hidden = new GameObject("Hidden");
        hidden.transform.position = new Vector3(8f, 0f, 20f);
        camp.spawnPoint = hidden.transform;
        for (int i = 0; i < 3; i++)
        {
            var point = new GameObject("P" + i).AddComponent<EnemyMovePoint>();
            // Gives x = -3, 0 and 3, one move point for each of the three grunts.
            point.transform.position = new Vector3(-3f + 3f * i, 0f, 14f);
            camp.availableEnemyMovePoints.Add(point);
        }
        return camp;
    }

    [Fact]
    public void Coming_near_releases_three_enemies_one_wait_apart_from_the_hidden_point_rushing_for_two_seconds()
    {
        using var field = new EnemyField();
        Player player = field.Arena.SpawnPlayer(new Vector3(0f, 0f, -20f));
        TrapSpawner camp = Trap(1f);
        camp.gameObject.SetActive(true);
        field.Host.StepSeconds(1f);
        // At z = -20 the player is 35 units from the camp, so a full second passes without a
        // release.
        Assert.Equal(0, camp.LivingCount());

        player.Teleport(new Vector3(0f, 0f, 8f));
        // A quarter second past the teleport keeps the later checks, at 1.25 s and 2.25 s, in the
        // middle of a 1 s wait and away from the moment of a release.
        field.Host.StepSeconds(0.25f);
        Assert.Equal(1, camp.LivingCount());
        Enemy first = camp.GetAllSpawnedEnemies()[0];
        Assert.True(first.characterMovement!.IsBoosted);
        field.Host.StepSeconds(1f);
        Assert.Equal(2, camp.LivingCount());
        // The second enemy has had a moment to run since its release, hence a tolerance of 1.5
        // units around the hidden point.
        Assert.True(Vector3.Distance(new Vector3(8f, 0f, 20f), camp.GetAllSpawnedEnemies()[1].transform.position) < 1.5f);
        field.Host.StepSeconds(1f);
        Assert.Equal(3, camp.LivingCount());
        // The rush is over by now, but an enemy that has been triggered may still be boosted, so
        // the check fails just for a boost without a trigger.
        Assert.False(first.characterMovement.IsBoosted && !first.enemyBrain!.isTriggered);
    }

    [Fact]
    public void After_a_respawn_the_trap_ignores_the_player_for_five_seconds_and_never_refills_on_its_own()
    {
        using var field = new EnemyField();
        Player player = field.Arena.SpawnPlayer(new Vector3(0f, 0f, -20f));
        TrapSpawner camp = Trap(0.2f);
        camp.gameObject.SetActive(true);
        field.Host.StepSeconds(0.3f);
        camp.OnPlayerRespawn();
        Assert.False(camp.IsWatching);
        player.Teleport(new Vector3(0f, 0f, 10f));
        // 4.8 s and then 5.8 s bracket the 5 s of deafness, with the player in range the whole
        // time.
        field.Host.StepSeconds(4.8f);
        Assert.Equal(0, camp.LivingCount());
        field.Host.StepSeconds(1f);
        Assert.True(camp.LivingCount() > 0);

        field.Host.StepSeconds(1f);
        foreach (Enemy e in camp.GetAllSpawnedEnemies())
            e.Die();
        // Twelve seconds is far longer than the 0.2 s wait, so a refill that started by itself
        // would have shown.
        field.Host.StepSeconds(12f);
        Assert.False(camp.IsRefillPending);
    }

    private const string ProxiedGruntPath = "Tests/ProxiedGrunt";

    // A grunt as the level builds it: it carries the proximity proxy the player's activator switches.
    private static Enemy ProxiedGrunt()
    {
        // The path is registered once and reused, because a second call finds it already there.
        if (!Prefabs.IsRegistered(ProxiedGruntPath))
        {
            FighterKind kind = CastTuning.Load().Kind("Grunt")!;
            Prefabs.Register(ProxiedGruntPath, () => FighterFactory.SleepAwayFromPlayer(FighterFactory.BuildEnemy(kind), kind).gameObject);
        }
        Enemy grunt = Prefabs.Get(ProxiedGruntPath)!.GetComponent<Enemy>()!;
        Assert.True(grunt.enemyActivatable, "the cast's grunt has no proximity proxy");
        return grunt;
    }

    private static void PostProxiedGrunt(EnemySpawner camp, Vector3 at)
    {
        var post = new GameObject("Post").AddComponent<PreOrganizedEnemyContainer>();
        post.transform.SetParent(camp.transform, false);
        // Set after parenting, so the post ends at this world position wherever the camp stands.
        post.transform.position = at;
        post.prefab = ProxiedGrunt();
        camp.enemyContainers.Add(post);
    }

    [Fact]
    public void Released_enemies_out_of_the_players_reach_stay_on_through_their_proxys_start_check_where_a_camps_are_switched_off()
    {
        using var field = new EnemyField();
        // The arena's player carries no activator: every proxy is out of its reach.
        Player player = field.Arena.SpawnPlayer(new Vector3(0f, 0f, -20f));
        TrapSpawner trap = Trap(5f);
        PostProxiedGrunt(trap, new Vector3(0f, 0f, 14f));
        trap.gameObject.SetActive(true);
        EnemySpawner camp = EnemyField.Camp<EnemySpawner>(new Vector3(-20f, 0f, -10f), 5f, activate: false, areaSize: 4f, new EnemySpawnData(EnemyField.Grunt, 1, 0, 0));
        PostProxiedGrunt(camp, new Vector3(-20f, 0f, -10f));
        camp.gameObject.SetActive(true);
        field.Host.StepSeconds(0.5f);
        player.Teleport(new Vector3(0f, 0f, 8f));
        field.Host.StepSeconds(0.3f);
        Enemy released = trap.GetAllSpawnedEnemies()[0];
        Enemy camper = camp.GetAllSpawnedEnemies()[0];
        Assert.True(released.enemyActivatable!.ignoreStartCheck);
        Assert.False(camper.enemyActivatable!.ignoreStartCheck);

        // Outlasts the two-second rush, so the camp's grunt has been through its start check and
        // the trap's grunt has lost its exemption.
        field.Host.StepSeconds(3f);
        Assert.False(camper.gameObject.activeSelf);
        Assert.True(released.gameObject.activeSelf);
        // The skip ends with the rush; the check it skipped does not come back.
        Assert.False(released.enemyActivatable.ignoreStartCheck);
        field.Host.StepSeconds(3f);
        Assert.True(released.gameObject.activeSelf);
    }
}
