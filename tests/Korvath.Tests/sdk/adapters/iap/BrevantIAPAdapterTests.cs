/*
 * Runs the in-app purchase adapter against a store whose dialog, price list, receipts and failures
 * the tests control. A test usually writes a price list or changes the store settings, calls
 * Started to load and initialise the adapter, opens a purchase, presses a dialog button through
 * Buy, and then checks events, callbacks, reports and stored receipts. The adapter registry, the
 * store settings, the current dialog and the fault hook are reached through static members, so
 * set-up has to come before the call that reads it. Restart tests replace the host while keeping
 * one data folder, which carries the receipts from one run to the next.
 */
using BrevantIAP;
using BrevantSDK.Core;
using BrevantSDK.Core.Adapters;
using BrevantSDK.Core.Adapters.Interfaces;
using BrevantSDK.Core.DataModels;
using Korvath.Engine;
using Korvath.Services.Store;
using Korvath.Tests.Sdk.Core;

namespace Korvath.Tests.Sdk.Adapters.Iap;

public sealed class BrevantIAPAdapterTests : IDisposable
{
    private const string Coins = "coins_small";
    private const string NoAds = "no_ads";
    private const string Starter = "starter_pack";

    /// <summary>
    /// Not readonly, because the restart tests dispose the host and put another in its place to act
    /// out a new process. Such a test must end with a live host here, since Dispose releases
    /// whatever the field holds last.
    /// </summary>
    private AdapterTestHost _t;
    /// <summary>
    /// Collects each call of the initialisation callback, so comparing it with a one-element list
    /// checks the outcome and also that the signal came exactly once.
    /// </summary>
    private readonly List<(bool Success, string? Message)> _initialised = [];
    /// <summary>
    /// Shared by the fake ads adapter and the test's own handlers, which puts their calls into one
    /// sequence that can be compared.
    /// </summary>
    private readonly List<string> _order = [];

    public BrevantIAPAdapterTests() => _t = new AdapterTestHost();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Builds new product objects on each call, so a restarted adapter does not begin with objects
    /// an earlier run has worked on. NoAds is the entry with true as its last argument and the one
    /// the banner test buys.
    /// </summary>
    private static HashSet<IAPProduct> Catalogue() =>
    [
        new IAPProduct(Coins, IAPProductType.Consumable, false),
        new IAPProduct(NoAds, IAPProductType.NonConsumable, true),
        new IAPProduct(Starter, IAPProductType.NonConsumable, false),
    ];

    /// <summary>
    /// Has to run before Started, because prices are picked up during initialisation. The ids must
    /// match the constants above. Starter has no entry, which the tests use for a product the store
    /// does not know.
    /// </summary>
    private void WritePriceList()
    {
        string path = Path.Combine(Application.persistentDataPath, StoreCatalogue.RelativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, """
            { "products": [
              { "id": "coins_small", "type": "Consumable", "price": 4.99, "currency": "USD", "title": "Pile of coins", "description": "500 coins" },
              { "id": "no_ads", "type": "NonConsumable", "price": 2.49, "currency": "EUR", "title": "No ads", "description": "Removes ads" }
            ] }
            """);
    }

    /// <summary>
    /// Follows the order the adapter needs: load, set products, initialise, then pump until it has
    /// finished. Finished does not mean successful, so a failed start also returns an adapter and
    /// the caller checks _initialised. Only null selects the default catalogue; an empty set is
    /// passed on as it is.
    /// </summary>
    private BrevantIAPAdapter Started(HashSet<IAPProduct>? products = null)
    {
        BrevantIAPLoader.Load();
        var adapter = (BrevantIAPAdapter)AdapterLoader.GetAdapter<IIAPAdapter>()!;
        adapter.SetProducts(products ?? Catalogue());
        adapter.Initialize((ok, message) => _initialised.Add((ok, message)), null);
        Assert.True(_t.Pump(() => adapter.IsFinishedInitialization));
        return adapter;
    }

    /// <summary>
    /// Registers the two reporting fakes and hands them back for inspection. Call it before the
    /// purchase whose reports are to be checked.
    /// </summary>
    private (FakeAdjustAdapter Adjust, FakeFirebaseAdapter Firebase) Reporters()
    {
        var adjust = new FakeAdjustAdapter();
        var firebase = new FakeFirebaseAdapter();
        AdapterLoader.AddAdapter<IAdjustAdapter>(adjust);
        AdapterLoader.AddAdapter<IFirebaseAdapter>(firebase);
        return (adjust, firebase);
    }

    /// <summary>
    /// Needs an open dialog, so Purchase must have been called first. The click is handled
    /// synchronously: tests check the result directly afterwards, without pumping.
    /// </summary>
    private static void Buy()
    {
        PurchaseDialog dialog = PurchaseDialog.Current!;
        dialog.BuyButton.onClick.Invoke();
    }

    [Fact]
    public void The_loader_names_and_registers_the_adapter_which_start_up_waits_for()
    {
        BrevantIAPLoader.Load();
        var adapter = (BrevantIAPAdapter)AdapterLoader.GetAdapter<IIAPAdapter>()!;

        Assert.True(_t.Log.Contains("BrevantIAPLoader Load"));
        Assert.Equal("BrevantIAP", adapter.gameObject.name);
        Assert.Equal(1, adapter.Order);
        Assert.True(adapter.WaitForInitialize);
    }

    [Fact]
    public void Prices_and_texts_of_the_store_reach_the_products()
    {
        WritePriceList();
        var adapter = Started();

        Assert.Equal([(true, "")], _initialised);
        IAPProduct coins = adapter.GetProduct(Coins)!;
        Assert.Equal(4.99m, coins.Price);
        Assert.Equal("$4.99", coins.PriceString);
        Assert.Equal("USD", coins.CurrencyCode);
        Assert.Equal("Pile of coins", coins.Title);
        Assert.Equal("500 coins", coins.Description);
        Assert.Equal("€2.49", adapter.GetProduct(NoAds)!.PriceString);
        // Starter is missing from the price list, yet initialisation still succeeded above. A
        // partial match leaves the unknown product without a price string and logs it once.
        Assert.True(string.IsNullOrEmpty(adapter.GetProduct(Starter)!.PriceString));
        Assert.Equal(1, _t.Log.Count("Product with id " + Starter + " not found in store"));
    }

    [Fact]
    public void Without_a_price_list_every_product_gets_the_default_price()
    {
        // No price list was written, so even Starter, which the written list would leave out, is
        // offered at 0.99.
        var adapter = Started();

        Assert.Equal(0.99m, adapter.GetProduct(Starter)!.Price);
        Assert.Equal("$0.99", adapter.GetProduct(Starter)!.PriceString);
    }

    [Fact]
    public void A_purchase_raises_the_completed_event_before_the_callback_and_only_then_removes_the_banner()
    {
        // The fake ads adapter writes its destroy calls into _order, next to the entries added by
        // the event handler and the callback below.
        AdapterLoader.AddAdapter<IApplovinMaxAdapter>(new FakeAdsAdapter(_order));
        var adapter = Started();
        adapter.OnPurchaseCompleted += p => _order.Add("completed " + p.Id);
        IAPPurchaseResult? result = null;

        adapter.Purchase(NoAds, r =>
        {
            result = r;
            _order.Add("callback");
        });
        // The dialog is still open here, so the flag must be up; it is checked again after the
        // result, when it must be down.
        Assert.True(adapter.HasOngoingPurchaseProcess);
        Buy();

        Assert.Equal(["completed no_ads", "callback", "destroy_banner", "destroy_mrec"], _order);
        Assert.True(result!.Value.success);
        Assert.Equal(NoAds, result.Value.product!.Id);
        Assert.False(string.IsNullOrEmpty(result.Value.product.TransactionId));
        Assert.False(adapter.HasOngoingPurchaseProcess);
    }

    [Fact]
    public void Cancelling_the_dialog_gives_the_user_cancelled_reason_to_the_event_and_the_callback()
    {
        var adapter = Started();
        var failures = new List<(string? Id, string? Reason)>();
        // The product may be null in a failure event, as it is for a purchase before
        // initialisation, hence the conditional access.
        adapter.OnPurchaseFailed += (p, reason) => failures.Add((p?.Id, reason));
        IAPPurchaseResult? result = null;

        adapter.Purchase(Coins, r => result = r);
        PurchaseDialog.Current!.CancelButton.onClick.Invoke();

        Assert.Equal([(Coins, "UserCancelled")], failures);
        Assert.False(result!.Value.success);
        Assert.Equal("UserCancelled", result.Value.failureReason);
        Assert.False(adapter.HasOngoingPurchaseProcess);
        Assert.Null(PurchaseDialog.Current);
    }

    [Fact]
    public void A_purchase_whose_receipt_cannot_be_written_fails_and_grants_nothing()
    {
        var adapter = Started();
        var completed = new List<string?>();
        var failures = new List<(string? Id, string? Reason)>();
        adapter.OnPurchaseCompleted += p => completed.Add(p.Id);
        adapter.OnPurchaseFailed += (p, reason) => failures.Add((p?.Id, reason));
        IAPPurchaseResult? result = null;
        string receipts = Path.Combine(Application.persistentDataPath, ReceiptStore.RelativePath);
        // Throws only at the replace step of the receipt file, so other file writes go through as
        // usual. The hook is static and must be cleared once the purchase is over, or it would
        // reach into later writes.
        Korvath.Engine.Persistence.StoredFile.Faults = (step, path) =>
        {
            if (step == Korvath.Engine.Persistence.StoredFileStep.Replace && path == receipts)
                throw new IOException("No space left on device");
        };
        _t.Log.ExpectError("could not be recorded");

        adapter.Purchase(Starter, r => result = r);
        Buy();
        Korvath.Engine.Persistence.StoredFile.Faults = null;

        // An unsaved receipt must not grant anything: the completed event stays silent, the
        // failure event and the callback report instead, and no receipt is left behind.
        Assert.Empty(completed);
        Assert.Equal([(Starter, "PurchasingUnavailable")], failures);
        Assert.False(result!.Value.success);
        Assert.False(adapter.HasOngoingPurchaseProcess);
        Assert.Empty(ReceiptStore.ReadAll());
    }

    [Fact]
    public void A_purchase_before_initialisation_fails_with_the_not_initialised_reason()
    {
        // Loads without calling Initialize, which is why Started is not used. The failure arrives
        // during the Purchase call itself and carries no product, although Coins is a known id
        // elsewhere.
        BrevantIAPLoader.Load();
        var adapter = (BrevantIAPAdapter)AdapterLoader.GetAdapter<IIAPAdapter>()!;
        var failures = new List<(IAPProduct? Product, string? Reason)>();
        adapter.OnPurchaseFailed += (p, reason) => failures.Add((p, reason));
        IAPPurchaseResult? result = null;

        adapter.Purchase(Coins, r => result = r);

        const string reason = "IAP isn't initialized yet, can't purchased items!";
        Assert.Equal([(null, reason)], failures);
        Assert.Equal(new IAPPurchaseResult { success = false, failureReason = reason, product = null }, result);
        Assert.False(adapter.HasOngoingPurchaseProcess);
    }

    [Fact]
    public void A_new_purchase_is_reported_with_its_real_price()
    {
        WritePriceList();
        var (adjust, firebase) = Reporters();
        var adapter = Started();

        adapter.Purchase(Coins, _ => { });
        Buy();

        var purchase = Assert.Single(adjust.Purchases);
        // The amount is reported as a double while prices are decimal, so it is compared to six
        // decimal places.
        Assert.Equal(4.99, purchase.Amount, 6);
        Assert.Equal("USD", purchase.Currency);
        var (name, parameters) = Assert.Single(firebase.Events);
        Assert.Equal("iap_purchased", name);
        Assert.Equal(["id", "transaction_id", "currency", "amount"], parameters!.Keys);
        Assert.Equal(4.99, (double)parameters["amount"]!, 6);
        // The same transaction id in both reports shows that they describe one purchase.
        Assert.Equal(purchase.TransactionId, parameters["transaction_id"]);
    }

    [Fact]
    public void A_restore_replays_owned_purchases_without_reporting_revenue_again()
    {
        var (adjust, firebase) = Reporters();
        var adapter = Started();
        adapter.Purchase(NoAds, _ => { });
        Buy();
        adapter.Purchase(Starter, _ => { });
        Buy();
        adapter.Purchase(Coins, _ => { });
        Buy();
        Assert.Equal(3, adjust.Purchases.Count);
        var replayed = new List<string?>();
        // Subscribed after the three purchases, so the list holds only what the restore replays.
        adapter.OnPurchaseCompleted += p => replayed.Add(p.Id);
        var restored = new List<bool>();

        adapter.RestorePurchases(restored.Add);

        Assert.Equal([true], restored);
        // Coins is a consumable and is not replayed; the two non-consumables are. Sorting puts
        // no_ads before starter_pack, so the test does not depend on the order of replay.
        Assert.Equal([NoAds, Starter], replayed.Order());
        // Both counts stay at the 3 from the real purchases: the replay raises completed events
        // but sends no further reports.
        Assert.Equal(3, adjust.Purchases.Count);
        Assert.Equal(3, firebase.Events.Count);

        // After the restore, a new purchase is reported again.
        adapter.Purchase(Coins, _ => { });
        Buy();
        Assert.Equal(4, adjust.Purchases.Count);
    }

    [Fact]
    public void A_deferred_purchase_answers_pending_raises_no_result_and_completes_when_approved()
    {
        // Must be set before the purchase; the with expression changes this one setting and keeps
        // the others.
        Purchasing.Settings = Purchasing.Settings with { SimulateDeferred = true };
        var adapter = Started();
        var completed = new List<string?>();
        var failed = new List<string?>();
        adapter.OnPurchaseCompleted += p => completed.Add(p.Id);
        adapter.OnPurchaseFailed += (p, _) => failed.Add(p?.Id);
        int windowClosed = 0;

        // The cast names the delegate type, choosing the overload that tells when the purchase
        // window has closed instead of the one that delivers a result.
        adapter.Purchase(Starter, (NativeIAPWindowClosedCallback)(() => windowClosed++));
        Buy();

        // Deferred is neither success nor failure: both events stay silent, yet the window closes
        // and the ongoing flag drops, so the adapter is not left blocked until approval.
        Assert.Empty(completed);
        Assert.Empty(failed);
        Assert.Equal(1, windowClosed);
        Assert.False(adapter.HasOngoingPurchaseProcess);
        Assert.True(_t.Log.Contains("IAP purchase of starter_pack is deferred"));

        Purchasing.ApproveDeferredPurchases();
        Assert.Equal([Starter], completed);
    }

    [Fact]
    public void A_kill_while_the_purchase_is_granted_loses_nothing()
    {
        // A folder chosen by the test outlives the first host, so the second one finds the receipt
        // the first left behind.
        string data = Path.Combine(Path.GetTempPath(), "korvath-iap-" + Guid.NewGuid().ToString("N"));
        _t.Dispose();
        _t = new AdapterTestHost(data);
        var adapter = Started();
        // A throwing listener plays the part of a process dying mid-grant: the receipt is already
        // stored but never moves on from Pending.
        adapter.OnPurchaseCompleted += _ => throw new InvalidOperationException("the process dies here");
        _t.Log.ExpectError("the process dies here");

        adapter.Purchase(Starter, _ => { });
        Buy();
        Assert.Equal(ReceiptStore.Pending, Assert.Single(ReceiptStore.ReadAll()).State);
        _t.Dispose();

        _t = new AdapterTestHost(data);
        BrevantIAPLoader.Load();
        var restarted = (BrevantIAPAdapter)AdapterLoader.GetAdapter<IIAPAdapter>()!;
        var granted = new List<string?>();
        // Started would initialise before anyone could subscribe, so the steps are written out
        // here. With the listener in place first, the pending purchase is granted during
        // initialisation.
        restarted.OnPurchaseCompleted += p => granted.Add(p.Id);
        restarted.SetProducts(Catalogue());
        restarted.Initialize(null, null);
        Assert.True(_t.Pump(() => restarted.IsFinishedInitialization));

        Assert.Equal([Starter], granted);
        Assert.Equal(ReceiptStore.Completed, Assert.Single(ReceiptStore.ReadAll()).State);
        _t.Dispose();
        Directory.Delete(data, recursive: true);
        _t = new AdapterTestHost();
    }

    /// <summary>A run on <paramref name="data"/> that bought <see cref="Starter"/> and died while granting it: the receipt stays pending.</summary>
    private void LeavePendingPurchase(string data)
    {
        // Leaves _t disposed at the end, so the caller must assign a new host before the test
        // finishes.
        _t.Dispose();
        _t = new AdapterTestHost(data);
        var adapter = Started();
        adapter.OnPurchaseCompleted += _ => throw new InvalidOperationException("the process dies here");
        _t.Log.ExpectError("the process dies here");
        adapter.Purchase(Starter, _ => { });
        Buy();
        Assert.Equal(ReceiptStore.Pending, Assert.Single(ReceiptStore.ReadAll()).State);
        _t.Dispose();
    }

    /// <summary>
    /// Starts the adapter through the whole SDK instead of calling its Initialize. Products are set
    /// first, and the method returns only after the initialised event, so a purchase delivered
    /// during start-up has met no listener yet.
    /// </summary>
    private static BrevantIAPAdapter BootedWithCatalogue(SdkRun run)
    {
        var adapter = (BrevantIAPAdapter)AdapterLoader.GetAdapter<IIAPAdapter>()!;
        adapter.SetProducts(Catalogue());
        Brevant.Initialize();
        Assert.True(run.StepUntil(() => run.InitializedCount > 0), "the SDK never raised its initialised event");
        return adapter;
    }

    [Fact]
    public void A_purchase_delivered_again_at_start_up_waits_for_a_listener_subscribed_after_initialisation_and_is_granted_once()
    {
        using var folder = new TempFolder();
        LeavePendingPurchase(folder.Path);
        var granted = new List<string?>();
        try
        {
            using (var run = new SdkRun(folder.Path))
            {
                // The attribution adapter has no token for this product: its report fails, logged (the grant stands).
                run.Host.Log.ExpectError("Value is empty or null!");
                var adapter = BootedWithCatalogue(run);

                // The store delivered it again before anyone could grant it: held, and still pending in the store.
                Assert.Equal(1, adapter.HeldPurchaseCount);
                Assert.Equal(ReceiptStore.Pending, Assert.Single(ReceiptStore.ReadAll()).State);

                // Subscribing is itself the trigger: the held purchase is handed over within this
                // statement, so the checks below need no stepping.
                adapter.OnPurchaseCompleted += p => granted.Add(p.Id);
                Assert.Equal([Starter], granted);
                Assert.Equal(0, adapter.HeldPurchaseCount);
                Assert.Equal(ReceiptStore.Completed, Assert.Single(ReceiptStore.ReadAll()).State);

                // A later listener does not get it a second time.
                adapter.OnPurchaseCompleted += p => granted.Add("again " + p.Id);
                // The condition never holds, so this steps until its limit is used up, giving a
                // wrong second delivery time to show itself.
                run.StepUntil(() => false, 10);
                Assert.Equal([Starter], granted);
            }

            // Finished in the store: the next start delivers nothing.
            using (var run = new SdkRun(folder.Path))
            {
                var adapter = BootedWithCatalogue(run);
                Assert.Equal(0, adapter.HeldPurchaseCount);
                adapter.OnPurchaseCompleted += p => granted.Add("next run " + p.Id);
                Assert.Equal([Starter], granted);
            }
        }
        finally
        {
            // LeavePendingPurchase disposed the previous host; this one gives Dispose something
            // live to release.
            _t = new AdapterTestHost();
        }
    }

    [Fact]
    public void A_held_purchase_stays_pending_while_its_listener_throws_and_the_next_listener_takes_it()
    {
        string data = Path.Combine(Path.GetTempPath(), "korvath-iap-" + Guid.NewGuid().ToString("N"));
        LeavePendingPurchase(data);
        _t = new AdapterTestHost(data);
        try
        {
            var (adjust, firebase) = Reporters();
            var adapter = Started();
            Assert.Equal(1, adapter.HeldPurchaseCount);
            _t.Log.ExpectError("grant failed");

            // The exception is logged and does not escape from the subscription. The purchase
            // stays held and pending, and nothing is reported, because revenue is reported only
            // with a successful grant.
            adapter.OnPurchaseCompleted += _ => throw new InvalidOperationException("grant failed");
            Assert.Equal(1, adapter.HeldPurchaseCount);
            Assert.Equal(ReceiptStore.Pending, Assert.Single(ReceiptStore.ReadAll()).State);
            Assert.Empty(adjust.Purchases);

            var granted = new List<string?>();
            // The throwing listener is still subscribed, so this also shows that one failing
            // listener does not keep the next from taking the purchase.
            adapter.OnPurchaseCompleted += p => granted.Add(p.Id);

            Assert.Equal([Starter], granted);
            Assert.Equal(ReceiptStore.Completed, Assert.Single(ReceiptStore.ReadAll()).State);
            // Reported once, when it was granted.
            Assert.Single(adjust.Purchases);
            Assert.Single(firebase.Events, e => e.Name == "iap_purchased");
        }
        finally
        {
            // The host is disposed before its data folder is deleted, and a new one then takes its
            // place for Dispose.
            _t.Dispose();
            Directory.Delete(data, recursive: true);
            _t = new AdapterTestHost();
        }
    }

    /// <summary>
    /// Rows hold the settings, the expected success and the expected message. Without a message the
    /// reason's name is passed on; with one, as in "unknown app", the message wins. Failing online
    /// services do not stop the store, so that row succeeds with an empty message.
    /// </summary>
    public static TheoryData<StoreStandInSettings, bool, string> StartOutcomes => new()
    {
        { new StoreStandInSettings { InitializeFailure = InitializationFailureReason.PurchasingUnavailable }, false, "PurchasingUnavailable" },
        { new StoreStandInSettings { InitializeFailure = InitializationFailureReason.AppNotKnown, InitializeFailureMessage = "unknown app" }, false, "unknown app" },
        { new StoreStandInSettings { OnlineServicesFail = true }, true, "" },
    };

    [Theory]
    [MemberData(nameof(StartOutcomes))]
    public void Initialisation_always_ends_with_one_signal(StoreStandInSettings settings, bool success, string message)
    {
        Purchasing.Settings = settings;

        var adapter = Started();

        Assert.Equal([(success, message)], _initialised);
        Assert.Equal(success, adapter.IsInitialized);
    }

    [Fact]
    public void Initialisation_when_the_store_offers_none_of_the_products_ends_with_a_failure()
    {
        WritePriceList();
        // The price list offers coins and no_ads, so asking only for Starter leaves no match at
        // all. One match would be enough to succeed, as the price test shows.
        var adapter = Started([new IAPProduct(Starter, IAPProductType.NonConsumable, false)]);

        Assert.Equal([(false, "NoProductsAvailable")], _initialised);
        Assert.False(adapter.IsInitialized);
        Assert.Null(adapter.GetProduct(Coins));
    }

    [Fact]
    public void Initialisation_without_products_starts_an_empty_store()
    {
        // An empty set asks for nothing, so finding nothing is a success here, unlike the case
        // where requested products are all missing.
        var adapter = Started([]);

        Assert.Equal([(true, "")], _initialised);
        Assert.Null(adapter.GetProduct(Coins));
    }

    [Fact]
    public void An_unexpected_failure_while_starting_still_ends_initialisation()
    {
        _t.Log.ExpectError("Exception msg");
        _t.Log.ExpectError("ArgumentException");

        var adapter = Started([new IAPProduct()]); // a product without an id cannot be offered

        // Only the failure and its single delivery are checked, not the message. The finished flag
        // must be set as well, since start-up waits for this adapter.
        Assert.False(Assert.Single(_initialised).Success);
        Assert.True(adapter.IsFinishedInitialization);
    }
}
