using System.Globalization;
using _Game.Scripts.Scripts_Korvath;
using Korvath.Content.Scenes;
using Korvath.Engine;

namespace Korvath.Tests.game.combat.enemies;

/// <summary>The health bar and level badge of the enemies Level1's camps make: camps, the boss camp and the ambush.</summary>
public sealed class CampEnemyWidgetsTests
{
    private static List<Enemy> CampEnemies()
    {
        var all = new List<Enemy>();
        foreach (EnemySpawner camp in EngineObject.FindObjectsByType<EnemySpawner>())
            all.AddRange(camp.GetAllSpawnedEnemies());
        return all;
    }

    // What a player sees over a camp's enemy: its level from 1 on the badge, on the floating canvas; a bar of
    // its own over an enemy, the HUD's boss bar for a boss.
    private static void AssertWidgets(Enemy enemy, Transform canvas, HealthBar hudBar)
    {
        EnemyLevelShower? badge = enemy.enemyLevelShower;
        Assert.True(badge, enemy.name + " has no level badge");
        Assert.Equal((enemy.level + 1).ToString(CultureInfo.InvariantCulture), badge!.text!.text);
        Assert.Same(canvas, badge.transform.parent);
        HealthBar? bar = enemy.characterHealthController!.healthBar;
        Assert.True(bar, enemy.name + " has no health bar");
        if (enemy is Boss)
        {
            Assert.Same(hudBar, bar);
        }
        else
        {
            Assert.NotSame(hudBar, bar);
            Assert.Same(badge.transform, bar!.transform.parent);
        }
    }

    [Fact]
    public void Every_enemy_of_the_camps_and_the_boss_camp_shows_its_level_and_a_health_bar()
    {
        using var run = new Level1Run();
        run.Host.StepSeconds(1.5f);
        Transform canvas = MiniGameManager.Instance!.worldToUiCanvas!;
        HealthBar hudBar = UIController.Instance!.bossHealthBarUIController!.healthBar!;
        List<Enemy> enemies = CampEnemies();
        Assert.Contains(enemies, e => e is Boss);
        Assert.Contains(enemies, e => e is not Boss);
        Assert.All(enemies, e => AssertWidgets(e, canvas, hudBar));

        // A hit opens the grunt's own bar; once the body has sunk away its widgets are gone too.
        Enemy grunt = enemies.Find(e => e is not Boss)!;
        HealthBar bar = grunt.characterHealthController!.healthBar!;
        EnemyLevelShower badge = grunt.enemyLevelShower!;
        grunt.characterHealthController.GetDamage(1);
        Assert.True(bar.IsOpened);
        CharacterHealthController health = grunt.characterHealthController;
        health.GetDamage(health.health);
        health.TryToKill(Vector3.UnitZ, grunt.transform.position);
        run.Host.StepSeconds(10f);
        Assert.False(grunt);
        Assert.False(badge);
    }

    [Fact]
    public void The_ambushs_enemies_show_their_level_and_a_health_bar_from_the_moment_they_rush_out()
    {
        using var run = new Level1Run();
        Level1EnemiesTuning tuning = Level1EnemiesTuning.Load();
        TrapSpawner trap = Array.Find(EngineObject.FindObjectsByType<TrapSpawner>(), t => t.key == tuning.trapCamp.key)!;
        run.Movement.agent!.Warp(Level1EnemiesTuning.Point(tuning.trapCamp.center));
        Assert.True(run.Host.RunUntil(() => trap.LivingCount() > 0, 120));
        AssertWidgets(trap.GetAllSpawnedEnemies()[0], MiniGameManager.Instance!.worldToUiCanvas!, UIController.Instance!.bossHealthBarUIController!.healthBar!);
    }
}
