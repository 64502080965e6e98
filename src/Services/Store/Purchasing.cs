using Korvath.Engine;
using Korvath.Services.Common;

namespace Korvath.Services.Store;

/// <summary>
/// Desktop stand-in of the store's purchase service. <see cref="Initialize"/> answers at once with
/// the products of the catalogue; a purchase opens a <see cref="PurchaseDialog"/>; every confirmed purchase is
/// recorded by <see cref="ReceiptStore"/> before the listener hears of it, and purchases the game did not
/// confirm (a crash, a pending answer) are delivered again at the next start. Purchases are appended to
/// "&lt;data&gt;/logs/store.jsonl".
/// </summary>
public static class Purchasing
{
    public const string LogName = "store";

    private static StoreController? _controller;

    public static StoreStandInSettings Settings { get; set; } = new();

    /// <summary>
    /// Starts the store; the listener's initialised or failed call comes at once (the desktop store has
    /// nothing to reach, and start-up waits for this answer).
    /// </summary>
    public static void Initialize(IDetailedStoreListener listener, ConfigurationBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(listener);
        ArgumentNullException.ThrowIfNull(builder);
        Start(listener, new List<ProductDefinition>(builder.products), builder.GooglePlayDeferredPurchaseListener);
    }

    /// <summary>Approves every deferred purchase: each is delivered to the listener as bought.</summary>
    public static void ApproveDeferredPurchases() => _controller?.ApproveDeferred();

    /// <summary>Forgets the running store (between engine hosts); the receipts file stays.</summary>
    [StaticReset]
    public static void Reset()
    {
        _controller = null;
        Settings = new StoreStandInSettings();
        OnlineServices.Reset();
        PurchaseDialog.Reset();
    }

    private static void Start(IDetailedStoreListener listener, List<ProductDefinition> definitions, Action<Product>? googleDeferred)
    {
        if (Settings.InitializeFailure is InitializationFailureReason failure)
        {
            if (Settings.InitializeFailureMessage is { } message)
                listener.OnInitializeFailed(failure, message);
            else
                listener.OnInitializeFailed(failure);
            return;
        }
        ReceiptStore.SweepLegacyTemp();
        var catalogue = StoreCatalogue.Load();
        var products = new ProductCollection();
        foreach (var d in definitions)
        {
            var metadata = StoreCatalogue.MetadataFor(catalogue, d.id);
            if (metadata is not null)
                products.Add(new Product(d, metadata));
        }
        // Asked for products and none of them is offered: the store has nothing to sell. Asked for none (the
        // game set no products yet): the desktop store starts empty rather than fail.
        if (definitions.Count > 0 && products.all.Count == 0)
        {
            listener.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable);
            return;
        }
        // Owned products show their receipt, as the store reports past purchases.
        foreach (var r in ReceiptStore.ReadAll())
        {
            if (r.State == ReceiptStore.Completed && r.Type != ProductType.Consumable && products.WithID(r.ProductId) is { } owned)
                StoreController.Attach(owned, r);
        }
        _controller = new StoreController(listener, products, googleDeferred);
        listener.OnInitialized(_controller, _controller);
        _controller.RedeliverUnfinished();
    }
}
