/*
 * Plays the first level to check two health displays: the boss's bar on the HUD and the badge
 * above an ordinary enemy. The boss tests warp the player near the boss or away from it, and the
 * badge tests change the enemy's health directly; both then step long enough for the tweens to
 * finish. A kill takes two calls, GetDamage to empty the health and then TryToKill.
 */
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;

namespace Korvath.Tests.game.combat;

/// <summary>The HUD's boss bar in the level (shown when the player engages the boss, filled by its health, hidden again) and the enemies' badges following their bars.</summary>
public sealed class BossBarAndBadgeTests
{
    /// <summary>
    /// Relies on the level holding a boss: with none, the index throws.
    /// </summary>
    private static Boss FindBoss() => EngineObject.FindObjectsByType<Boss>()[0];

    [Fact]
    public void The_boss_drives_the_hud_bar_which_opens_near_it_fills_down_to_the_floor_and_closes_when_the_player_leaves()
    {
        using var run = new Level1Run();
        Boss boss = FindBoss();
        HealthBar hudBar = UIController.Instance!.bossHealthBarUIController!.healthBar!;
        var health = (BossHealthController)boss.characterHealthController!;
        // The boss's health controller writes straight to the HUD's own bar, so damage to the boss
        // needs no further link to show there.
        Assert.Same(hudBar, health.healthBar);
        Assert.False(hudBar.IsOpened);
        Assert.False(hudBar.container!.activeSelf);

        run.Movement.agent!.Warp(boss.transform.position + new Vector3(0f, 0f, -8f));
        run.Host.StepSeconds(1f);
        Assert.True(hudBar.IsOpened);
        Assert.True(hudBar.container.activeSelf);
        Assert.Equal(1f, hudBar.container.transform.localScale.X, 2);
        Assert.Equal("Gravel King", hudBar.nameText!.text);

        // Half the health shows as more than half a bar, so the fill is not the plain ratio of
        // health.
        health.GetDamage(health.health / 2);
        Assert.InRange(hudBar.fill!.fillAmount, 0.55f, 0.6f);
        // One point is left, so the boss is still alive and the bar rests on MinFill instead of
        // looking empty.
        health.GetDamage(health.health - 1);
        Assert.Equal(BossHealthController.MinFill, hudBar.fill.fillAmount, 2);

        run.Movement.agent.Warp(new Vector3(0f, 0f, -26f));
        run.Host.StepSeconds(1f);
        Assert.False(hudBar.IsOpened);
        Assert.False(hudBar.container.activeSelf);
    }

    [Fact]
    public void The_boss_bar_closes_when_the_boss_falls_and_stays_closed_with_the_player_near()
    {
        using var run = new Level1Run();
        Boss boss = FindBoss();
        HealthBar hudBar = UIController.Instance!.bossHealthBarUIController!.healthBar!;
        run.Movement.agent!.Warp(boss.transform.position + new Vector3(0f, 0f, -8f));
        run.Host.StepSeconds(1f);
        Assert.True(hudBar.IsOpened);
        CharacterHealthController health = boss.characterHealthController!;
        health.GetDamage(health.health);
        health.TryToKill(Vector3.UnitZ, boss.transform.position);
        // The player has not moved from the 8 m at which the bar opened, so only the boss's death
        // can close it.
        run.Host.StepSeconds(1f);
        Assert.False(hudBar.IsOpened);
        Assert.False(hudBar.container!.activeSelf);
    }

    [Fact]
    public void An_enemys_badge_rises_over_its_bar_while_the_bar_shows_and_drops_back_when_it_hides()
    {
        using var run = new Level1Run();
        // A search for Enemy can return the boss too, and the boss uses the HUD bar, so it is
        // filtered out.
        Enemy grunt = Array.Find(EngineObject.FindObjectsByType<Enemy>(), e => e is not Boss)!;
        EnemyLevelShower badge = grunt.enemyLevelShower!;
        HealthBar bar = grunt.characterHealthController!.healthBar!;
        run.Host.StepSeconds(1f);
        Assert.Equal(badge.normalPosition, badge.container!.localPosition.Y, 1);

        grunt.characterHealthController.GetDamage(1);
        Assert.True(bar.IsOpened);
        run.Host.StepSeconds(0.7f);
        Assert.Equal(badge.healthBarPosition, badge.container.localPosition.Y, 1);

        // The bar closes when the enemy heals back (the player's respawn heals every enemy).
        grunt.characterHealthController.Reset();
        Assert.False(bar.IsOpened);
        // The badge holds its raised place for a while after the bar has closed: still up at 0.3
        // s, and down by 1.3 s.
        run.Host.StepSeconds(0.3f);
        Assert.Equal(badge.healthBarPosition, badge.container.localPosition.Y, 1);
        run.Host.StepSeconds(1f);
        Assert.Equal(badge.normalPosition, badge.container.localPosition.Y, 1);
    }

    [Fact]
    public void A_dead_enemys_badge_pops_out_and_its_widgets_go_with_the_body()
    {
        using var run = new Level1Run();
        Enemy grunt = Array.Find(EngineObject.FindObjectsByType<Enemy>(), e => e is not Boss)!;
        EnemyLevelShower badge = grunt.enemyLevelShower!;
        run.Host.StepSeconds(1f);
        CharacterHealthController health = grunt.characterHealthController!;
        health.GetDamage(health.health);
        health.TryToKill(Vector3.UnitZ, grunt.transform.position);
        run.Host.StepSeconds(0.7f);
        Assert.Equal(0f, badge.container!.localScale.X, 2);
        run.Host.StepSeconds(10f);
        // An engine object converts to false once destroyed, though the C# reference is not null,
        // so this checks destruction and not the variable.
        Assert.False(grunt);
        Assert.False(badge);
    }
}
