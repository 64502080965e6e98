/*
 * Runs the shop's free rewards, power-ups, trades and top-up panel against a wallet and a clock
 * that the tests control. The constructor points the static Clock at _now, adds the
 * rewarded-currency controller and sets up five currencies; xUnit builds a new instance for each
 * test, so every case starts from that setup and ends in Dispose. A test builds its offers through
 * Offer, clicks them with OnButtonClicked, then reads labels, balances and Preferences. Moving
 * time means assigning _now, and a restart is played by building a second offer with the same
 * settings.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.IAPShop;
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.RewardedCurrencySystem;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Engine.UI;
using Korvath.Tests.game.world;
using OlvoStudio.Managers;

namespace Korvath.Tests.game.meta.store;

public sealed class ShopOfferTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the
    /// constructor creates its first GameObject.
    /// </summary>
    private readonly EngineHost _host = EngineHost.Create();
    private readonly DateTime _start = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
    private DateTime _now;

    public ShopOfferTests()
    {
        _now = _start;
        // The lambda reads the field on each call, so a later assignment to _now moves the game's
        // time without setting the clock again.
        Clock.Set(() => _now);
        new GameObject("Rewarded").AddComponent<RewardedCurrencyController>();
        WalletTests.Wallet(CurrencyTypes.Coin, CurrencyTypes.Stone, CurrencyTypes.Ruby, CurrencyTypes.Ticket, CurrencyTypes.MilitaryTag);
        _host.Step();
    }

    public void Dispose()
    {
        // The clock is static and would otherwise go on calling a lambda that holds this finished
        // test instance.
        Clock.Set((Func<DateTime>?)null);
        _host.Dispose();
    }

    private static float Wallet(CurrencyTypes type) => CurrencyManager.Instance!.GetCurrentCurrencyAmount(type);

    /// <summary>
    /// Builds an offer on an inactive object so that the labels and whatever setUp assigns are in
    /// place before activation lets the component start. Setting currency, index or power-up type
    /// after this returns would come too late for anything the offer reads as it wakes.
    /// </summary>
    private static T Offer<T>(Action<T>? setUp = null) where T : ShopOffer, new()
    {
        var go = new GameObject(typeof(T).Name, typeof(RectTransform));
        go.SetActive(false);
        var offer = go.AddComponent<T>();
        offer.costText = Label(go, "Cost");
        offer.valueText = Label(go, "Value");
        setUp?.Invoke(offer);
        go.SetActive(true);
        return offer;
    }

    private static Text Label(GameObject parent, string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent.transform, false);
        return go.AddComponent<Text>();
    }

    /// <summary>
    /// IAPManager.Shop is static and is how the offers find the panel, so a test whose click must
    /// open the shop or mark the free claim calls this before clicking.
    /// </summary>
    private static IAPShop Shop()
    {
        IAPShop shop = StoreFixture.Panel<IAPShop>("Shop");
        IAPManager.Shop = shop;
        return shop;
    }

    /// <summary>
    /// Follows one Stone offer through three clicks: the first pays 20 for nothing and starts no
    /// cool-down, the second takes one Ticket, pays 20 more and starts it, and the third changes
    /// nothing.
    /// </summary>
    [Fact]
    public void The_first_free_reward_is_free_the_second_costs_the_pass_and_its_cool_down_survives_a_restart()
    {
        IAPShop shop = Shop();
        _host.Step();
        FreeRewardOffer first = Offer<FreeRewardOffer>(o => { o.currencyTypes = CurrencyTypes.Stone; o.index = 0; });
        Assert.Equal("CLAIM", first.costText!.text);
        Assert.Equal(20, first.Value); // the stone offer's 15, rounded up to tens

        first.OnButtonClicked();
        Assert.Equal(20f, Wallet(CurrencyTypes.Stone), 3);
        Assert.True(shop.isFirstFreeRewardClaimed);
        Assert.True(first.IsAvailable);
        Assert.False(Preferences.HasKey(first.PreferenceKey));

        CurrencyManager.EarnCurrency(CurrencyTypes.Ticket, 1f);
        first.OnButtonClicked();
        Assert.Equal(0f, Wallet(CurrencyTypes.Ticket), 3);
        Assert.Equal(40f, Wallet(CurrencyTypes.Stone), 3);
        Assert.False(first.IsAvailable);
        // The moment the offer is ready again is kept as UTC ticks in an invariant string, one
        // minute after the claim, under a key ending in the offer's index.
        Assert.Equal(_start.AddMinutes(1).Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture), Preferences.GetString("free_reward_0"));

        first.OnButtonClicked(); // cooling down: a toast, nothing paid
        Assert.Equal(40f, Wallet(CurrencyTypes.Stone), 3);

        _now = _start.AddSeconds(35);
        // The claimed offer is destroyed first, so its replacement can learn of the cool-down only
        // from what was stored under index 0.
        EngineObject.Destroy(first.gameObject);
        var countDown = new GameObject("CountDown").AddComponent<CountDown>();
        countDown.text = new GameObject("Clock", typeof(RectTransform)).AddComponent<Text>();
        FreeRewardOffer again = Offer<FreeRewardOffer>(o => { o.currencyTypes = CurrencyTypes.Stone; o.index = 0; o.countDown = countDown; });
        Assert.False(again.IsAvailable);
        // The cool-down ends 60 seconds after _start and the clock stands at 35, which leaves 25.
        Assert.Equal("00:25", countDown.text.text);

        _now = _start.AddMinutes(2);
        // No host step comes between the clock change and this check, so IsAvailable has to
        // compare with the clock when it is read.
        Assert.True(again.IsAvailable);
    }

    /// <summary>
    /// Buys all ten levels of BonusCoin from a balance far above their total price of 5575 rubies,
    /// so a shortage can't be what stops the climb.
    /// </summary>
    [Fact]
    public void Power_ups_climb_to_max_which_a_restart_still_reads()
    {
        CurrencyManager.EarnCurrency(CurrencyTypes.Ruby, 100000f);
        var bar = new GameObject("Bar").AddComponent<CounterBar>();
        bar.fillText = new GameObject("BarText", typeof(RectTransform)).AddComponent<Text>();
        PowerUpOffer offer = Offer<PowerUpOffer>(o => { o.powerUpType = PowerUpType.BonusCoin; o.counterBar = bar; });
        Assert.Equal("<sprite name=Ruby>25", offer.costText!.text);
        Assert.Equal("+%10<sprite=0>", offer.valueText!.text);
        Assert.Equal("0/10", bar.fillText.text);

        offer.OnButtonClicked();
        // The exact strings matter here: the starting label has no space before the price, while
        // the one written after a purchase has.
        Assert.Equal("<sprite name=Ruby> 50", offer.costText.text);
        Assert.Equal("+%10", offer.valueText.text);
        // Nine more clicks follow the one above, which brings the level to 10.
        for (int i = 1; i < 10; i++)
            offer.OnButtonClicked();
        offer.OnButtonClicked(); // past the top: nothing

        Assert.Equal("MAX", offer.costText.text);
        Assert.Equal("", offer.valueText.text);
        Assert.Equal(10, Preferences.GetInt("BonusCoin"));
        // The eleventh click would show up here if it were charged, since 5575 covers the ten
        // levels alone.
        Assert.Equal(100000f - 5575f, Wallet(CurrencyTypes.Ruby), 2);

        // Built without a counter bar, so the offer must also start up with that reference left
        // null.
        PowerUpOffer restarted = Offer<PowerUpOffer>(o => o.powerUpType = PowerUpType.BonusCoin);
        Assert.Equal("MAX", restarted.costText!.text);
        Assert.Equal(10, restarted.CurrentLevel);
    }

    /// <summary>
    /// Index 0, 1 and 2 cost 25, 100 and 250 rubies. Coin pays 25 at index 0 and fifteen times
    /// that, 375, at index 2. Index 3 has no price of its own: the cost becomes 999 and the amount
    /// drops back to 25. Ruby costs 999 even at index 0, where Coin costs 25.
    /// </summary>
    [Theory]
    [InlineData(CurrencyTypes.Coin, 0, 25, 25)]
    [InlineData(CurrencyTypes.Coin, 2, 250, 375)]
    [InlineData(CurrencyTypes.MilitaryTag, 1, 100, 20)]
    [InlineData(CurrencyTypes.Coin, 3, 999, 25)]
    [InlineData(CurrencyTypes.Ruby, 0, 999, 3)]
    public void Trades_price_in_rubies_by_index_and_multiply_the_rewarded_value(CurrencyTypes currency, int index, int cost, int amount)
    {
        TradeOffer offer = Offer<TradeOffer>(o => { o.currencyType = currency; o.index = index; });
        Assert.Equal(cost, offer.Cost);
        Assert.Equal(amount, offer.Amount);
    }

    /// <summary>
    /// The same offer is clicked twice. With no rubies it opens the shop and credits nothing; with
    /// 30 it takes its price of 25, leaving 5, and credits 25 Coin.
    /// </summary>
    [Fact]
    public void A_trade_without_the_rubies_opens_the_shop_on_them_and_with_them_pays_and_credits()
    {
        IAPShop shop = Shop();
        _host.Step();
        TradeOffer offer = Offer<TradeOffer>(o => { o.currencyType = CurrencyTypes.Coin; o.index = 0; });

        offer.OnButtonClicked();
        Assert.True(shop.isOpened);
        Assert.Equal(0f, Wallet(CurrencyTypes.Coin), 3);

        CurrencyManager.EarnCurrency(CurrencyTypes.Ruby, 30f);
        offer.OnButtonClicked();
        Assert.Equal(5f, Wallet(CurrencyTypes.Ruby), 3);
        Assert.Equal(25f, Wallet(CurrencyTypes.Coin), 3);
    }

    [Fact]
    public void The_top_up_borrows_a_currency_s_offers_in_order_and_gives_them_back_on_top_of_their_section()
    {
        var section = new GameObject("RubySection", typeof(RectTransform));
        var filler = new GameObject("Header", typeof(RectTransform));
        // The header goes in before the offers, so finding it last at the end proves that the
        // offers came back at the front and not at the end.
        filler.transform.SetParent(section.transform, false);
        var offers = new List<ShopOffer>();
        for (int i = 0; i < 3; i++)
        {
            TradeOffer offer = Offer<TradeOffer>();
            offer.name = "Offer" + i;
            offer.transform.SetParent(section.transform, false);
            offers.Add(offer);
        }
        TopUpPanel topUp = StoreFixture.Panel<TopUpPanel>("TopUp", p =>
        {
            p.offerParent = new GameObject("TopUpOffers", typeof(RectTransform)).transform;
            p.shopOffersByCurrencyTypes = [new ShopOffersByCurrencyType { currencyTypes = CurrencyTypes.Ruby, shopOffers = offers }];
        });
        _host.Step();
        int closed = 0;

        // Only Ruby has an entry in shopOffersByCurrencyTypes, so Coin has nothing to lend.
        Assert.False(topUp.IsTopUpAble(CurrencyTypes.Coin));
        topUp.OpenTopUp(CurrencyTypes.Ruby, () => closed++);
        // The callback of an ignored call must be dropped as well, which is why closed ends at 1
        // and not 2.
        topUp.OpenTopUp(CurrencyTypes.Ruby, () => closed++); // already lending: ignored
        Assert.True(topUp.isOpened);
        Assert.Equal(["Offer0", "Offer1", "Offer2"], Names(topUp.offerParent!));

        topUp.Close();
        // Outlasts the 0.1 second fade that StoreFixture.Panel sets, after which the offers must
        // be home and the callback must have run.
        _host.StepSeconds(0.3f);
        Assert.Equal(["Offer0", "Offer1", "Offer2", "Header"], Names(section.transform));
        Assert.Equal(1, closed);
    }

    private static List<string> Names(Transform parent)
    {
        var names = new List<string>();
        for (int i = 0; i < parent.childCount; i++)
            names.Add(parent.GetChild(i).name);
        return names;
    }
}
