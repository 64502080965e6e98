/*
 * Plays through the exchanger in Level1: the player earns currencies, buys the shops by standing
 * in their drop zones, and trades at the counter. Zone, Stand and Buy are the steps the booted
 * tests share, and each of them works by moving the player and stepping the host. The zones are
 * bought in a set order, since the exchanger test needs all three. The last test needs no level
 * and checks the validation of the trade tuning on its own.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.BuıldıngIndicatorController;
using _Game.Scripts.Scripts_Korvath.Exchange;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Tests.game.combat;
using OlvoStudio.Managers;

namespace Korvath.Tests.content;

public sealed class Level1ShopsTests
{
    /// <summary>
    /// The search includes inactive zones, so one that has not appeared yet can be found. Single
    /// throws when a key is missing or used twice.
    /// </summary>
    private static CurrencyDropZone Zone(string key) =>
        EngineObject.FindObjectsByType<CurrencyDropZone>(true).Single(z => z.key == key);

    private static float Balance(CurrencyTypes type) => CurrencyManager.Instance!.GetCurrentCurrencyAmount(type);

    /// <summary>
    /// A teleport alone changes nothing in the shops; the two frames let the level notice where the
    /// player now stands.
    /// </summary>
    private static void Stand(Level1Run run, Vector3 at)
    {
        run.Player.Teleport(at);
        run.Host.StepFrames(2);
    }

    // Pays the zones in order the way a player does: standing in each until it is bought.
    private static void Buy(Level1Run run, params string[] keys)
    {
        foreach (string key in keys)
        {
            // Waits up to 600 frames for the zone to become active, then up to a minute of frames
            // for the payment. Only the unlock is asserted, so a zone that never appeared fails
            // there too, under its key.
            CurrencyDropZone zone = Zone(key);
            run.Host.RunUntil(() => zone.gameObject.activeInHierarchy, 600);
            Stand(run, zone.transform.position);
            run.Host.RunUntil(() => zone.IsUnlocked, 60 * 60);
            Assert.True(zone.IsUnlocked, key);
        }
    }

    /// <summary>
    /// Has to cover the three purchases and still leave wood for a trade, so raising a zone's price
    /// can break the tests that call it.
    /// </summary>
    private static void EarnForTheExchanger()
    {
        CurrencyManager.EarnCurrency(CurrencyTypes.Coin, 40f);
        CurrencyManager.EarnCurrency(CurrencyTypes.Wood, 30f);
        CurrencyManager.EarnCurrency(CurrencyTypes.Stone, 20f);
    }

    /// <summary>
    /// Follows one trade from purchase to payout. The expected amounts come from the loaded tuning,
    /// so changed rates do not break the test as long as a wood for coins trade exists.
    /// </summary>
    [Fact]
    public void The_exchanger_counter_appears_when_bought_and_trades_wood_for_coins_at_the_tuned_rate()
    {
        using var run = new Level1Run();
        run.Host.StepSeconds(1.5f);
        // Looked up while still inactive and kept, so the same object can be watched until the
        // purchase brings it up.
        GameObject pad = EngineObject.FindObjectsByType<Level1Meta.ShopInteractionPoint>(true).Single(p => p.name == Level1Shops.ExchangerPadName).gameObject;
        Assert.False(pad.activeInHierarchy);

        EarnForTheExchanger();
        Buy(run, "campfire", "weapon_shop", "exchanger");
        run.Host.RunUntil(() => pad.activeInHierarchy, 5 * 60);
        Assert.True(pad.activeInHierarchy);
        var popup = EngineObject.FindFirstObjectByType<ExchangePopup>()!;
        // The pad came up under the player: it waits for a step off and back on.
        Assert.False(popup.isOpened);
        // Five units aside is off the pad, and coming back counts as a new arrival, which opens
        // the popup.
        Stand(run, pad.transform.position + new Vector3(5f, 0f, 0f));
        Stand(run, pad.transform.position);
        run.Host.StepSeconds(1.5f);
        Assert.True(popup.isOpened);

        ShopsTuning tuning = ShopsTuning.Load();
        // One row per trade, in the same order, is what lets the index found in the tuning pick
        // the row below.
        Assert.Equal(tuning.trades.Count, popup.exchangeUIParts.Count);
        int sell = tuning.trades.FindIndex(t => t.give == (int)CurrencyTypes.Wood && t.get == (int)CurrencyTypes.Coin);
        Assert.True(sell >= 0, "the shipped trades sell wood for coins");
        ExchangeUIPart row = popup.exchangeUIParts[sell];
        Assert.True(row.gameObject.activeInHierarchy);
        Assert.NotSame(popup.exchangeUIPartPrefab, row);
        // Both balances are read before the click. With 20 wood and 30 coins, a trade of 5 wood
        // for 10 coins must leave 15 and 40.
        float wood = Balance(CurrencyTypes.Wood), coins = Balance(CurrencyTypes.Coin);

        // The copied row's button trades on its own row's terms.
        row.buyButton!.onClick.Invoke();
        Assert.Equal(wood - tuning.trades[sell].giveAmount, Balance(CurrencyTypes.Wood), 3);
        Assert.Equal(coins + tuning.trades[sell].getAmount, Balance(CurrencyTypes.Coin), 3);

        // Leaving the counter closes the popup.
        Stand(run, pad.transform.position + new Vector3(5f, 0f, 0f));
        run.Host.StepSeconds(1f);
        Assert.False(popup.isOpened);
    }

    [Fact]
    public void A_trade_the_wallet_cannot_pay_leaves_the_wallet_alone_and_its_button_off()
    {
        using var run = new Level1Run();
        run.Host.StepSeconds(1.5f);
        var popup = EngineObject.FindFirstObjectByType<ExchangePopup>(true)!;
        // Never opened, the rows were laid out when they were made: each stands in a place of its own.
        Assert.True(popup.exchangeUIParts.Count >= 2);
        // Rows laid on top of each other would share a Y and lower the distinct count.
        Assert.Equal(popup.exchangeUIParts.Count, popup.exchangeUIParts.Select(r => Korvath.Engine.UI.RectTransform.Of(r.gameObject).anchoredPosition.Y).Distinct().Count());
        ExchangeUIPart row = popup.exchangeUIParts[0];
        row.gameObject.SetActive(true);
        CurrencyTypes give = row.Part.cost.currencyType, get = row.Part.value.currencyType;
        float before = Balance(give), gotBefore = Balance(get);
        // The precondition of the test: with enough in the wallet the trade would go through and
        // the checks below would mean nothing.
        Assert.True(before < row.Part.cost.value, "a fresh wallet cannot pay the first trade");

        // Calls the handler directly instead of clicking, so the refusal has to come from the row
        // itself and not from a disabled button. HandleButton then brings the button's state up to
        // date.
        row.OnBuyButtonClicked();
        row.HandleButton();

        // Compared without tolerance, because an untouched balance must be exactly the same
        // number.
        Assert.Equal(before, Balance(give));
        Assert.Equal(gotBefore, Balance(get));
        Assert.False(row.buyButton!.Enabled);
    }

    /// <summary>
    /// Separates the reasons for a hidden mark: nothing bought, a recent purchase, and the player's
    /// presence at the shop.
    /// </summary>
    [Fact]
    public void A_bought_shops_indicator_shows_when_a_trade_is_affordable_and_hides_while_the_player_is_at_the_shop()
    {
        using var run = new Level1Run();
        run.Host.StepSeconds(1.5f);
        BuildingIndicatorController indicators = BuildingIndicatorController.Instance!;
        FlyingWorldObjectAnimator mark = indicators.exchangerHandler!.flyingWorldObjectAnimator!;
        Assert.False(mark.IsShown);

        EarnForTheExchanger();
        Buy(run, "campfire", "weapon_shop", "exchanger");
        // Hidden for a while after the purchase, though the wallet can trade.
        run.Host.StepSeconds(2f);
        Assert.False(mark.IsShown);
        CurrencyManager.EarnCurrency(CurrencyTypes.Wood, 20f);
        // Moves away from the exchanger first, as standing there would keep the mark hidden even
        // after the delay has run out.
        Stand(run, Zone("campfire").transform.position);
        // Uses the controller's own delay plus a second, so the wait follows that constant if it
        // changes.
        run.Host.StepSeconds(BuildingIndicatorController.BuildingUnlockDelay + 1f);
        Assert.True(mark.IsShown);

        Stand(run, Zone("exchanger").transform.position);
        run.Host.StepSeconds(1f);
        Assert.False(mark.IsShown);
        Stand(run, Zone("campfire").transform.position);
        run.Host.StepSeconds(1f);
        Assert.True(mark.IsShown);
    }

    /// <summary>
    /// One case for each way a trade can be broken: an unknown currency number, the same currency
    /// on both sides, a zero amount and NaN. NaN matters because it compares false with everything,
    /// so a plain test for zero or less would let it pass.
    /// </summary>
    [Theory]
    [InlineData(8, 5, 0, 10, "names a currency")]
    [InlineData(1, 5, 1, 10, "gives back what it takes")]
    [InlineData(1, 0, 0, 10, "has no amounts")]
    [InlineData(1, 5, 0, float.NaN, "has no amounts")]
    public void A_broken_trade_is_left_out_with_a_line(int give, float giveAmount, int get, float getAmount, string why)
    {
        // The first trade is valid and must survive; the broken one is at index 1, which is the
        // number expected in the logged line.
        var tuning = new ShopsTuning
        {
            trades =
            [
                new ShopsTuning.Trade { give = 1, giveAmount = 5, get = 0, getAmount = 10 },
                new ShopsTuning.Trade { give = give, giveAmount = giveAmount, get = get, getAmount = getAmount },
            ],
        };
        var lines = new List<string>();
        void Listen(LogEntry e) => lines.Add(e.Message);
        // The event is static, so the listener is removed in the finally block even if validation
        // throws; otherwise it would go on collecting lines from later tests.
        Log.MessageLogged += Listen;
        try
        {
            tuning.Validate();
        }
        finally
        {
            Log.MessageLogged -= Listen;
        }

        Assert.Single(tuning.trades);
        Assert.Contains(lines, l => l.Contains("trade 1", StringComparison.Ordinal) && l.Contains(why, StringComparison.Ordinal));
        // The data handed on to the game is built from the list after validation, so the dropped
        // trade must be missing here too.
        Assert.Single(tuning.ToData().exchangeParts);
    }
}
