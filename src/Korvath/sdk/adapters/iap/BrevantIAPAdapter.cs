/*
 * Runs in-app purchases between the game and the store in steps linked by fields, since the store
 * answers through listener calls rather than return values. SetProducts comes before Initialize,
 * which starts the store in the background; purchases and restores pass their guards only after
 * the store's OnInitialized. Completed and replayed purchases enter through ProcessPurchase, which
 * leaves them pending, holds them for a later listener, or raises the result through
 * InvokePurchaseResult and then reports it. Subscribing to OnPurchaseCompleted also hands over
 * what is held. The callback fields and the restore flag live from a request to its answer, so the
 * order of setting and clearing them matters.
 */
using BrevantAdapters.Common;
using BrevantSDK.Core;
using BrevantSDK.Core.Adapters;
using BrevantSDK.Core.Adapters.Interfaces;
using BrevantSDK.Core.DataModels;
using BrevantSDK.Core.Utilities;
using Korvath.Services.Store;

namespace BrevantIAP;

/// <summary>
/// The SDK's adapter for the store's in-app purchases: starts the store with the game's products, copies
/// prices and texts into them, runs purchases and restores, turns each store answer into one result (the
/// events first, then the caller's callback), and reports new purchases to attribution and analytics.
/// </summary>
public sealed class BrevantIAPAdapter : BaseAdapter<BrevantIAPAdapter>, IIAPAdapter, IDetailedStoreListener
{
    public static readonly string LogPrefix = "IAP";
    public static readonly string Environment = "production";

    /// <summary>
    /// Serves both as the log text and as the failure reason handed to the caller.
    /// </summary>
    private const string NotInitializedPurchase = "IAP isn't initialized yet, can't purchased items!";

    private NativeIAPWindowClosedCallback? _onIAPWindowClosed;
    private NativeRestoreWindowClosedCallback? _onRestoreWindowClosed;
    /// <summary>
    /// Answers one purchase: InvokePurchaseResult clears it as it uses it. While it is set,
    /// ProcessPurchase counts the purchase as having a taker and does not hold it.
    /// </summary>
    private PurchaseResultCallback? _purchaseResultCallback;
    /// <summary>
    /// Null until the store's OnInitialized sets it together with the extensions, so methods test
    /// it beside IsInitialized.
    /// </summary>
    private IStoreController? _storeController;
    private IExtensionProvider? _storeExtensions;
    /// <summary>
    /// True from RestorePurchases until the restore closes. Meanwhile ProcessPurchase neither holds
    /// a purchase nor reports it as revenue.
    /// </summary>
    private bool _isPurchaseEventComingFromRestore;
    /// <summary>
    /// Handler list behind OnPurchaseCompleted. ProcessPurchase reads null here as "no listener",
    /// so removing the last handler brings holding back.
    /// </summary>
    private Action<IAPProduct>? _onPurchaseCompleted;

    // Purchases the store delivered while nobody could grant them (a purchase re-delivered at start-up comes
    // before the game's purchase manager subscribes). Each stays pending in the store until a listener took it.
    private readonly List<(Product StoreProduct, IAPProduct Product)> _heldPurchases = [];

    /// <summary>
    /// Raised for every completed purchase. A purchase that arrived while no listener and no result callback
    /// existed is held and delivered to the first listener that subscribes, and only then finished in the store.
    /// Adding and removing swap the handler list atomically.
    /// </summary>
    public event Action<IAPProduct>? OnPurchaseCompleted
    {
        add
        {
            if (value is null)
                return;
            // Compare-and-swap loop: the combined list is stored only if the field still holds the
            // list it was built from. If another thread adds B while this one adds A, the exchange
            // returns the list with B, and the next round stores B + A, so neither is lost.
            Action<IAPProduct>? seen = _onPurchaseCompleted;
            while (true)
            {
                Action<IAPProduct>? found = Interlocked.CompareExchange(ref _onPurchaseCompleted, seen + value, seen);
                if (ReferenceEquals(found, seen))
                    break;
                seen = found;
            }
            // Runs after the handler is in the list and calls the new handler alone, so earlier
            // subscribers do not see the held purchases again.
            DeliverHeldPurchases(value);
        }
        remove
        {
            // Same retry as in add. Removing a handler that is not in the list leaves it
            // unchanged, and removing the last one leaves null.
            Action<IAPProduct>? seen = _onPurchaseCompleted;
            while (true)
            {
                Action<IAPProduct>? found = Interlocked.CompareExchange(ref _onPurchaseCompleted, seen - value, seen);
                if (ReferenceEquals(found, seen))
                    return;
                seen = found;
            }
        }
    }

    /// <summary>Purchases waiting for a listener to grant them.</summary>
    public int HeldPurchaseCount => _heldPurchases.Count;

    /// <summary>
    /// The product is null when the failure came before initialisation or when its id is not in
    /// Products, so handlers must allow for that.
    /// </summary>
    public event Action<IAPProduct, string?>? OnPurchaseFailed;

    /// <summary>
    /// Set just before the store is asked to purchase and cleared by its answer, whether completed,
    /// held, deferred or failed.
    /// </summary>
    public bool HasOngoingPurchaseProcess { get; set; }

    /// <summary>The game's products; empty until <see cref="SetProducts"/>.</summary>
    public HashSet<IAPProduct> Products { get; set; } = [];

    public override int Order => 1;

    public override bool WaitForInitialize => true;

    public static bool IsGooglePlayStoreSelected() => StandardPurchasingModule.Instance().appStore == AppStore.GooglePlay;

    public static bool IsAppleAppStoreSelected() =>
        StandardPurchasingModule.Instance().appStore is AppStore.AppleAppStore or AppStore.MacAppStore;

    /// <summary>
    /// Call this before Initialize: the store's product definitions are built from this set, and a
    /// set given after they are built is not registered with the store. The set is kept by
    /// reference, and null becomes an empty set.
    /// </summary>
    public void SetProducts(HashSet<IAPProduct> products) => Products = products ?? [];

    /// <summary>
    /// Searches the game's own set by exact, case-sensitive id, so it also works before the store
    /// is ready, unlike FindProduct. Returns null for an unknown id.
    /// </summary>
    public IAPProduct? GetProduct(string productId)
    {
        foreach (IAPProduct product in Products)
            if (string.Equals(product.Id, productId, StringComparison.Ordinal))
                return product;
        return null;
    }

    /// <summary>The store's product with that id; nothing before initialisation or for an empty id.</summary>
    public Product? FindProduct(string productId)
    {
        if (!IsInitialized || _storeController is null)
        {
            BrevantLogger.LogWarning("IAP isn't initialized yet, can't check previous purchases!");
            return null;
        }
        if (string.IsNullOrEmpty(productId))
        {
            BrevantLogger.LogWarning("Empty productId is passed!");
            return null;
        }
        return _storeController.products.WithID(productId);
    }

    public override void Initialize(Action<bool, string?>? onInitialized, Action<Tag, float>? onProgressChanged)
    {
        base.Initialize(onInitialized, onProgressChanged);
        // Not awaited: the outcome reaches the caller through onInitialized, and InitializeAsync
        // turns exceptions into a failed answer itself.
        _ = InitializeAsync();
    }

    private async Task InitializeAsync()
    {
        try
        {
            InvokeOnProgressChanged(Tag.BrevantIAP, 0f);
            // Has its own catch so that a failure of the online services is only logged and the
            // store is still started below.
            try
            {
                await OnlineServices.InitializeAsync(Environment);
                BrevantLogger.Log("Online services are initialized", LogPrefix);
            }
            catch (Exception e)
            {
                BrevantLogger.LogWarning(e.Message + " (purchases still work without the online services)", LogPrefix);
            }
            bool useCatalog = BrevantSettings.Instance?.useIAPCatalog ?? false;
            var definitions = new List<ProductDefinition>();
            // With the catalog in use the definitions stay empty, because InitializePurchasing
            // then takes the products from the catalog. The cast goes by number, so the SDK's
            // product types and the store's must keep the same numeric values.
            if (!useCatalog)
                foreach (IAPProduct product in Products)
                    definitions.Add(new ProductDefinition(product.Id ?? "", (ProductType)(int)product.Type));
            InitializePurchasing(definitions, useCatalog);
            // Marks the end of the start request, not success; success or failure is told by the
            // store's OnInitialized or OnInitializeFailed.
            InvokeOnProgressChanged(Tag.BrevantIAP, 1f);
        }
        catch (Exception e)
        {
            // Start-up waits for this adapter: whatever went wrong, it must hear the end of initialisation.
            BrevantLogger.LogException(e);
            // The store may have answered before the exception was thrown; the test avoids a
            // second, contradicting answer.
            if (!IsFinishedInitialization)
                InvokeOnInitialized(false, e.Message);
        }
    }

    private void InitializePurchasing(List<ProductDefinition> definitions, bool useCatalog)
    {
        if (IsInitialized)
        {
            BrevantLogger.LogWarning("IAP is already initialized!");
            return;
        }
        var builder = ConfigurationBuilder.Instance(StandardPurchasingModule.Instance());
        if (useCatalog)
            builder.AddProducts(ProductCatalog.LoadDefaultCatalog().allProducts);
        else
            builder.AddProducts(definitions);
        // Google Play's deferred listener belongs to the configuration, so it is set before the
        // store starts. Apple's needs the extensions and is registered in OnInitialized.
        if (IsGooglePlayStoreSelected())
            builder.SetGooglePlayDeferredPurchaseListener(OnDeferredPurchase);
        Purchasing.Initialize(this, builder);
    }

    // ---- Store initialisation answers ---------------------------------------------------------------------

    void IDetailedStoreListener.OnInitialized(IStoreController controller, IExtensionProvider extensions)
    {
        _storeController = controller;
        _storeExtensions = extensions;
        if (IsAppleAppStoreSelected())
            extensions.GetExtension<IAppleExtensions>().RegisterPurchaseDeferredListener(OnDeferredPurchase);
        // Must come before MergeStoreData, whose FindProduct calls return null while IsInitialized
        // is false; no price would be copied.
        IsInitialized = true;
        MergeStoreData();
        BrevantLogger.Log("IAP initialized successfully", LogPrefix);
        // Comes last, so whoever waits for initialisation finds prices and texts already filled
        // in.
        InvokeOnInitialized(true, "");
    }

    void IDetailedStoreListener.OnInitializeFailed(InitializationFailureReason error)
    {
        BrevantLogger.LogWarning("IAP initialization failed: " + error);
        InvokeOnInitialized(false, error.ToString());
    }

    /// <summary>
    /// Passes on the store's message, which may be null, where the other overload passes the
    /// reason's name.
    /// </summary>
    void IDetailedStoreListener.OnInitializeFailed(InitializationFailureReason error, string? message)
    {
        BrevantLogger.LogWarning("IAP initialization failed: " + message);
        InvokeOnInitialized(false, message);
    }

    /// <summary>
    /// Matches the game's products to the store's by id. One the store doesn't know is logged and
    /// keeps the values it had, and the loop goes on with the rest.
    /// </summary>
    private void MergeStoreData()
    {
        foreach (IAPProduct product in Products)
        {
            Product? storeProduct = FindProduct(product.Id ?? "");
            if (storeProduct is null)
            {
                BrevantLogger.LogAlways("Product with id " + product.Id + " not found in store", BrevantLogType.Warning);
                continue;
            }
            product.Price = storeProduct.metadata.localizedPrice;
            product.PriceString = storeProduct.metadata.localizedPriceString;
            product.CurrencyCode = storeProduct.metadata.isoCurrencyCode;
            product.Title = storeProduct.metadata.localizedTitle;
            product.Description = storeProduct.metadata.localizedDescription;
            product.Receipt = storeProduct.receipt;
        }
    }

    // ---- Purchases ----------------------------------------------------------------------------------------

    public void Purchase(string productId, PurchaseResultCallback onResult)
    {
        if (!IsInitialized || _storeController is null)
        {
            BrevantLogger.LogWarning(NotInitializedPurchase);
            // Stored first so that InvokePurchaseResult can answer through it: the caller and the
            // OnPurchaseFailed handlers both hear the failure, with a null product.
            _purchaseResultCallback = onResult;
            InvokePurchaseResult(null!, false, NotInitializedPurchase);
            return;
        }
        BrevantLogger.Log("Purchasing: " + productId, LogPrefix);
        _purchaseResultCallback = onResult;
        // Set before the store is called, so that an answer arriving during the call can clear it.
        HasOngoingPurchaseProcess = true;
        _storeController.InitiatePurchase(productId);
    }

    /// <summary>
    /// Tells its caller only that the store's window closed, not how it ended; the result goes to
    /// the purchase events. Without a ready store the callback runs at once and no event is raised.
    /// </summary>
    public void Purchase(string productId, NativeIAPWindowClosedCallback? onWindowClosed)
    {
        if (!IsInitialized || _storeController is null)
        {
            BrevantLogger.LogWarning(NotInitializedPurchase);
            onWindowClosed?.Invoke();
            return;
        }
        BrevantLogger.Log("Purchasing: " + productId, LogPrefix);
        _onIAPWindowClosed = onWindowClosed;
        HasOngoingPurchaseProcess = true;
        _storeController.InitiatePurchase(productId);
    }

    /// <summary>
    /// Pending keeps the purchase open in the store, Complete finishes it. The window step in the
    /// finally block runs for both, and also when a listener throws, in which case Complete is not
    /// returned.
    /// </summary>
    public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs purchaseEvent)
    {
        Product storeProduct = purchaseEvent.purchasedProduct;
        try
        {
            // A deferred Google Play purchase is not paid for yet, so nothing is granted, held or
            // reported.
            if (IsGooglePlayStoreSelected() && _storeExtensions is not null
                && _storeExtensions.GetExtension<IGooglePlayStoreExtensions>().IsPurchasedProductDeferred(storeProduct))
                return PurchaseProcessingResult.Pending;

            string? transactionId = storeProduct.transactionID;
            string productId = storeProduct.definition.id;
            IAPProduct? product = GetProduct(productId);
            // Receipt and transaction id are copied before anyone is told, because listeners and
            // ReportPurchase read them from the product. An error here is logged and doesn't stop
            // the grant.
            try
            {
                if (storeProduct.hasReceipt && product is not null)
                {
                    product.Receipt = storeProduct.receipt;
                    product.TransactionId = transactionId;
                }
            }
            catch (Exception e)
            {
                BrevantLogger.LogException(e);
            }
            HasOngoingPurchaseProcess = false;
            if (product is not null && !_isPurchaseEventComingFromRestore && _onPurchaseCompleted is null && _purchaseResultCallback is null)
            {
                // Nobody can grant it yet: finishing it now would lose it. It stays pending in the store.
                Hold(storeProduct, product);
                return PurchaseProcessingResult.Pending;
            }
            BrevantLogger.Log("Purchase completed:" + transactionId, LogPrefix);
            InvokePurchaseResult(product!, true, null);
            // Reported only after the listeners and the callback returned, and only with a
            // receipt.
            if (!_isPurchaseEventComingFromRestore && storeProduct.hasReceipt && product is not null)
                ReportPurchase(product);
            return PurchaseProcessingResult.Complete;
        }
        finally
        {
            // A restore keeps its flag until the restore itself ends (see RestorePurchases): clearing it after
            // the first replayed purchase would report every further replay as new revenue.
            RunWindowClosedStep();
        }
    }

    /// <summary>
    /// Shared by Google Play and Apple. It ends the wait for the window but raises no result: a
    /// waiting result callback stays set for when the purchase completes or fails.
    /// </summary>
    private void OnDeferredPurchase(Product product)
    {
        BrevantLogger.Log("IAP purchase of " + product.definition.id + " is deferred");
        RunWindowClosedStep();
    }

    void IDetailedStoreListener.OnPurchaseFailed(Product product, PurchaseFailureDescription failureDescription)
    {
        // The store may give no product; the id then comes from the failure description.
        string productId = product?.definition.id ?? failureDescription.productId;
        BrevantLogger.LogWarning("Purchase failed - Product: '" + productId + "'," + " Purchase failure reason: " + failureDescription.reason
            + "," + " Purchase failure details: " + failureDescription.message);
        HasOngoingPurchaseProcess = false;
        InvokePurchaseResult(GetProduct(productId)!, false, failureDescription.reason.ToString());
        RunWindowClosedStep();
    }

    /// <summary>
    /// Only logs: acting here too would announce one failure twice if the store makes both calls.
    /// </summary>
    void IDetailedStoreListener.OnPurchaseFailed(Product product, PurchaseFailureReason failureReason) =>
        BrevantLogger.Log("OnPurchaseFailed without details is not used; the detailed call carries the failure", LogPrefix);

    /// <summary>
    /// Does nothing more when no caller waits for the window, as with a purchase the store
    /// re-delivers. Exceptions stop here, since one leaving the finally block of ProcessPurchase
    /// would replace its return value.
    /// </summary>
    private void RunWindowClosedStep()
    {
        HasOngoingPurchaseProcess = false;
        if (_onIAPWindowClosed is null)
            return;
        try
        {
            _onIAPWindowClosed();
            _onIAPWindowClosed = null;
        }
        catch (Exception e)
        {
            BrevantLogger.LogException(e);
        }
    }

    /// <summary>
    /// The default failure text goes to the event only; the callback's result keeps a null reason.
    /// Ads are removed after both have run.
    /// </summary>
    public void InvokePurchaseResult(IAPProduct product, bool success, string? failureReason)
    {
        if (success)
            _onPurchaseCompleted?.Invoke(product);
        else
            OnPurchaseFailed?.Invoke(product, failureReason ?? "An Error Occured");
        PurchaseResultCallback? callback = _purchaseResultCallback;
        if (callback is not null)
        {
            // Cleared before the call, so a callback that starts another purchase keeps the new
            // callback it registers.
            _purchaseResultCallback = null;
            callback(new IAPPurchaseResult { success = success, failureReason = failureReason, product = product });
        }
        if (success)
            RemoveAdsIfBought(product);
    }

    /// <summary>
    /// Acts only for a product that contains "no ads" and while the ad adapter is initialised. A
    /// null product fails the pattern and is ignored.
    /// </summary>
    private static void RemoveAdsIfBought(IAPProduct? product)
    {
        if (product is { ContainsNoAds: true } && SdkFacade.ApplovinMaxAdapter is { IsInitialized: true } ads)
        {
            ads.DestroyBannerAd();
            ads.DestroyMRecAd();
        }
    }

    private void Hold(Product storeProduct, IAPProduct product)
    {
        // The store can deliver a pending purchase again. The transaction id tells them apart: T1
        // delivered twice gives one entry, so it is granted once.
        string? transactionId = storeProduct.transactionID;
        foreach (var held in _heldPurchases)
            if (held.StoreProduct.transactionID == transactionId)
                return;
        _heldPurchases.Add((storeProduct, product));
        BrevantLogger.Log("Purchase " + transactionId + " of " + product.Id + " is kept until a purchase listener takes it", LogPrefix);
    }

    /// <summary>
    /// Hands each held purchase to <paramref name="listener"/>. One it handled is finished in the store and
    /// reported; one it threw on stays held (and pending in the store) for the next listener or the next start.
    /// </summary>
    private void DeliverHeldPurchases(Action<IAPProduct> listener)
    {
        if (_heldPurchases.Count == 0)
            return;
        // Walks a copy because entries are removed during the loop. With A and B held and a
        // listener that throws on A, B is finished and A waits for the next subscriber.
        foreach (var held in _heldPurchases.ToArray())
        {
            try
            {
                listener(held.Product);
            }
            catch (Exception e)
            {
                BrevantLogger.LogException(e);
                continue;
            }
            _heldPurchases.Remove(held);
            BrevantLogger.Log("Purchase completed:" + held.StoreProduct.transactionID, LogPrefix);
            // Comes only after the listener returned: ProcessPurchase had answered Pending, and
            // this call is what finishes the purchase in the store.
            _storeController?.ConfirmPendingPurchase(held.StoreProduct);
            if (held.StoreProduct.hasReceipt)
                ReportPurchase(held.Product);
            RemoveAdsIfBought(held.Product);
        }
    }

    // ---- Restore ------------------------------------------------------------------------------------------

    public void RestorePurchases(NativeRestoreWindowClosedCallback? onWindowClosed)
    {
        if (!IsInitialized || _storeExtensions is null)
        {
            BrevantLogger.LogWarning("IAP isn't initialized yet, can't restore purchases!");
            onWindowClosed?.Invoke(false);
            return;
        }
        // Set before the store is asked, because replayed purchases reach ProcessPurchase while
        // the restore runs.
        _isPurchaseEventComingFromRestore = true;
        // The caller's callback runs first, then the step that clears the flag. With a null
        // callback the sum is that step alone.
        _onRestoreWindowClosed = onWindowClosed + (_ => _isPurchaseEventComingFromRestore = false);
        if (IsGooglePlayStoreSelected())
        {
            _storeExtensions.GetExtension<IGooglePlayStoreExtensions>().RestoreTransactions(OnRestoreClosed);
        }
        else if (IsAppleAppStoreSelected())
        {
            _storeExtensions.GetExtension<IAppleExtensions>().RestoreTransactions(OnRestoreClosed);
        }
        else
        {
            // No store here can restore: answer at once rather than leave the caller waiting for good.
            OnRestoreClosed(false, "This store cannot restore purchases.");
        }
    }

    private void OnRestoreClosed(bool success, string? message)
    {
        BrevantLogger.Log("IAP purchases restored: " + (success ? "True" : "False") + " " + message, LogPrefix);
        // Null means the restore was already closed, so a repeated answer is ignored.
        if (_onRestoreWindowClosed is null)
            return;
        try
        {
            _onRestoreWindowClosed(success);
            _onRestoreWindowClosed = null;
        }
        catch (Exception e)
        {
            BrevantLogger.LogException(e);
            // If the caller's callback throws, the clearing step chained behind it never runs, so
            // the flag is cleared here; otherwise later purchases would go unreported.
            _isPurchaseEventComingFromRestore = false;
        }
    }

    // ---- Reporting ----------------------------------------------------------------------------------------

    private static void ReportPurchase(IAPProduct product)
    {
        IAdjustAdapter? adjust = SdkFacade.AdjustAdapter;
        if (adjust is { IsInitialized: true })
        {
            // Without a configured token the general purchase event is skipped; the detailed
            // reports below don't depend on it.
            string? token = TokenCollection.GetAdjustToken(TokenCollection.GlobalPurchase);
            if (!string.IsNullOrEmpty(token))
                adjust.TrackEvent(token);
        }
        // The purchase is already granted at this point, so a reporting error is logged and not
        // allowed to disturb its completion.
        try
        {
            adjust?.TrackPurchaseEvent(product.Id ?? "", product.TransactionId ?? "", (double)product.Price, product.CurrencyCode ?? "");
            var parameters = new OrderedDictionary<string, object?>
            {
                ["id"] = product.Id,
                ["transaction_id"] = product.TransactionId,
                ["currency"] = product.CurrencyCode,
                // The price as it is (4.99 stays 4.99): a whole-number amount under-reports every priced product.
                ["amount"] = (double)product.Price,
            };
            SdkFacade.FirebaseAdapter?.SendEvent("iap_purchased", parameters);
        }
        catch (Exception e)
        {
            BrevantLogger.LogException(e);
        }
    }
}
