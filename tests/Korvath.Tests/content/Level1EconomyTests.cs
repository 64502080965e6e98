using _Game.Scripts.Scripts_Korvath;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Tests.framework.boot;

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
        int xpBefore = XpManager.CurrentXp + XpManager.CurrentLevel * 100000;

        burst.Burst();
        run.Host.StepSeconds(8f);

        Assert.Equal(before + 12f, CurrencyManager.TotalCoin, 3);
        Assert.True(XpManager.CurrentXp + XpManager.CurrentLevel * 100000 > xpBefore, "the orbs brought no experience");
    }
}
