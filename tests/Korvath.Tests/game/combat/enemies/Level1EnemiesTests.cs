/*
 * Loads Level1 and compares its enemies, traps and climbing wall with the tuning they are built
 * from. Expected counts, keys and positions are read from Level1EnemiesTuning rather than written
 * here, so retuning the level does not by itself break the tests. One test checks the tuning data
 * itself, since a wrong key or too few points would otherwise surface only as a badly filled camp.
 * The rest step the run and watch camps, brains and the player's climb.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Traps;
using Korvath.Content.Scenes;
using Korvath.Engine;

namespace Korvath.Tests.game.combat.enemies;

/// <summary>Level1's enemy field as built from its tuning, and the cast's enemies with their brains.</summary>
public sealed class Level1EnemiesTests
{
    [Fact]
    public void The_north_east_field_fills_its_camps_and_boss_camp_from_the_shipped_tuning()
    {
        using var run = new Level1Run();
        run.Host.StepSeconds(1.5f);
        Level1EnemiesTuning tuning = Level1EnemiesTuning.Load();
        var camps = new List<EnemySpawner>(EngineObject.FindObjectsByType<EnemySpawner>());

        foreach (CampTuning t in tuning.camps)
        {
            EnemySpawner camp = camps.Find(c => c.key == t.key)!;
            Assert.NotNull(camp);
            // A camp's expected strength is the sum over its lines: lines of 3 and 2 grunts must
            // give 5 living enemies.
            int total = t.spawnList.Sum(l => l.count);
            Assert.Equal(total, camp.LivingCount());
            Assert.All(camp.GetAllSpawnedEnemies(), e => Assert.True(e.enemyBrain!.isInit));
        }
        var boss = (BossSpawner)camps.Find(c => c is BossSpawner && c.key == tuning.bossCamp.key)!;
        Assert.NotNull(boss.GetBoss());
        // The boss is one of the counted enemies, so this total covers both the boss and its
        // escorts.
        Assert.Equal(tuning.bossCamp.spawnList.Sum(l => l.count), boss.LivingCount());
        Assert.Single(EngineObject.FindObjectsByType<Bridge>(), b => b.key == tuning.bridge.key);
        Assert.NotEmpty(EngineObject.FindObjectsByType<LandMine>());
        Assert.NotNull(run.Player.GetComponent<PlayerGroundChecker>());
    }

    [Fact]
    public void The_casts_enemies_wake_their_brains_and_a_grunt_turns_on_the_player_in_the_war_stance()
    {
        using var run = new Level1Run();
        var cast = new List<Enemy>();
        // Camp enemies have a brain that points to their spawner. The ones without it were placed
        // with the cast.
        foreach (Enemy e in EngineObject.FindObjectsByType<Enemy>())
            if (!e.enemyBrain!.belongedSpawner)
                cast.Add(e);
        Assert.NotEmpty(cast);
        Assert.All(cast, e => Assert.True(e.enemyBrain!.isInit));

        Enemy grunt = cast.Find(e => e.enemyBrain is not BossBrain)!;
        // Five metres away and with the war stance on, the player is a target the grunt should
        // notice within the limit.
        run.Movement.agent!.Warp(grunt.transform.position + new Vector3(0f, 0f, -5f));
        run.Player.SetForWar(true);
        Assert.True(run.Host.RunUntil(() => grunt.enemyBrain!.isTriggered, 120));
    }

    [Fact]
    public void Every_line_of_the_shipped_field_names_an_enemy_the_manager_knows_with_a_sound_level_range()
    {
        using var run = new Level1Run();
        Level1EnemiesTuning tuning = Level1EnemiesTuning.Load();
        var lines = new List<SpawnLineTuning>();
        foreach (CampTuning c in tuning.camps)
            lines.AddRange(c.spawnList);
        lines.AddRange(tuning.bossCamp.spawnList);
        lines.AddRange(tuning.trapCamp.spawnList);
        Assert.NotEmpty(lines);
        Assert.All(lines, l =>
        {
            Assert.NotNull(EnemyManager.GetEnemyPrefab(l.enemyKey));
            Assert.True(l.count > 0);
            Assert.InRange(l.minLevel, 0, l.maxLevel);
        });
        // Each trap camp enemy needs a point of its own. In the boss camp the boss does not use an
        // escort point, hence the + 1: three points are enough for a boss and three escorts.
        Assert.True(tuning.trapCamp.points.Count >= tuning.trapCamp.spawnList.Sum(l => l.count));
        Assert.True(tuning.bossCamp.escortPoints.Count + 1 >= tuning.bossCamp.spawnList.Sum(l => l.count));
    }

    [Fact]
    public void Walking_into_the_climbing_wall_climbs_it_and_pushing_on_at_the_top_lands_the_player_beyond_it()
    {
        using var run = new Level1Run();
        Level1EnemiesTuning tuning = Level1EnemiesTuning.Load();
        Vector3 wall = Level1EnemiesTuning.Point(tuning.wall.center);
        WallClimber climber = run.Player.GetComponent<WallClimber>()!;
        // Starts 2.5 metres short of the wall's centre on the -Z side, so pushing the stick
        // forward walks straight into it.
        run.Movement.agent!.Warp(wall + new Vector3(0f, 0f, -2.5f));
        run.Host.StepFrames(2);

        run.Host.Input.SetJoystick("Movement", 0f, 1f);
        Assert.True(run.Host.RunUntil(() => climber.isClimbing, 240), "never climbed; at " + run.Player.transform.position);
        // While climbing, the player cannot be locked as a target and the navigation agent is off,
        // since the climb leaves the ground.
        Assert.False(run.Player.targetable!.CanBeLocked);
        Assert.False(run.Movement.agent.enabled);
        // The stick is still held forward here; that push is what carries the player over the top.
        Assert.True(run.Host.RunUntil(() => !climber.isClimbing, 600), "stuck on the wall at " + run.Player.transform.position);
        run.Host.Input.SetJoystick("Movement", 0f, 0f);
        run.Host.StepSeconds(0.6f);

        // Past the far face, not merely past the centre: a wall at z = 10 that is 1 metre thick
        // asks for z above 10.5. After the landing the agent must be on again and movement
        // unlocked.
        Assert.True(run.Player.transform.position.Z > wall.Z + tuning.wall.thicknessMetres * 0.5f, "landed at " + run.Player.transform.position);
        Assert.True(run.Movement.agent.enabled);
        Assert.False(run.Movement.isMovementLocked);
    }
}
