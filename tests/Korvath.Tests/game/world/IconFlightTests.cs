/*
 * Checks how currency icons fly from a point on screen to the HUD bar of their currency, and what
 * the wallet, the bar's text and the bar's icon show for it. Most of the tests create an
 * EngineHost, call Build for a wallet, two bars and a sender, and step the host so the scene is
 * running before they act. They then go through the static calls of UIToUICurrencySender and
 * CurrencyManager, so no reference to the sender is needed. Time moves only when the host is
 * stepped. The last two tests check plain calculations and need no scene.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Exchange;
using Korvath.Engine;
using Korvath.Engine.UI;
using Korvath.Testing;
using Korvath.Tests.framework.UIElements;
using OlvoStudio.Poolings;

namespace Korvath.Tests.game.world;

public sealed class IconFlightTests
{
    private sealed class Hud
    {
        public CurrencyBar CoinBar = null!;
        public UIToUICurrencySender Sender = null!;
        public List<float> Credits = [];
    }

    /// <summary>
    /// Needs a live EngineHost, since it creates game objects. With coinBarVisible false the coin
    /// bar stays registered with the UI manager but its object is off, which is the case where no
    /// icon has a target to fly to.
    /// </summary>
    private static Hud Build(bool coinBarVisible = true)
    {
        WalletTests.Wallet(CurrencyTypes.Coin, CurrencyTypes.Ruby);
        Canvas canvas = UiFixture.Canvas();
        RectTransform barRect = UiFixture.Rect("CoinBar", canvas, new Vector2(100f, 1800f), new Vector2(280f, 84f));
        var bar = barRect.gameObject.AddComponent<CurrencyBar>();
        bar.icon = UiFixture.Rect("Icon", barRect, Vector2.Zero, new Vector2(72f, 72f)).gameObject.AddComponent<Image>();
        bar.text = UiFixture.Rect("Amount", barRect, Vector2.Zero, new Vector2(190f, 70f)).gameObject.AddComponent<Text>();
        bar._currencyTypes = CurrencyTypes.Coin;
        bar.roundToInt = true;
        RectTransform rubyRect = UiFixture.Rect("RubyBar", canvas, new Vector2(100f, 1700f), new Vector2(280f, 84f));
        var ruby = rubyRect.gameObject.AddComponent<CurrencyBar>();
        ruby.icon = UiFixture.Rect("Icon", rubyRect, Vector2.Zero, new Vector2(72f, 72f)).gameObject.AddComponent<Image>();
        ruby._currencyTypes = CurrencyTypes.Ruby;
        // Hiding happens before the UI manager is switched on, so the manager never sees the coin
        // bar visible in that case.
        if (!coinBarVisible)
            barRect.gameObject.SetActive(false);

        var uiObject = new GameObject(nameof(GameUIManager));
        // The manager's object is off while its bar list is filled in, so the list is complete by
        // the time the object becomes active. The sender below follows the same order for its
        // prefab.
        uiObject.SetActive(false);
        var ui = uiObject.AddComponent<GameUIManager>();
        ui.defaultCurrencyBars = [bar, ruby];
        uiObject.SetActive(true);

        RectTransform senderRect = UiFixture.Rect("Sender", canvas, Vector2.Zero, new Vector2(1080f, 1920f));
        senderRect.gameObject.SetActive(false);
        RectTransform template = UiFixture.Rect("FlyingIcon", senderRect, Vector2.Zero, new Vector2(72f, 72f));
        // The template stays switched off under the sender. It only serves as the pattern for the
        // flying icons, and its PoolObject has to be there before the sender becomes active.
        template.gameObject.SetActive(false);
        template.gameObject.AddComponent<PoolObject>();
        var sender = senderRect.gameObject.AddComponent<UIToUICurrencySender>();
        sender.prefab = template.gameObject.AddComponent<Image>();
        senderRect.gameObject.SetActive(true);

        return new Hud { CoinBar = bar, Sender = sender };
    }

    /// <summary>
    /// The listener is handed back because the event is static: the caller must remove that same
    /// delegate, or it would go on recording gains in later tests.
    /// </summary>
    private static List<float> ListenCredits(CurrencyTypes type, out Action<CurrencyTypes, float, bool> listener)
    {
        var credits = new List<float>();
        listener = (t, amount, up) =>
        {
            // Gains of other currencies are left out, so the count of the list is the number of
            // credits for the one type.
            if (t == type)
                credits.Add(amount);
        };
        CurrencyManager.onCurrencyGained += listener;
        return credits;
    }

    /// <summary>
    /// Each icon credits value / icons + 0.001, so the total ends slightly above the value. For 100
    /// coins 15 icons add 15 x 0.001, giving 100.015; 7 rubies fly as 7 icons and give 7.007; half
    /// a coin still flies as one icon and gives 0.501.
    /// </summary>
    [Theory]
    [InlineData(CurrencyTypes.Coin, 100f, 15, 100.015f)]
    [InlineData(CurrencyTypes.Ruby, 7f, 7, 7.007f)]
    [InlineData(CurrencyTypes.Coin, 0.5f, 1, 0.501f)]
    public void A_flight_credits_one_share_per_icon_and_completes_once_with_the_last(CurrencyTypes type, float value, int icons, float total)
    {
        using var host = EngineHost.Create();
        Build();
        host.Step();
        List<float> credits = ListenCredits(type, out var listener);
        int completed = 0;
        try
        {
            UIToUICurrencySender.SendCurrencies(new CurrencyGroup(type, value), new Vector2(540f, 960f), 5f, () => completed++);
            // One second in, the icons are still on their way, so neither a credit nor the
            // completion may have come. The further three seconds cover the rest of the flight.
            host.StepSeconds(1f);
            Assert.Empty(credits);
            Assert.Equal(0, completed);
            host.StepSeconds(3f);
        }
        finally
        {
            CurrencyManager.onCurrencyGained -= listener;
        }
        Assert.Equal(icons, credits.Count);
        Assert.All(credits, c => Assert.Equal(value / icons + 0.001f, c, 5));
        Assert.Equal(total, CurrencyManager.Instance!.GetCurrentCurrencyAmount(type), 3);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Icons_travel_and_credit_while_the_game_is_paused()
    {
        using var host = EngineHost.Create();
        Build();
        host.Step();
        // With a time scale of zero scaled time stands still, so the credit can only arrive if the
        // flight runs on unscaled time. The scale is static and is put back in the finally block,
        // or later tests would run paused.
        Time.timeScale = 0f;
        try
        {
            UIToUICurrencySender.SendCurrencies(new CurrencyGroup(CurrencyTypes.Coin, 10f), new Vector2(540f, 960f), 5f);
            host.StepSeconds(4f);
        }
        finally
        {
            Time.timeScale = 1f;
        }
        // Ten icons with 0.001 extra each give 10.01, which shows that the whole flight landed and
        // not just part of it.
        Assert.Equal(10.01f, CurrencyManager.TotalCoin, 3);
    }

    [Fact]
    public void With_no_visible_bar_the_group_is_credited_at_once_and_completes()
    {
        using var host = EngineHost.Create();
        Build(coinBarVisible: false);
        host.Step();
        int completed = 0;
        UIToUICurrencySender.SendCurrencies(new CurrencyGroup(CurrencyTypes.Coin, 100f), new Vector2(540f, 960f), 5f, () => completed++);
        // Checked without stepping the host, so the credit must come inside the SendCurrencies
        // call itself. The amount is exactly 100 because no icons fly and so no 0.001 shares are
        // added.
        Assert.Equal(100f, CurrencyManager.TotalCoin);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_bar_shows_its_own_currency_only_and_punches_once_for_two_quick_changes()
    {
        using var host = EngineHost.Create();
        Hud hud = Build();
        host.Step();
        CurrencyManager.EarnCurrency(CurrencyTypes.Ruby, 5f);
        // The ruby gain must leave the coin bar at its starting text.
        Assert.Equal("0", hud.CoinBar.text!.text);
        CurrencyManager.EarnCurrency(CurrencyTypes.Coin, 12f);
        host.StepSeconds(0.05f);
        // Sampled 0.05 s into the punch and before the second gain, so it shows the icon enlarged
        // by the first change alone.
        float punched = hud.CoinBar.icon!.transform.localScale.X;
        CurrencyManager.EarnCurrency(CurrencyTypes.Coin, 1f);
        // Read straight after the gain with no step between, so the text has to follow the wallet
        // at once: 12 + 1 reads 13.
        Assert.Equal("13", hud.CoinBar.text.text);
        Assert.True(punched > 1f);
        host.StepSeconds(0.6f);
        // The second gain came while the icon was enlarged. Had it taken that size as its resting
        // size, the icon would not settle back at 1.
        Assert.Equal(1f, hud.CoinBar.icon.transform.localScale.X, 3);
    }

    [Fact]
    public void A_repeat_flight_allocates_nothing_from_its_send_to_its_last_credit()
    {
        using var host = EngineHost.Create();
        Build();
        host.Step();
        int completed = 0;
        // The delegate and the reward are made once, outside the measured window, so that their
        // own allocations are not counted against the flight.
        Action onComplete = () => completed++;
        var reward = new CurrencyGroup(CurrencyTypes.Ruby, 7f);
        // The first flight warms things up, so that one-time allocations are over before the
        // second one is measured.
        UIToUICurrencySender.SendCurrencies(reward, new Vector2(540f, 960f), 5f, onComplete);
        // Past the wallet's debounced write of the first flight; a waiting one keeps the next out of the measured frames.
        host.StepSeconds(4f + CurrencyManager.SaveIntervalSeconds);
        CurrencyManager.Instance!.HasRequestSent = true;

        // The flight happens once; it is measured after a full collection (AllocationWindow.Settle).
        AllocationWindow.Result flight = AllocationWindow.Once(() =>
        {
            UIToUICurrencySender.SendCurrencies(reward, new Vector2(540f, 960f), 5f, onComplete);
            host.StepSeconds(4f);
        });

        Assert.True(flight.Bytes == 0, "the repeat flight: " + flight);
        // Both flights have to finish, otherwise zero bytes could simply mean that nothing flew.
        // Two flights of 7.007 rubies make 14.014.
        Assert.Equal(2, completed);
        Assert.Equal(14.014f, CurrencyManager.Instance.GetCurrentCurrencyAmount(CurrencyTypes.Ruby), 3);
    }

    [Fact]
    public void A_trail_and_a_flight_in_the_air_together_credit_only_the_flight()
    {
        using var host = EngineHost.Create();
        Build();
        host.Step();
        int completed = 0;
        UIToUICurrencySender.SendCurrencies(new CurrencyGroup(CurrencyTypes.Coin, 3f), new Vector2(540f, 960f), 5f, () => completed++);
        // The trail shares the sender and the currency with the flight but carries no amount.
        // Three icons give 3.003, so any credit from the trail would show in the total.
        UIToUICurrencySender.SendTrail(CurrencyTypes.Coin, new Vector2(300f, 300f), 1f);
        host.StepSeconds(4f);
        Assert.Equal(3.003f, CurrencyManager.TotalCoin, 3);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_change_that_reads_the_same_keeps_the_shown_text()
    {
        using var host = EngineHost.Create();
        Hud hud = Build();
        host.Step();
        CurrencyManager.EarnCurrency(CurrencyTypes.Coin, 12f);
        string shown = hud.CoinBar.text!.text;
        CurrencyManager.EarnCurrency(CurrencyTypes.Coin, 0.4f);
        // Compares the reference and not just the characters: 12.4 still rounds to 12, so the bar
        // must keep the string it has and not build an equal one. The next gain makes 13.1, which
        // reads 13.
        Assert.Same(shown, hud.CoinBar.text.text);
        CurrencyManager.EarnCurrency(CurrencyTypes.Coin, 0.7f);
        Assert.Equal("13", hud.CoinBar.text.text);
    }

    /// <summary>
    /// Fractions are dropped and the cap applies, so 7.9 gives 7 and 100 gives 15. A positive value
    /// below one unit still gets one icon, while zero gets none.
    /// </summary>
    [Theory]
    [InlineData(0f, 15, 0)]
    [InlineData(0.4f, 15, 1)]
    [InlineData(7.9f, 15, 7)]
    [InlineData(15f, 15, 15)]
    [InlineData(100f, 15, 15)]
    public void The_icon_count_is_the_whole_units_up_to_the_cap(float value, int max, int icons) =>
        Assert.Equal(icons, UIToUICurrencySender.IconCount(value, max));

    /// <summary>
    /// At t = 0.5 the weights are 1/4, 1/2 and 1/4, so x = 0 + 5 + 5 = 10 and y = 0 + 5 + 0 = 5.
    /// The curve is pulled towards the middle point without reaching it, and the two ends must be
    /// hit exactly.
    /// </summary>
    [Fact]
    public void The_bezier_point_runs_from_start_through_the_pull_of_the_middle_to_the_end()
    {
        var p0 = new Vector3(0f, 0f, 0f);
        var p1 = new Vector3(10f, 10f, 0f);
        var p2 = new Vector3(20f, 0f, 0f);
        Assert.Equal(p0, UIToUICurrencySender.CalculateBezierPoint(0f, p0, p1, p2));
        Assert.Equal(new Vector3(10f, 5f, 0f), UIToUICurrencySender.CalculateBezierPoint(0.5f, p0, p1, p2));
        Assert.Equal(p2, UIToUICurrencySender.CalculateBezierPoint(1f, p0, p1, p2));
    }
}
