/*
 * Checks that rewards in the level reach the player: a loot burst fills the wallet, a beaten
 * enemy's orbs become experience, and a carried boat part unfolds its bar. The first test goes
 * through the whole boot, while the others start from Level1Run. Each one acts, steps the host
 * until pickups or bar movement have had time to finish, and then compares the result with the
 * state before.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Engine.UI;
using Korvath.Tests.framework.boot;
using Korvath.Tests.game.combat;

namespace Korvath.Tests.content;

public sealed class Level1EconomyTests
{
    [Fact]
    public void In_the_booted_level_a_loot_burst_reaches_the_wallet_through_the_magnet_and_lights_the_coin_bar()
    {
        using var folder = new DataFolder();
        using var run = new BootRun(folder.Path);
        run.BootToFirstFrame();
        run.Host.StepFrames(30);

        LootBurstDebugKey burst = Assert.Single(EngineObject.FindObjectsByType<LootBurstDebugKey>());
        Assert.Equal(Level1Economy.LootBurstKey, burst.key);
        CurrencyManager wallet = CurrencyManager.Instance!;
        Assert.Equal(10, wallet.currencyItemsMap.Count);
        Assert.NotNull(GameUIManager.Instance!.GetActiveCurrencyBarIcon(CurrencyTypes.Coin));
        float before = CurrencyManager.TotalCoin;
        // Folds level and experience into one number so that a level-up still counts as a gain:
        // level 1 with 90 gives 100090, level 2 with 5 gives 200005.
        int xpBefore = XpManager.CurrentXp + XpManager.CurrentLevel * 100000;

        burst.Burst();
        run.Host.StepSeconds(8f);

        Assert.Equal(before + 12f, CurrencyManager.TotalCoin, 3);
        Assert.True(XpManager.CurrentXp + XpManager.CurrentLevel * 100000 > xpBefore, "the orbs brought no experience");
    }

    [Fact]
    public void A_beaten_enemy_drops_orbs_that_fly_into_the_player_with_its_experience()
    {
        using var run = new Level1Run();
        run.Host.StepSeconds(1.5f);
        // Requires a positive xpToGet, because a worth of zero would let the final check pass
        // without any gain.
        Enemy grunt = EngineObject.FindObjectsByType<Enemy>().First(e => e.isAlive && e is not Boss && e.GetComponent<EnemyXpHandler>() is { xpToGet: > 0 });
        int worth = grunt.GetComponent<EnemyXpHandler>()!.xpToGet;
        int level = XpManager.CurrentLevel, xp = XpManager.CurrentXp;

        grunt.characterHealthController!.GetDamage(grunt.characterHealthController.health);
        grunt.characterHealthController.TryToKill(Vector3.UnitZ, grunt.transform.position);
        // Seeing an orb first matters: the later check that none are left would also pass if none
        // had dropped.
        Assert.True(run.Host.RunUntil(() => EngineObject.FindObjectsByType<_Game.Scripts.Scripts_Korvath.Experience.ExperienceBall>().Length > 0, 120), "no orb dropped");
        run.Host.StepSeconds(8f);

        Assert.Empty(EngineObject.FindObjectsByType<_Game.Scripts.Scripts_Korvath.Experience.ExperienceBall>());
        // After a level-up the experience count may be lower than before, so a higher level is
        // accepted on its own.
        Assert.True(XpManager.CurrentLevel > level || XpManager.CurrentXp >= xp + worth, $"experience {xp} -> {XpManager.CurrentXp} at level {level} -> {XpManager.CurrentLevel}, worth {worth}");
    }

    [Fact]
    public void The_carried_boat_part_unfolds_its_bar_and_the_bar_folds_away_when_it_is_given()
    {
        using var run = new Level1Run();
        run.Host.StepSeconds(1.5f);
        UniqueCurrencyBar bar = EngineObject.FindObjectsByType<UniqueCurrencyBar>().Single(b => b._currencyTypes == CurrencyTypes.Anchor);
        RectTransform rect = RectTransform.Of(bar.gameObject);
        Assert.Equal(0f, rect.sizeDelta.Y, 2);

        CurrencyManager.EarnCurrency(CurrencyTypes.Anchor, 1f);
        // Half a second lets the bar finish unfolding before its height is compared to two
        // decimals.
        run.Host.StepSeconds(0.5f);
        Assert.Equal(UniqueCurrencyBar.OpenedHeight, rect.sizeDelta.Y, 2);
        Assert.Equal("1 / 1", bar.text!.text);

        CurrencyManager.SpendCurrency(CurrencyTypes.Anchor, 1f);
        run.Host.StepSeconds(0.5f);
        Assert.Equal(0f, rect.sizeDelta.Y, 2);
    }
}
