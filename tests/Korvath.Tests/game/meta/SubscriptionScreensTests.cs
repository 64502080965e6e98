/*
 * Drives the subscription paywall, the daily reward popup and the HUD button that leads to the
 * paywall, with a fake subscription service in place of a real one. Daily builds a popup by hand,
 * Paywall builds a panel that points at it and publishes it on IAPManager, and the tests then
 * click through the public handlers. Game time moves when a test runs the fixture, so a delay is
 * checked by asserting shortly before and shortly after it. The wallet, the IAPManager panel slot
 * and the fake service are shared state that a test reads back.
 */
using System.Reflection;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.IAPShop;
using _Game.Scripts.Scripts_Korvath.Exchange;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Engine.UI;
using Korvath.Tests.game.meta.store;
using Korvath.Tests.game.world;
using OlvoStudio.Managers;
using OlvoStudio.UIElements;
using _Game.Scripts.Scripts_Korvath.Subscription;

namespace Korvath.Tests.game.meta;

public sealed class SubscriptionScreensTests : IDisposable
{
    /// <summary>
    /// Field initializers run in textual order before the constructor body, so the store fixture
    /// exists when the fake service is installed, and both exist when the wallet is set up.
    /// </summary>
    private readonly StoreFixture _f = new();
    private readonly FakeSubscriptions _subscriptions = FakeSubscriptions.Install();

    public SubscriptionScreensTests() => WalletTests.Wallet(CurrencyTypes.Ruby, CurrencyTypes.Coin, CurrencyTypes.Bolt, CurrencyTypes.MilitaryTag);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The button and its label sit on the same child object, and tmpText is assigned by hand
    /// because no scene wires it; the first test reads the weekly caption through it.
    /// </summary>
    private static AnimatedButton Button(Component parent, string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent.transform, false);
        var button = go.AddComponent<AnimatedButton>();
        button.tmpText = go.AddComponent<Text>();
        return button;
    }

    /// <summary>
    /// The root stays inactive while the popup is wired and is switched on last, so activation
    /// finds the claim button, the body and the reward groups already assigned.
    /// </summary>
    private static SubscriptionDailyRewardPopUp Daily()
    {
        var go = new GameObject("Daily", typeof(RectTransform));
        var body = new GameObject("Body", typeof(RectTransform));
        body.transform.SetParent(go.transform, false);
        body.SetActive(false);
        go.SetActive(false);
        var popup = go.AddComponent<SubscriptionDailyRewardPopUp>();
        popup.jumpingContent = body;
        popup.claimButton = Button(popup, "Claim");
        // One group for each reward the claim test expects: coins, military tags and bolts.
        for (int i = 0; i < 3; i++)
        {
            var group = new GameObject("Group" + i, typeof(RectTransform));
            group.transform.SetParent(body.transform, false);
            var ui = group.AddComponent<CurrencyUIGroup>();
            ui.text = group.AddComponent<Text>();
            popup.repeatableRewardCurrencyGroups.Add(ui);
        }
        go.SetActive(true);
        return popup;
    }

    private SubscriptionPanel Paywall(SubscriptionDailyRewardPopUp daily)
    {
        SubscriptionPanel panel = StoreFixture.Panel<SubscriptionPanel>("Paywall", p =>
        {
            p.weeklyButton = Button(p, "Weekly");
            p.monthlyButton = Button(p, "Monthly");
            p.rubyCountText = p.gameObject.AddComponent<Text>();
            p.dailyRewardPopUp = daily;
        });
        // The HUD button test never hands this panel to the button, so this static is where the
        // helper makes it reachable. The step that follows gives the new objects a frame before a
        // test opens anything.
        IAPManager.SubscriptionPanel = panel;
        _f.T.Host.Step();
        return panel;
    }

    [Fact]
    public void A_monthly_subscription_grants_the_rubies_once_closes_the_screen_and_opens_the_daily_popup_later()
    {
        SubscriptionDailyRewardPopUp daily = Daily();
        SubscriptionPanel panel = Paywall(daily);
        panel.OpenWithPlacementId(SubscriptionPlacements.SkinShop);
        _f.T.Run(0.3f);
        Assert.Equal([SubscriptionPlacements.SkinShop], _subscriptions.Paywalls);
        Assert.Equal("450", panel.rubyCountText!.text);
        Assert.StartsWith(SubscriptionPanel.WeeklyText, panel.weeklyButton!.tmpText!.text);

        // Monthly has to be picked before subscribing, because the product id expected below is
        // the monthly one.
        panel.OnMonthlyButtonClicked();
        Assert.False(panel.IsWeeklySelected);
        panel.OnSubscriptionButtonClicked();

        Assert.Equal([IAPManager.GetProductId(ProductTypes.MonthlyContent)!], _subscriptions.Subscribed);
        // No time has run since the click, so the 450 rubies arrive within the call itself.
        Assert.Equal(450f, CurrencyManager.Instance!.GetCurrentCurrencyAmount(CurrencyTypes.Ruby));
        Assert.False(panel.isOpened);
        // Checks at 1.4 s and 1.6 s bracket the popup's delay. Three more seconds then show that
        // its opening does not add a second 450.
        _f.T.Run(1.4f);
        Assert.False(daily.isOpened);
        _f.T.Run(0.2f);
        Assert.True(daily.isOpened);
        _f.T.Run(3f);
        Assert.Equal(450f, CurrencyManager.Instance.GetCurrentCurrencyAmount(CurrencyTypes.Ruby));
    }

    [Fact]
    public void A_failed_subscription_keeps_the_screen_open_and_grants_nothing()
    {
        // Set before the click so that the fake refuses the request; the panel must then stay open
        // for another try.
        _subscriptions.Succeeds = false;
        SubscriptionPanel panel = Paywall(Daily());
        panel.Open();
        panel.OnSubscriptionButtonClicked();
        Assert.True(panel.isOpened);
        Assert.Equal(0f, CurrencyManager.Instance!.GetCurrentCurrencyAmount(CurrencyTypes.Ruby));
    }

    [Fact]
    public void The_daily_claim_flies_the_three_rewards_a_fifth_of_a_second_apart_and_a_refused_claim_only_closes()
    {
        _subscriptions.RewardDue = true;
        SubscriptionDailyRewardPopUp daily = Daily();
        daily.Open();
        daily.OnButtonClicked();
        // Coins land within the click, military tags by 0.25 s and bolts by 0.5 s. With steps of
        // 0.2 s the later two are due at 0.2 and 0.4, so each check falls just after its reward.
        Assert.Equal(140f, CurrencyManager.Instance!.GetCurrentCurrencyAmount(CurrencyTypes.Coin));
        Assert.Equal(0f, CurrencyManager.Instance.GetCurrentCurrencyAmount(CurrencyTypes.MilitaryTag));
        _f.T.Run(0.25f);
        Assert.Equal(10f, CurrencyManager.Instance.GetCurrentCurrencyAmount(CurrencyTypes.MilitaryTag));
        _f.T.Run(0.25f);
        Assert.Equal(25f, CurrencyManager.Instance.GetCurrentCurrencyAmount(CurrencyTypes.Bolt));
        Assert.False(daily.isOpened);

        // The reward was taken by the first claim and RewardDue is not set again, so this click
        // closes the popup and coins stay at 140 instead of reaching 280.
        daily.Open();
        daily.OnButtonClicked();
        Assert.False(daily.isOpened);
        Assert.Equal(140f, CurrencyManager.Instance.GetCurrentCurrencyAmount(CurrencyTypes.Coin));
    }

    [Fact]
    public void The_hud_button_shows_a_second_after_a_respawn_once_the_player_has_died_and_opens_the_paywall_from_button()
    {
        SubscriptionPanel panel = Paywall(Daily());
        var go = new GameObject("SubscriptionButton", typeof(RectTransform));
        var button = go.AddComponent<SubscriptionScreenButton>();
        button.rectTrans = RectTransform.Of(go);
        _f.T.Host.Step();
        Assert.False(button.IsOpened);

        // Waits past the one-second delay with no recorded death, which shows that the respawn
        // alone does not bring the button up.
        Respawn();
        _f.T.Run(1.2f);
        Assert.False(button.IsOpened); // no death yet

        // The count is written before the respawn is raised. The button is then still hidden at
        // 0.9 s and shown by 1.1 s.
        Preferences.SetInt(PlayerPrefKeys.totalDieCount, 1);
        Respawn();
        _f.T.Run(0.9f);
        Assert.False(button.IsOpened);
        _f.T.Run(0.2f);
        Assert.True(button.IsOpened);

        button.OnButtonClicked();
        Assert.True(panel.isOpened);
        Assert.Equal(SubscriptionPlacements.Button, panel.CurrentPlacementId);
    }

    /// <summary>
    /// Raises the player's respawn callback from outside by reading its non-public static field
    /// through reflection. With no subscriber the value is null and nothing happens. The field must
    /// keep the same name as the member, or the lookup returns null and the call throws.
    /// </summary>
    private static void Respawn()
    {
        var handler = (Action?)typeof(Player).GetField(nameof(Player.onPlayerRespawn), BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null);
        handler?.Invoke();
    }

    [Fact]
    public void Asking_again_while_open_only_remembers_the_placement_and_prices_can_be_left_out()
    {
        SubscriptionPanel panel = Paywall(Daily());
        panel.OpenWithPlacementId(SubscriptionPlacements.Icon);
        _f.T.Run(0.3f);
        panel.OpenWithPlacementId(SubscriptionPlacements.Shop);
        _f.T.Run(0.3f);
        // The second request replaces the remembered placement, yet the service has still recorded
        // a single paywall, the one for Icon.
        Assert.Equal(SubscriptionPlacements.Shop, panel.CurrentPlacementId);
        Assert.Equal([SubscriptionPlacements.Icon], _subscriptions.Paywalls);

        // Without price information the caption comes back unchanged; with it, a smaller yellow
        // second line is appended after the period name.
        Assert.Equal(SubscriptionPanel.WeeklyText, SubscriptionPanel.PeriodText(SubscriptionPanel.WeeklyText, ProductTypes.WeeklyContent, hasPriceInfo: false));
        Assert.Equal(SubscriptionPanel.MonthlyText, SubscriptionPanel.PeriodText(SubscriptionPanel.MonthlyText, ProductTypes.MonthlyContent, hasPriceInfo: false));
        Assert.StartsWith("MONTHLY\n<size=35><color=yellow>", SubscriptionPanel.PeriodText(SubscriptionPanel.MonthlyText, ProductTypes.MonthlyContent, hasPriceInfo: true));
    }
}
