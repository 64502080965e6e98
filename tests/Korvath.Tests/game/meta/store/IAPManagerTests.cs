/*
 * Exercises IAPManager's purchase flow against a local store whose dialog the tests confirm or
 * cancel through StoreFixture. The fixture logs the manager's events as strings, so a test can
 * compare their exact order as well as the result passed to the callback. Spinner and toast delays
 * are checked by stepping the host to either side of them. Restoring purchases and the price text
 * of an offer are covered at the end.
 */
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.IAPShop;
using Korvath.Services.Store;

namespace Korvath.Tests.game.meta.store;

public sealed class IAPManagerTests : IDisposable
{
    private readonly StoreFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_confirmed_purchase_finishes_before_it_succeeds_and_the_spinner_closes_after_its_delay()
    {
        // Nullable, so that a callback that never ran (null) differs from one that reported
        // failure (false).
        bool? outcome = null;
        IAPManager.Purchase(ProductTypes.RubyPack2, ok => outcome = ok, true);
        _f.T.Host.StepSeconds(0.3f);
        Assert.True(_f.Spinner.isOpened);
        Assert.NotNull(PurchaseDialog.Current);

        StoreFixture.Buy();

        Assert.Equal(["started", "finished", "success RubyPack2"], _f.Events);
        Assert.True(outcome);
        // The spinner outlives the purchase: still open 0.1 s after it and closed by 0.2 s.
        _f.T.Host.StepSeconds(0.1f);
        Assert.True(_f.Spinner.isOpened);
        _f.T.Host.StepSeconds(0.1f);
        Assert.False(_f.Spinner.isOpened);
    }

    [Fact]
    public void A_second_purchase_while_one_runs_is_refused_with_the_toast_and_raises_nothing()
    {
        // Left unanswered on purpose so that the next request meets a running purchase. The cancel
        // at the end closes it.
        IAPManager.Purchase(ProductTypes.RubyPack1, null, false);
        bool? second = null;

        IAPManager.Purchase(ProductTypes.TicketPack1, ok => second = ok, false);

        Assert.False(second);
        // The single "started" belongs to the first purchase; the refused one reports false to its
        // callback but adds no event.
        Assert.Equal(["started"], _f.Events);
        Assert.Contains(IAPManager.OngoingPurchaseMessage, _f.ToastsShown());
        StoreFixture.Cancel();
    }

    [Fact]
    public void A_cancelled_purchase_fails_and_shows_the_failure_toast_half_a_second_later()
    {
        bool? outcome = null;
        IAPManager.Purchase(ProductTypes.NoAds, ok => outcome = ok, true);

        StoreFixture.Cancel();

        Assert.False(outcome);
        Assert.Equal(["started", "finished", "failed NoAds"], _f.Events);
        // Checks at 0.4 s and 0.6 s bracket the half-second delay of the toast.
        _f.T.Host.StepSeconds(0.4f);
        Assert.DoesNotContain(IAPManager.PurchaseFailedMessage, _f.ToastsShown());
        _f.T.Host.StepSeconds(0.2f);
        Assert.Contains(IAPManager.PurchaseFailedMessage, _f.ToastsShown());
        Assert.False(_f.Spinner.isOpened);
    }

    [Fact]
    public void Products_without_a_store_entry_fail_at_once_and_unknown_ids_read_as_no_ads()
    {
        bool? outcome = null;
        // 999 has no catalogue entry, so the purchase fails inside the call, no dialog opens, and
        // the event reads "none" in place of a product.
        IAPManager.Purchase((ProductTypes)999, ok => outcome = ok, false);

        Assert.False(outcome);
        Assert.Equal(["started", "finished", "failed none"], _f.Events);
        Assert.Null(PurchaseDialog.Current);
        Assert.Equal(ProductTypes.NoAds, IAPManager.GetProductType("not.in.catalogue"));
        Assert.Equal(ProductTypes.TicketPack3, IAPManager.GetProductType(IAPManager.GetProductId(ProductTypes.TicketPack3)));
    }

    /// <summary>
    /// This class installs no subscription service, so the request fails before a store dialog
    /// appears, yet still raises started, finished and failed in that order.
    /// </summary>
    [Fact]
    public void A_subscription_without_its_service_fails_without_opening_the_store()
    {
        bool? outcome = null;
        IAPManager.Purchase(ProductTypes.MonthlyContent, ok => outcome = ok, true);

        Assert.False(outcome);
        Assert.Null(PurchaseDialog.Current);
        Assert.Equal(["started", "finished", "failed MonthlyContent"], _f.Events);
    }

    [Fact]
    public void A_restore_after_the_game_lost_its_save_grants_the_one_time_products_again_once()
    {
        IAPManager.Purchase(ProductTypes.NoAds, null, false);
        StoreFixture.Buy();
        IAPManager.Purchase(ProductTypes.RubyPack1, null, false);
        StoreFixture.Buy();
        // GetFiles lists the top level of the directory and does not descend, so subfolders
        // survive the deletion.
        foreach (string file in Directory.GetFiles(Korvath.Engine.Application.persistentDataPath))
            File.Delete(file); // the game's own files; the store keeps its receipts in its folder
        // Drops the events of the two purchases, so the final check sees those of the restore
        // alone.
        _f.Events.Clear();
        bool? restored = null;

        _f.Manager.RestorePurchases(ok => restored = ok);

        Assert.True(_f.T.Pump(() => restored is not null));
        Assert.True(restored);
        // RubyPack1 was bought as well but is not granted again, and a restore raises no
        // "started".
        Assert.Equal(["finished", "success NoAds"], _f.Events);
    }

    /// <summary>
    /// The factor raises the price: 4.99 × 1.2 = 5.988, shown as 5.99, and 10 × 1.5 = 15.00. PLN is
    /// written as its code where USD and EUR get a symbol. Prices arrive as double because
    /// attribute arguments cannot be decimal.
    /// </summary>
    [Theory]
    [InlineData("USD", 4.99, 1.2f, "$5.99")]
    [InlineData("PLN", 4.99, 1.2f, "PLN5.99")]
    [InlineData("EUR", 10, 1.5f, "€15.00")]
    public void The_was_price_is_the_store_price_times_the_discount_after_the_symbol(string code, double price, float discount, string expected)
    {
        var product = new BrevantSDK.Core.DataModels.IAPProduct("x", BrevantSDK.Core.DataModels.IAPProductType.Consumable, false)
        {
            Price = (decimal)price, PriceString = "p", CurrencyCode = code,
        };
        Assert.Equal(expected, IAPOffer.DiscountedPrice(product, discount));
        Assert.Equal("NaN", IAPOffer.DiscountedPrice(null, discount));
    }
}
