/*
 * Checks how an enemy camp spawns, refills and gets stronger, and how it handles move points and
 * tag locks. Most tests build a camp through EnemyField.Camp, step the host and compare living
 * enemies with SpawnCount, which goes up by one per wave. A camp made with activate false can
 * still be given a stage, areas or points before it starts. The step lengths are chosen just below
 * or above a delay, so changing a delay means changing them too.
 */
using _Game.Scripts.Play;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using Korvath.Tests.game.services.data;

namespace Korvath.Tests.game.combat.enemies;

/// <summary>Camps: waves in list order, the refill after a full clear, the stage multipliers, remote spawn lists and the point grid.</summary>
public sealed class CampTests
{
    [Fact]
    public void A_camp_of_three_and_two_spawns_the_first_kind_then_the_second_one_every_five_hundredths()
    {
        using var field = new EnemyField();
        var camp = EnemyField.Camp<EnemySpawner>(new Vector3(0f, 0f, 10f), 5f, activate: true, areaSize: 8f,
            new EnemySpawnData(EnemyField.Grunt, 3, 0, 0), new EnemySpawnData(EnemyField.Brute, 2, 0, 0));
        var times = new List<float>();
        // Forty frames are about 0.67 seconds, while five spawns 0.05 apart need about 0.2, so the
        // limit ends the loop only if the camp stalls.
        for (int frame = 0; frame < 40 && times.Count < 5; frame++)
        {
            field.Host.Step(1f / 60f);
            // Two enemies that appear in one frame get the same time, which the interval check
            // below would then reject.
            while (times.Count < camp.LivingCount())
                times.Add(Time.time);
        }

        List<Enemy> made = EnemyField.Children(camp);
        Assert.Equal([EnemyField.Grunt, EnemyField.Grunt, EnemyField.Grunt, EnemyField.Brute, EnemyField.Brute], made.ConvertAll(EnemyField.KeyOf));
        // A spawn can only happen on a frame, so a gap may run over 0.05 by up to one frame of
        // 1/60 second.
        for (int i = 1; i < times.Count; i++)
            Assert.InRange(times[i] - times[i - 1], 0.049f, 0.051f + 1f / 60f);
        // Both kinds belong to one wave, so five enemies still count as a single spawn.
        Assert.Equal(1, camp.SpawnCount);
    }

    [Fact]
    public void Only_a_full_clear_starts_a_refill_and_every_refill_waits_the_camps_one_fixed_time()
    {
        using var field = new EnemyField();
        var camp = EnemyField.Camp<EnemySpawner>(new Vector3(0f, 0f, 10f), 2f, activate: true, areaSize: 8f,
            new EnemySpawnData(EnemyField.Grunt, 3, 0, 0), new EnemySpawnData(EnemyField.Brute, 2, 0, 0));
        field.Host.StepSeconds(0.5f);
        Assert.Equal(5, camp.LivingCount());

        for (int round = 0; round < 2; round++)
        {
            List<Enemy> living = camp.GetAllSpawnedEnemies();
            for (int i = 0; i < 4; i++)
                living[i].Die();
            // Three seconds are longer than the refill time of two, so one survivor is shown to
            // hold the refill back and not just to delay it.
            field.Host.StepSeconds(3f);
            Assert.False(camp.IsRefillPending);
            Assert.Equal(1, camp.LivingCount());

            // The last death starts the refill at once, without a frame in between.
            living[4].Die();
            Assert.True(camp.IsRefillPending);
            field.Host.StepSeconds(1.9f);
            Assert.Equal(0, camp.LivingCount());
            // The total is now 2.4 seconds: two of waiting, about 0.2 for the five spawns and a
            // little to spare.
            field.Host.StepSeconds(0.5f);
            Assert.Equal(5, camp.LivingCount());
            // The first wave counts as 1, so the count is 2 after round 0 and 3 after round 1.
            Assert.Equal(round + 2, camp.SpawnCount);
        }
    }

    /// <summary>
    /// The list starts at the second wave: wave 2 takes entry 0, which is 1.2, and wave 3 takes
    /// entry 1, which is 1.5. Wave 5 would need entry 3 and falls back to the last one.
    /// </summary>
    [Theory]
    [InlineData(2, 1.2f)]
    [InlineData(3, 1.5f)]
    [InlineData(5, 1.5f)]
    public void A_later_wave_of_a_stage_two_camp_takes_the_remote_multiplier_at_its_place_or_the_last(int wave, float expected)
    {
        using var field = new EnemyField();
        RemoteManager.Instance!.KorvathRemoteConfig = new KorvathRemoteConfig
        {
            stagePowerUpMultipliers = new Dictionary<StageTypes, List<float>> { [StageTypes.Stage2] = [1.2f, 1.5f] },
        };
        var camp = EnemyField.Camp<EnemySpawner>(Vector3.Zero, 1f, activate: false, areaSize: 8f, new EnemySpawnData(EnemyField.Grunt, 1, 0, 0));
        camp.stageType = StageTypes.Stage2;
        Assert.Equal(expected, camp.WaveMultiplier(wave));
        // Stage1 has no list in the config, so the answer is null and not a multiplier of 1.
        camp.stageType = StageTypes.Stage1;
        Assert.Null(camp.WaveMultiplier(wave));
    }

    [Fact]
    public void The_third_wave_is_stronger_by_its_multiplier_and_a_player_respawn_brings_the_camp_back_to_one()
    {
        using var field = new EnemyField();
        RemoteManager.Instance!.KorvathRemoteConfig = new KorvathRemoteConfig
        {
            stagePowerUpMultipliers = new Dictionary<StageTypes, List<float>> { [StageTypes.Stage2] = [1.2f, 1.5f] },
        };
        field.Arena.SpawnPlayer(new Vector3(0f, 0f, -25f));
        var camp = EnemyField.Camp<EnemySpawner>(new Vector3(0f, 0f, 10f), 1f, activate: false, areaSize: 8f, new EnemySpawnData(EnemyField.Grunt, 1, 0, 0));
        // The stage is set while the camp is still off, so it is known before the first wave.
        camp.stageType = StageTypes.Stage2;
        camp.gameObject.SetActive(true);
        field.Host.StepSeconds(0.2f);
        int baseHealth = camp.GetAllSpawnedEnemies()[0].characterHealthController!.StartHealth;

        for (int wave = 2; wave <= 3; wave++)
        {
            // One death clears this camp of one, and 1.3 seconds cover its one-second refill. Two
            // rounds lead to wave 3.
            camp.GetAllSpawnedEnemies()[0].Die();
            field.Host.StepSeconds(1.3f);
        }
        Assert.Equal(3, camp.SpawnCount);
        Enemy third = camp.GetAllSpawnedEnemies()[0];
        // The multiplier applies to the base health and does not build on the wave before: 1.5
        // times, not 1.2 x 1.5 = 1.8. One point either way allows for rounding.
        Assert.InRange(third.characterHealthController!.StartHealth, (int)(baseHealth * 1.5f) - 1, (int)(baseHealth * 1.5f) + 1);

        camp.OnPlayerRespawn();
        Assert.Equal(1, camp.SpawnCount);
        // The living enemy is brought back to its base health in place; the same object is checked
        // before and after.
        Assert.Equal(baseHealth, third.characterHealthController.StartHealth);
    }

    [Fact]
    public void A_remote_spawn_list_replaces_the_shipped_one_before_the_camps_first_frame_and_a_broken_one_is_skipped()
    {
        using var remote = new RemoteValues(new Dictionary<string, object?>
        {
            ["camp_remote"] = "[{\"enemy_key\":\"enemy_brute\",\"count\":2,\"min_level\":1,\"max_level\":1}]",
            ["camp_broken"] = "{not a list",
        });
        using var arena = new CombatArena();
        var replaced = EnemyField.Camp<EnemySpawner>(new Vector3(-10f, 0f, 10f), 5f, activate: true, areaSize: 6f, new EnemySpawnData(EnemyField.Grunt, 3, 0, 0));
        replaced.key = "camp_remote";
        var kept = EnemyField.Camp<EnemySpawner>(new Vector3(10f, 0f, 10f), 5f, activate: true, areaSize: 6f, new EnemySpawnData(EnemyField.Grunt, 1, 0, 0));
        kept.key = "camp_broken";
        // The manager is created after both keys are set and before the first frame, so the remote
        // list can be found by key and take effect before anything spawns.
        EnemyField.CreateManager([replaced, kept]);
        arena.Host.StepSeconds(0.5f);

        List<Enemy> remoteCamp = EnemyField.Children(replaced);
        Assert.Equal(2, remoteCamp.Count);
        Assert.All(remoteCamp, e => Assert.Equal(EnemyField.Brute, EnemyField.KeyOf(e)));
        Assert.All(remoteCamp, e => Assert.Equal(1, e.level));
        // The camp with the unreadable list keeps its own single grunt, and the log names its key.
        Assert.Single(EnemyField.Children(kept));
        Assert.Contains(arena.Host.Log.Entries, e => e.Message.Contains("camp_broken"));
    }

    [Fact]
    public void Four_move_points_for_four_enemies_are_replaced_by_a_grid_of_nine_in_every_area()
    {
        using var field = new EnemyField();
        var camp = EnemyField.Camp<EnemySpawner>(new Vector3(0f, 0f, 10f), 5f, activate: false, areaSize: 6f, new EnemySpawnData(EnemyField.Grunt, 4, 0, 0));
        camp.enemyAreas.Add(EnemyField.Area(camp.transform, 6f));
        camp.enemyAreas[1].transform.localPosition = new Vector3(10f, 0f, 0f);
        var old = new List<EnemyMovePoint>();
        for (int i = 0; i < 4; i++)
        {
            var point = new GameObject("Old").AddComponent<EnemyMovePoint>();
            old.Add(point);
            camp.availableEnemyMovePoints.Add(point);
        }
        camp.gameObject.SetActive(true);
        field.Host.StepFrames(2);

        Assert.All(old, p => Assert.False(p));
        // Points held by enemies move to the occupied list, so both lists together give the full
        // number: nine in each of two areas, 18.
        var all = new List<EnemyMovePoint>(camp.availableEnemyMovePoints);
        all.AddRange(camp.occupiedEnemyMovePoints);
        Assert.Equal(18, all.Count);
        List<EnemyMovePoint> first = all.FindAll(p => p.transform.parent == camp.enemyAreas[0].transform);
        Assert.Equal(9, first.Count);
        var locals = first.ConvertAll(p => p.transform.localPosition);
        // Points are children of their area and sit at -0.5, 0 and 0.5 in its local space, so the
        // area's own transform places them in the world.
        Assert.Contains(new Vector3(-0.5f, 0f, 0.5f), locals);
        Assert.Contains(new Vector3(0.5f, 0f, -0.5f), locals);
        Assert.Contains(new Vector3(0f, 0f, 0f), locals);
        Assert.All(first, p => Assert.Equal("EnemyPoint", p.name));
    }

    [Fact]
    public void An_enemy_that_gives_its_point_back_never_draws_it_again_while_another_is_free()
    {
        using var field = new EnemyField();
        // No spawn data is given, so no enemy draws a point and the three added here are the whole
        // supply.
        var camp = EnemyField.Camp<EnemySpawner>(Vector3.Zero, 5f, activate: false, areaSize: 0f);
        for (int i = 0; i < 3; i++)
            camp.availableEnemyMovePoints.Add(new GameObject("P" + i).AddComponent<EnemyMovePoint>());
        EnemyMovePoint held = camp.GetEnemyMovePoint()!;
        // Two other points are free at each draw. A draw that could repeat by chance would hardly
        // get through fifty rounds unnoticed.
        for (int i = 0; i < 50; i++)
        {
            camp.ReturnEnemyMovePoint(held);
            EnemyMovePoint next = camp.GetEnemyMovePoint()!;
            Assert.NotSame(held, next);
            held = next;
        }
    }

    [Fact]
    public void A_camp_switched_off_while_its_refill_waits_refills_after_it_is_switched_on_again()
    {
        using var field = new EnemyField();
        var camp = EnemyField.Camp<EnemySpawner>(new Vector3(0f, 0f, 10f), 1f, activate: true, areaSize: 6f, new EnemySpawnData(EnemyField.Grunt, 2, 0, 0));
        field.Host.StepSeconds(0.3f);
        foreach (Enemy e in camp.GetAllSpawnedEnemies())
            e.Die();
        camp.gameObject.SetActive(false);
        // The two seconds off are longer than the one-second refill, so the wait runs out while
        // the camp cannot spawn.
        field.Host.StepSeconds(2f);
        camp.gameObject.SetActive(true);
        // Long enough for a whole new wait of one second and both spawns, so the test does not
        // depend on whether the wait resumes or starts over.
        field.Host.StepSeconds(1.5f);
        Assert.Equal(2, camp.LivingCount());
    }

    [Fact]
    public void A_popped_tag_locks_its_kinds_tags_for_the_configured_time_also_on_newcomers_and_leaves_other_kinds_alone()
    {
        using var field = new EnemyField();
        OlvoStudio.Managers.GameManager.Instance!.allSettings = SettingsContainer.LoadShipped();
        float lockSeconds = OlvoStudio.Managers.GameManager.Instance.allSettings.lootPopSettings!.tagLockDuration;
        field.Arena.SpawnPlayer(new Vector3(0f, 0f, -25f));
        var camp = EnemyField.Camp<EnemySpawner>(new Vector3(0f, 0f, 10f), 1f, activate: true, areaSize: 8f,
            new EnemySpawnData(EnemyField.Grunt, 2, 0, 0), new EnemySpawnData(EnemyField.Brute, 1, 0, 0));
        field.Host.StepSeconds(0.5f);
        List<Enemy> all = camp.GetAllSpawnedEnemies();
        Enemy popped = all.Find(e => EnemyField.KeyOf(e) == EnemyField.Grunt)!;

        camp.OnTagPopped(popped);
        // Comparing the lock with the kind checks both sides at once: grunts must be locked and
        // the brute must not.
        Assert.All(all, e => Assert.Equal(EnemyField.KeyOf(e) == EnemyField.Grunt, e.enemyLootPopper!._tagLock));
        // A grunt spawned during the lock gets it at creation.
        foreach (Enemy e in all)
            e.Die();
        // 1.5 seconds cover the refill and its three spawns. The configured lock has to last
        // longer than that for the next check to hold.
        field.Host.StepSeconds(1.5f);
        List<Enemy> refilled = camp.GetAllSpawnedEnemies();
        Assert.All(refilled, e => Assert.Equal(EnemyField.KeyOf(e) == EnemyField.Grunt, e.enemyLootPopper!._tagLock));

        // A full lock time on top of the 1.5 seconds also outlasts a lock that began only when the
        // newcomers were made.
        field.Host.StepSeconds(lockSeconds);
        Assert.All(refilled, e => Assert.False(e.enemyLootPopper!._tagLock));
        Assert.Empty(camp.lockedEnemyMilitaryTagPoppers);
    }
}
