using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using Korvath.Engine.Cameras;

namespace Korvath.Tests.game.combat;

/// <summary>The player's health bar in the first level: hidden until an enemy's hit opens it over the player's head, closed when the player falls.</summary>
public sealed class PlayerHealthBarTests
{
    private static List<Enemy> CampEnemies()
    {
        var all = new List<Enemy>();
        foreach (EnemySpawner camp in EngineObject.FindObjectsByType<EnemySpawner>())
            foreach (Enemy e in camp.GetAllSpawnedEnemies())
                if (e is not Boss && e.isAlive)
                    all.Add(e);
        return all;
    }

    [Fact]
    public void An_enemys_hit_opens_the_players_bar_over_its_head_with_the_health_left_and_a_fall_closes_it()
    {
        using var run = new Level1Run();
        run.Host.StepSeconds(1.5f);
        CharacterHealthController health = run.Player.characterHealthController!;
        HealthBar bar = health.healthBar!;
        Assert.True(bar, "the player has no health bar");
        Assert.Same(MiniGameManager.Instance!.worldToUiCanvas, bar.transform.parent!.parent);
        Assert.False(bar.IsOpened);
        Assert.False(bar.container!.activeInHierarchy);

        // Into the nearest camp, ready for war as a stage's door makes the player: its enemies shoot.
        Enemy grunt = CampEnemies().OrderBy(e => Vector3.Distance(e.transform.position, run.Player.transform.position)).First();
        Vector3 away = Vector3.Normalize(run.Player.transform.position - grunt.transform.position);
        run.Movement.agent!.Warp(grunt.transform.position + away * 4f);
        run.Player.SetForWar(true);
        int full = health.StartHealth;
        Assert.True(run.Host.RunUntil(() => health.health < full, 60 * 20), "no enemy hit the player");
        Assert.True(bar.IsOpened);
        run.Host.StepSeconds(0.8f);
        Assert.True(bar.container.activeInHierarchy);
        Assert.Equal((float)health.health / full, bar.fill!.fillAmount, 2);

        // Over the player's head on the screen.
        Camera camera = Camera.main!;
        Vector3 feet = camera.WorldToScreenPoint(run.Player.transform.position);
        Vector3 head = camera.WorldToScreenPoint(run.Player.transform.position + Vector3.UnitY * 1.8f);
        Vector3 at = bar.container.transform.position;
        Assert.InRange(at.X, feet.X - 40f, feet.X + 40f);
        Assert.True(at.Y > head.Y, $"the bar at {at} is not over the head at {head}");

        // The camp beats the player: its fall closes the bar.
        Assert.True(run.Host.RunUntil(() => health.health <= 0, 60 * 90), "the camp did not beat the player");
        Assert.False(bar.IsOpened);
    }
}
