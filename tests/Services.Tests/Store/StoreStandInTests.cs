/*
 * Exercises the purchasing service from initialization through the purchase dialog to the receipts
 * on disk. A test starts the store with Start, opens a purchase through the controller the
 * listener was handed, presses a button on PurchaseDialog.Current, then checks the listener's call
 * log and what ReceiptStore reads back. The engine host is created before each test and disposed
 * after it, and the file paths are built from Application.persistentDataPath while it runs. Some
 * tests also swap static hooks, such as StoredFile.Faults, and put those back in a finally block
 * because they outlive the test instance.
 */
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Services.Store;

namespace Korvath.Services.Tests.Store;

public sealed class StoreStandInTests : IDisposable
{
    private readonly EngineHost _host;
    /// <summary>
    /// One listener serves every Start within a test, so a second start adds to the same Calls list
    /// unless the test clears it.
    /// </summary>
    private readonly Listener _listener = new();

    public StoreStandInTests()
    {
        _host = EngineHost.Create();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>Records the store's answers; <see cref="Answer"/> decides how purchases are confirmed.</summary>
    private sealed class Listener : IDetailedStoreListener
    {
        /// <summary>
        /// Entries are kept in the order of arrival, so comparing the whole list checks the order
        /// and also that nothing else was reported.
        /// </summary>
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Null until OnInitialized has run; a test that expects a failed start must not use it.
        /// </summary>
        public IStoreController? Controller { get; private set; }

        public IExtensionProvider? Extensions { get; private set; }

        /// <summary>
        /// Looked up at each ProcessPurchase, so a test can replace it after the store has started.
        /// Unless replaced, it confirms the purchase at once.
        /// </summary>
        public Func<Product, PurchaseProcessingResult> Answer { get; set; } = _ => PurchaseProcessingResult.Complete;

        public void OnInitialized(IStoreController controller, IExtensionProvider extensions)
        {
            Controller = controller;
            Extensions = extensions;
            Calls.Add("initialized");
        }

        public void OnInitializeFailed(InitializationFailureReason error) => Calls.Add("init_failed " + error);

        /// <summary>
        /// Leaves a trailing space when the message is null. An expected "init_failed
        /// PurchasingUnavailable" without that space therefore matches only the overload that takes
        /// no message.
        /// </summary>
        public void OnInitializeFailed(InitializationFailureReason error, string? message) => Calls.Add("init_failed " + error + " " + message);

        public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs purchaseEvent)
        {
            // Logged before Answer runs, so the entry is there even if the answer throws or is
            // Pending.
            Calls.Add("process " + purchaseEvent.purchasedProduct.definition.id);
            return Answer(purchaseEvent.purchasedProduct);
        }

        /// <summary>
        /// Writes no product id, unlike the detailed overload below. Expected entries such as
        /// "failed skin UserCancelled" thus also prove that the detailed overload was the one
        /// called.
        /// </summary>
        public void OnPurchaseFailed(Product product, PurchaseFailureReason failureReason) => Calls.Add("failed " + failureReason);

        public void OnPurchaseFailed(Product product, PurchaseFailureDescription failureDescription) =>
            Calls.Add("failed " + product.definition.id + " " + failureDescription.reason);
    }

    /// <summary>
    /// Builds a new configuration and initializes with the shared listener, then steps the host
    /// once; the tests expect the store's answer by the time this returns. Settings, files and
    /// faults that should affect initialization have to be in place before the call.
    /// </summary>
    private void Start(params (string Id, ProductType Type)[] products)
    {
        var builder = ConfigurationBuilder.Instance(StandardPurchasingModule.Instance());
        foreach (var (id, type) in products)
            builder.AddProduct(id, type);
        Purchasing.Initialize(_listener, builder);
        _host.Step();
    }

    [Fact]
    public void The_store_starts_with_default_prices_when_no_catalogue_exists()
    {
        Start(("gems", ProductType.Consumable));

        Assert.Equal(["initialized"], _listener.Calls);
        Product gems = _listener.Controller!.products.WithID("gems")!;
        Assert.Equal(0.99m, gems.metadata.localizedPrice);
        Assert.Equal("$0.99", gems.metadata.localizedPriceString);
        Assert.False(gems.hasReceipt);
    }

    /// <summary>
    /// The rows fix how a title is made from an id: "com.studio.game.no_ads" keeps only what
    /// follows the last dot, underscores and hyphens become spaces, and each word gets a capital.
    /// "..." has no words to show, so the id itself is the title.
    /// </summary>
    [Theory]
    [InlineData("ruby_pack_1", "Ruby Pack 1")]
    [InlineData("com.studio.game.no_ads", "No Ads")]
    [InlineData("double-gun", "Double Gun")]
    [InlineData("gems", "Gems")]
    [InlineData("...", "...")]
    public void The_purchase_confirm_shows_a_readable_title_and_the_price_not_the_raw_id(string id, string title)
    {
        Start((id, ProductType.Consumable));
        _listener.Controller!.InitiatePurchase(id);
        PurchaseDialog dialog = PurchaseDialog.Current!;
        Assert.Equal(id, dialog.ProductId);
        Assert.Equal(title, dialog.Title.text);
        Assert.Equal("$0.99", dialog.Price.text);
        dialog.CancelButton.onClick.Invoke();
    }

    [Fact]
    public void A_catalogue_file_sets_prices_and_leaves_out_products_it_does_not_list()
    {
        string path = Path.Combine(Application.persistentDataPath, StoreCatalogue.RelativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Written before Start, so the catalogue is there when the store initializes. It lists
        // "gems" only, which is why "other" is missing afterwards although the builder asked for
        // it.
        File.WriteAllText(path, """{ "products": [ { "id": "gems", "price": 4.99, "currency": "GBP", "title": "Gems" } ] }""");

        Start(("gems", ProductType.Consumable), ("other", ProductType.Consumable));

        var products = _listener.Controller!.products;
        Assert.Equal("£4.99", products.WithID("gems")!.metadata.localizedPriceString);
        Assert.Equal("Gems", products.WithID("gems")!.metadata.localizedTitle);
        Assert.Null(products.WithID("other"));
    }

    [Fact]
    public void A_bought_product_is_written_to_the_receipts_before_the_listener_hears_of_it()
    {
        Start(("skin", ProductType.NonConsumable));
        string? stateWhileProcessing = null;
        _listener.Answer = p =>
        {
            // Reads the receipts from inside the callback. Single fails if nothing has been
            // written by then, and the state seen here shows that the receipt is Pending until the
            // listener answers.
            stateWhileProcessing = ReceiptStore.ReadAll().Single().State;
            return PurchaseProcessingResult.Complete;
        };

        _listener.Controller!.InitiatePurchase("skin");
        Assert.Equal("skin", PurchaseDialog.Current!.ProductId);
        PurchaseDialog.Current.BuyButton.onClick.Invoke();

        Assert.Equal(ReceiptStore.Pending, stateWhileProcessing);
        Assert.Equal(ReceiptStore.Completed, ReceiptStore.ReadAll().Single().State);
        Assert.True(File.Exists(Path.Combine(Application.persistentDataPath, "store", "receipts.json")));
        // No temporary file may be left beside the receipts once the write is done.
        Assert.False(File.Exists(Path.Combine(Application.persistentDataPath, "store", "receipts.json.tmp")));
    }

    [Fact]
    public void An_unconfirmed_purchase_is_delivered_again_at_the_next_start()
    {
        Start(("skin", ProductType.NonConsumable));
        // Answering Pending leaves the purchase unconfirmed, so its receipt stays open for the
        // next start to deliver.
        _listener.Answer = _ => PurchaseProcessingResult.Pending;
        _listener.Controller!.InitiatePurchase("skin");
        PurchaseDialog.Current!.BuyButton.onClick.Invoke();
        // Cleared so that the final list holds only what the second start reports, and the answer
        // is switched so that this delivery completes the receipt.
        _listener.Calls.Clear();
        _listener.Answer = _ => PurchaseProcessingResult.Complete;

        Start(("skin", ProductType.NonConsumable));

        Assert.Equal(["initialized", "process skin"], _listener.Calls);
        Assert.Equal(ReceiptStore.Completed, ReceiptStore.ReadAll().Single().State);
    }

    [Fact]
    public void Cancel_a_second_purchase_and_an_owned_product_fail_with_their_reasons()
    {
        Start(("skin", ProductType.NonConsumable));
        var controller = _listener.Controller!;

        // The second call comes while the first dialog is open and fails with
        // ExistingPurchasePending; the cancel then ends the first with UserCancelled. The third
        // call is bought and processed, so the fourth fails as DuplicateTransaction, and an id the
        // store was not given fails as ProductUnavailable.
        controller.InitiatePurchase("skin");
        controller.InitiatePurchase("skin");
        PurchaseDialog.Current!.CancelButton.onClick.Invoke();
        controller.InitiatePurchase("skin");
        PurchaseDialog.Current!.BuyButton.onClick.Invoke();
        controller.InitiatePurchase("skin");
        controller.InitiatePurchase("unknown");

        Assert.Equal(
            ["initialized", "failed skin ExistingPurchasePending", "failed skin UserCancelled", "process skin", "failed skin DuplicateTransaction", "failed unknown ProductUnavailable"],
            _listener.Calls);
    }

    [Fact]
    public void A_restore_replays_owned_products_but_not_consumables()
    {
        Start(("skin", ProductType.NonConsumable), ("gems", ProductType.Consumable));
        var controller = _listener.Controller!;
        controller.InitiatePurchase("skin");
        PurchaseDialog.Current!.BuyButton.onClick.Invoke();
        // Bought and confirmed just like the skin, so the product type is the only thing that can
        // keep it out of the restore.
        controller.InitiatePurchase("gems");
        PurchaseDialog.Current!.BuyButton.onClick.Invoke();
        _listener.Calls.Clear();
        // Nullable, so that a callback that never comes leaves null and fails the check, instead
        // of passing for an answer. No host step follows the restore, so the callback must have
        // run by the time the call returns.
        bool? restored = null;

        _listener.Extensions!.GetExtension<IGooglePlayStoreExtensions>().RestoreTransactions((ok, _) => restored = ok);

        Assert.True(restored);
        Assert.Equal(["process skin"], _listener.Calls);
    }

    [Fact]
    public void A_deferred_purchase_is_reported_deferred_until_approved()
    {
        // Set before Initialize. The builder is made by hand here because Start gives no way to
        // register the deferred listener.
        Purchasing.Settings = new StoreStandInSettings { SimulateDeferred = true };
        var builder = ConfigurationBuilder.Instance(StandardPurchasingModule.Instance()).AddProduct("skin", ProductType.NonConsumable);
        var deferred = new List<string>();
        builder.SetGooglePlayDeferredPurchaseListener(p => deferred.Add(p.definition.id));
        bool? deferredWhileProcessing = null;
        // Runs twice. On the buy the product counts as deferred and the answer is Pending; after
        // the approval it no longer does and the answer is Complete, which moves the receipt from
        // Deferred to Completed.
        _listener.Answer = p =>
        {
            deferredWhileProcessing = _listener.Extensions!.GetExtension<IGooglePlayStoreExtensions>().IsPurchasedProductDeferred(p);
            return deferredWhileProcessing == true ? PurchaseProcessingResult.Pending : PurchaseProcessingResult.Complete;
        };
        Purchasing.Initialize(_listener, builder);
        _host.Step();

        _listener.Controller!.InitiatePurchase("skin");
        PurchaseDialog.Current!.BuyButton.onClick.Invoke();
        Assert.Equal(["skin"], deferred);
        Assert.True(deferredWhileProcessing);
        Assert.Equal(ReceiptStore.Deferred, ReceiptStore.ReadAll().Single().State);

        Purchasing.ApproveDeferredPurchases();
        Assert.False(deferredWhileProcessing);
        Assert.Equal(ReceiptStore.Completed, ReceiptStore.ReadAll().Single().State);
    }

    [Fact]
    public void Each_broken_receipts_file_is_kept_aside_under_a_name_of_its_own()
    {
        string path = Path.Combine(Application.persistentDataPath, "store", "receipts.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Two kinds of damage are tried: text that does not parse, then valid JSON whose entry is
        // a string instead of a receipt. Both must read as an empty list.
        File.WriteAllText(path, "{ broken");
        Assert.Empty(ReceiptStore.ReadAll());
        File.WriteAllText(path, "[\"also broken\"]");
        Assert.Empty(ReceiptStore.ReadAll());

        string[] asides = Directory.GetFiles(Path.GetDirectoryName(path)!, "receipts.json.corrupt-*");
        // Sorted by content because the names of the set-aside files are not fixed. In ordinal
        // order "[" comes before "{", so the file broken second is listed first.
        Assert.Equal(["[\"also broken\"]", "{ broken"], asides.Select(File.ReadAllText).Order(StringComparer.Ordinal));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void Receipts_that_cannot_be_read_now_are_left_alone_and_neither_restore_nor_a_purchase_pretends_there_are_none()
    {
        Start(("skin", ProductType.NonConsumable), ("gems", ProductType.Consumable));
        _listener.Controller!.InitiatePurchase("skin");
        PurchaseDialog.Current!.Buy();
        string path = Path.Combine(Application.persistentDataPath, "store", "receipts.json");
        string before = File.ReadAllText(path);
        _listener.Calls.Clear();
        // Fails only the read step of this one file, so other stored files work as usual. A denied
        // read says nothing about the content, so the file must not be treated as broken and moved
        // aside.
        StoredFile.Faults = (step, p) =>
        {
            if (step == StoredFileStep.Read && p == path)
                throw new UnauthorizedAccessException("Access to the path '" + p + "' is denied.");
        };
        try
        {
            (bool, string?) restored = default;
            _listener.Extensions!.GetExtension<IGooglePlayStoreExtensions>().RestoreTransactions((ok, message) => restored = (ok, message));
            Assert.False(restored.Item1);
            Assert.Contains("cannot be read", restored.Item2, StringComparison.Ordinal);

            _listener.Controller.InitiatePurchase("gems");
            // The refusal comes before any dialog opens: without the receipts the store cannot
            // tell what is owned or pending.
            Assert.Null(PurchaseDialog.Current);
            Assert.Equal(["failed gems PurchasingUnavailable"], _listener.Calls);
        }
        finally
        {
            // The hook is static, so it must be cleared even when an assertion fails. The ReadAll
            // below also needs it gone.
            StoredFile.Faults = null;
        }

        Assert.Equal(before, File.ReadAllText(path));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "receipts.json.corrupt-*"));
        Assert.Equal("skin", Assert.Single(ReceiptStore.ReadAll()).ProductId);
    }

    [Fact]
    public void A_receipt_that_cannot_be_written_fails_the_purchase_before_any_grant()
    {
        Start(("gems", ProductType.Consumable));
        string path = Path.Combine(Application.persistentDataPath, "store", "receipts.json");
        // Fails at the step that puts the new file in its place, so the purchase has been accepted
        // in the dialog but its receipt never lands.
        StoredFile.Faults = (step, p) =>
        {
            if (step == StoredFileStep.Replace && p == path)
                throw new IOException("No space left on device");
        };
        _host.Log.ExpectError("could not be recorded");
        try
        {
            _listener.Controller!.InitiatePurchase("gems");
            PurchaseDialog.Current!.Buy();
        }
        finally
        {
            StoredFile.Faults = null;
        }

        // The missing "process gems" entry is the point: the listener is never asked to grant
        // something that has no receipt.
        Assert.Equal(["initialized", "failed gems PurchasingUnavailable"], _listener.Calls);
        Assert.Empty(ReceiptStore.ReadAll());
        Assert.False(File.Exists(path));
    }

    /// <summary>
    /// A null message is answered through the overload without one, a given message through the
    /// overload that carries it.
    /// </summary>
    [Theory]
    [InlineData(InitializationFailureReason.PurchasingUnavailable, null, "init_failed PurchasingUnavailable")]
    [InlineData(InitializationFailureReason.AppNotKnown, "who are you", "init_failed AppNotKnown who are you")]
    public void A_failing_start_answers_with_its_reason(InitializationFailureReason reason, string? message, string expected)
    {
        Purchasing.Settings = new StoreStandInSettings { InitializeFailure = reason, InitializeFailureMessage = message };

        Start(("gems", ProductType.Consumable));

        Assert.Equal([expected], _listener.Calls);
    }

    [Fact]
    public void Receipts_read_back_whatever_serializer_defaults_were_active_when_they_were_written()
    {
        // DefaultSettings is shared by the whole process, so the old value is kept and put back in
        // the finally block.
        var previous = Newtonsoft.Json.JsonConvert.DefaultSettings;
        try
        {
            // Under these defaults a plain serialization would write ProductId as "product_id".
            // The purchase is written while they are active and read after they are gone, so the
            // receipts must not depend on them.
            Newtonsoft.Json.JsonConvert.DefaultSettings = () => new Newtonsoft.Json.JsonSerializerSettings
            {
                ContractResolver = new Newtonsoft.Json.Serialization.DefaultContractResolver { NamingStrategy = new Newtonsoft.Json.Serialization.SnakeCaseNamingStrategy() },
            };
            Start(("skin", ProductType.NonConsumable));
            _listener.Controller!.InitiatePurchase("skin");
            PurchaseDialog.Current!.BuyButton.onClick.Invoke();
        }
        finally
        {
            Newtonsoft.Json.JsonConvert.DefaultSettings = previous;
        }

        var receipt = Assert.Single(ReceiptStore.ReadAll());
        Assert.Equal("skin", receipt.ProductId);
        Assert.Equal(ReceiptStore.Completed, receipt.State);
    }
}
