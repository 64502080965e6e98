/*
 * Checks the first level's upgrade shop and the tutorial hook tied to its first two upgrades.
 * UpgradeShopTests opens the popup directly, grants currency, calls a row's OnClick and reads back
 * levels, wallet and fill targets. A fresh shop stays under a spotlight until Speed and Hp are
 * both bought, so tests that want another row buy those two first. UpgradeTutorialHookTests
 * switches the shop off, sets levels through DataManager and clicks a lone
 * UpgradeTutorialController, using the tutorial's step count as the sign of a report.
 */
using _Game.Scripts.Scripts_Korvath.IAPShop;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.Upgrades;
using Korvath.Engine;
using Korvath.Tests.game.combat;

namespace Korvath.Tests.game.progression;

/// <summary>The upgrade shop of the first level: rows, buying, the fills, the last level and a short wallet.</summary>
public sealed class UpgradeShopTests
{
    private static UpgradeShopPopup Shop() => EngineObject.FindObjectsByType<UpgradeShopPopup>().Single();

    /// <summary>
    /// Single throws if the type has no row or more than one, so each lookup also checks that the
    /// shop lists it exactly once.
    /// </summary>
    private static UpgradeUIPart Row(UpgradeShopPopup shop, UpgradeTypes type) => shop.upgradeUIParts.Single(r => r.currentType == type);

    private static void Earn(CurrencyTypes type, float amount) => CurrencyManager.EarnCurrency(type, amount);

    [Fact]
    public void The_rows_appear_0_15_seconds_apart_and_the_fresh_shop_holds_the_player_until_speed_and_health_are_bought()
    {
        using var run = new Level1Run();
        UpgradeShopPopup shop = Shop();
        shop.Open();
        Assert.True(shop.isOpened);
        List<UpgradeUIPart> rows = shop.upgradeUIParts;
        Assert.True(rows[0].gameObject.activeSelf);
        Assert.False(rows[1].gameObject.activeSelf);
        // Row n appears n times 0.15 seconds after opening. At 0.16 row 1 is up and row 2, due at
        // 0.30, is not; the next step reaches 0.31 and brings it.
        run.Host.StepSeconds(0.16f);
        Assert.True(rows[1].gameObject.activeSelf);
        Assert.False(rows[2].gameObject.activeSelf);
        run.Host.StepSeconds(0.15f);
        Assert.True(rows[2].gameObject.activeSelf);
        run.Host.StepSeconds(0.15f * rows.Count);
        Assert.All(rows, r => Assert.True(r.gameObject.activeSelf));

        Assert.True(shop.lockableScrollRect!.IsInputLocked);
        Assert.False(shop.closeButton!.Enabled);
        Assert.True(shop.spotLighter!.isOpened);
        // The handler is called although its button is disabled, so the refusal to close must come
        // from the shop itself.
        shop.OnCloseButtonClicked();
        Assert.True(shop.isOpened);

        // Short of coins under the spotlight: nothing is spent and no top-up opens.
        Row(shop, UpgradeTypes.Speed).OnClick();
        Assert.Equal(0, DataManager.GetCurrentLevelOfPlayerUpgrade(UpgradeTypes.Speed));
        Assert.False(IAPManager.TopUp!.isOpened);

        // Exactly the price of both first levels, 40 for Speed and 50 for Hp, which is why the
        // wallet ends at zero.
        Earn(CurrencyTypes.Coin, 90f);
        Row(shop, UpgradeTypes.Speed).OnClick();
        // One of the two purchases is not enough: the spotlight has to stay until Hp is bought as
        // well.
        Assert.True(shop.spotLighter.isOpened);
        Row(shop, UpgradeTypes.Hp).OnClick();
        Assert.Equal(0f, CurrencyManager.TotalCoin, 3);
        Assert.False(shop.spotLighter.isOpened);
        Assert.False(shop.lockableScrollRect.IsInputLocked);
        Assert.True(shop.closeButton.Enabled);
        shop.OnCloseButtonClicked();
        Assert.False(shop.isOpened);
    }

    [Fact]
    public void A_buy_spends_the_cost_group_and_moves_only_its_fill_and_the_last_level_reads_MAX()
    {
        using var run = new Level1Run();
        UpgradeShopPopup shop = Shop();
        shop.Open();
        run.Host.StepSeconds(2f);
        // Large sums keep affordability out of the way, so the changes seen below come from costs
        // alone.
        Earn(CurrencyTypes.Coin, 100000f);
        Earn(CurrencyTypes.Bolt, 1000f);
        Earn(CurrencyTypes.Stone, 1000f);

        // Baselines for both fills. Speed counts towards neither, so its purchase must leave the
        // two values as they are.
        float dps = shop.DpsTarget, survival = shop.SurvivalTarget;
        Row(shop, UpgradeTypes.Speed).OnClick();
        Assert.Equal(dps, shop.DpsTarget, 4);
        Assert.Equal(survival, shop.SurvivalTarget, 4);

        float coins = CurrencyManager.TotalCoin;
        Row(shop, UpgradeTypes.Hp).OnClick();
        Assert.Equal(coins - 50f, CurrencyManager.TotalCoin, 3);
        Assert.True(shop.SurvivalTarget > survival);
        Assert.Equal(dps, shop.DpsTarget, 4);
        // Takes a new baseline after the health purchase, because crit chance must leave this fill
        // unchanged from here on.
        survival = shop.SurvivalTarget;

        // Crit chance costs coins and bolts: both are spent; only the attack fill moves.
        coins = CurrencyManager.TotalCoin;
        float bolts = CurrencyManager.Instance!.GetCurrentCurrencyAmount(CurrencyTypes.Bolt);
        Row(shop, UpgradeTypes.CritChance).OnClick();
        Assert.Equal(coins - 70f, CurrencyManager.TotalCoin, 3);
        Assert.Equal(bolts - 3f, CurrencyManager.Instance.GetCurrentCurrencyAmount(CurrencyTypes.Bolt), 3);
        Assert.True(shop.DpsTarget > dps);
        Assert.Equal(survival, shop.SurvivalTarget, 4);

        UpgradeUIPart hp = Row(shop, UpgradeTypes.Hp);
        // Hp is at level 1 already, so four of the ten clicks reach level 5 and the remaining six
        // must change nothing.
        for (int i = 0; i < 10; i++)
            hp.OnClick();
        Assert.Equal(5, DataManager.GetCurrentLevelOfPlayerUpgrade(UpgradeTypes.Hp));
        Assert.True(hp.IsMaxReached);
        Assert.Equal(UpgradeUIPart.MaxText, hp.costButton!.tmpText!.text);
        // The value text carries this marker while there is a next level to show. At the last
        // level it disappears, while the Speed row, still upgradable, keeps it.
        Assert.DoesNotContain(">>>", hp.valueText!.text);
        Assert.Contains(">>>", Row(shop, UpgradeTypes.Speed).valueText!.text);
    }

    [Theory]
    [InlineData(100f, 0f, CurrencyTypes.Stone, false)] // the shop sells no stone: the top-up refuses
    [InlineData(10f, 100f, CurrencyTypes.Coin, true)]
    public void A_short_wallet_opens_the_top_up_for_the_missing_currency(float coins, float stone, CurrencyTypes missing, bool lends)
    {
        using var run = new Level1Run();
        UpgradeShopPopup shop = Shop();
        // Pays exactly for Speed and Hp, which ends the spotlight and empties the wallet. What is
        // earned afterwards is then the case's own amounts, and the final coin check can compare
        // with coins alone.
        Earn(CurrencyTypes.Coin, 90f);
        shop.Open();
        run.Host.StepSeconds(2f);
        Row(shop, UpgradeTypes.Speed).OnClick();
        Row(shop, UpgradeTypes.Hp).OnClick();
        run.Host.StepSeconds(0.5f);
        Assert.False(shop.spotLighter!.isOpened);

        Earn(CurrencyTypes.Coin, coins);
        Earn(CurrencyTypes.Stone, stone);
        Row(shop, UpgradeTypes.Armor).OnClick();
        TopUpPanel topUp = IAPManager.TopUp!;
        // The refusal and the offer share one flag: the panel opens exactly when it can supply the
        // missing currency.
        Assert.Equal(lends, topUp.isOpened);
        Assert.Equal(lends, topUp.IsTopUpAble(missing));
        if (lends)
            Assert.All(topUp.CurrentOffers, o => Assert.Equal(missing, Assert.IsType<TradeOffer>(o).currencyType));
        // Opening the top-up is not a purchase: the armour level and the coins must be untouched
        // in both cases.
        Assert.Equal(0, DataManager.GetCurrentLevelOfPlayerUpgrade(UpgradeTypes.Armor));
        Assert.Equal(coins, CurrencyManager.TotalCoin, 3);
    }
}

/// <summary>The first-upgrade hook on the shop's speed and health buttons.</summary>
public sealed class UpgradeTutorialHookTests
{
    // Speed bought twice before health: the health purchase still reports (the hook stays until it has reported).
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(1, 0, false)]
    [InlineData(0, 1, false)]
    [InlineData(2, 1, true)]
    public void The_hook_reports_once_speed_and_health_both_have_a_level_and_only_then_removes_itself(int speed, int hp, bool reports)
    {
        using var run = new Level1Run(tutorial: true);
        _Game.Scripts.Scripts_Korvath.Tutorial.KorvathTutorial tutorial = _Game.Scripts.Scripts_Korvath.Tutorial.KorvathTutorial.Current!;
        // Two steps, so that a report moves the tutorial on to the second instead of ending it.
        tutorial.tutorialSteps = [_Game.Scripts.Scripts_Korvath.TutorialSteps.MakeFirstUpgrades, _Game.Scripts.Scripts_Korvath.TutorialSteps.PickPistol];
        tutorial.LoadRemoteData();
        // Starts the count at zero, so its later value, 0 or 1, tells directly whether the hook
        // has reported.
        tutorial.ActiveTutorialCount = 0;
        // The shop itself reports after every upgrade once both have a level: only the hook speaks here.
        EngineObject.FindObjectsByType<UpgradeShopPopup>().Single().gameObject.SetActive(false);
        var data = (_Game.Scripts.Scripts_Korvath.Data.UpgradeableData)DataManager.PlayerData!;
        // Levels are raised in the data directly, with no wallet and no shop button involved.
        for (int i = 0; i < speed; i++)
            DataManager.Instance!.UpgradeData(DataManager.PlayerKey, UpgradeTypes.Speed, data);
        for (int i = 0; i < hp; i++)
            DataManager.Instance!.UpgradeData(DataManager.PlayerKey, UpgradeTypes.Hp, data);
        var hook = new GameObject("Button").AddComponent<UpgradeTutorialController>();
        var started = new List<_Game.Scripts.Scripts_Korvath.TutorialSteps>();
        tutorial.onStepStarted += s => started.Add(s);
        tutorial.RestartActiveStep();
        // Gives the restarted step time to become active before the click that may finish it.
        run.Host.StepSeconds(3f);
        hook.OnButtonClicked();
        run.Host.StepSeconds(2f);
        // The hook converts to false once it has removed itself, so its absence is compared with
        // the expected report.
        Assert.Equal(reports, !hook);
        Assert.Equal(reports ? 1 : 0, tutorial.ActiveTutorialCount);
        if (reports)
            return;

        // The missing one bought afterwards: the next click reports.
        if (speed == 0)
            DataManager.Instance!.UpgradeData(DataManager.PlayerKey, UpgradeTypes.Speed, data);
        if (hp == 0)
            DataManager.Instance!.UpgradeData(DataManager.PlayerKey, UpgradeTypes.Hp, data);
        hook.OnButtonClicked();
        run.Host.StepSeconds(2f);
        Assert.False(hook);
        // Exactly 1 also shows that the earlier click, made with one level missing, had not
        // advanced the tutorial.
        Assert.Equal(1, tutorial.ActiveTutorialCount);
    }
}
