/*
 * Carries a purchase from the game's request to a finished receipt. InitiatePurchase checks the
 * request and opens the dialog; its yes runs Confirm, which writes the receipt, and Deliver then
 * hands the product to the listener and marks the receipt completed if the answer is Complete. A
 * deferred receipt first waits for ApproveDeferred. The state of a purchase lives in the receipts
 * file, read again for each decision, while the shared Product objects only show the receipt last
 * attached. Redelivery runs after OnInitialized, so the listener already holds the controller when
 * old purchases arrive.
 */
using System.Globalization;
using Korvath.Engine;
using Korvath.Services.Common;

namespace Korvath.Services.Store;

/// <summary>The running stand-in store: purchases through the dialog, restores from the receipts file.</summary>
internal sealed class StoreController : IStoreController, IExtensionProvider, IGooglePlayStoreExtensions, IAppleExtensions
{
    private readonly IDetailedStoreListener _listener;
    private readonly Action<Product>? _googleDeferred;
    /// <summary>
    /// Null until the game registers a listener; a later registration replaces the earlier one.
    /// Used for deferred purchases whenever the selected store is not GooglePlay.
    /// </summary>
    private Action<Product>? _appleDeferred;

    public StoreController(IDetailedStoreListener listener, ProductCollection products, Action<Product>? googleDeferred)
    {
        _listener = listener;
        this.products = products;
        _googleDeferred = googleDeferred;
    }

    public ProductCollection products { get; }

    /// <summary>
    /// The controller is its own extension object, so the cast succeeds for both the Google and the
    /// Apple interface, whichever store is selected.
    /// </summary>
    public T GetExtension<T>()
        where T : class, IStoreExtension =>
        this as T ?? throw new NotSupportedException("The stand-in store has no " + typeof(T).Name + ".");

    /// <summary>
    /// Refusals reach the game through OnPurchaseFailed rather than as exceptions.
    /// </summary>
    public void InitiatePurchase(string productId)
    {
        Product? product = products.WithID(productId);
        if (product is null)
        {
            // The listener is owed a Product even for an unknown id, so a throwaway one is built
            // that never joins the collection.
            var unknown = new Product(new ProductDefinition(productId ?? "", ProductType.Consumable), new ProductMetadata());
            Fail(unknown, PurchaseFailureReason.ProductUnavailable, "The store does not offer this product.");
            return;
        }
        if (PurchaseDialog.Current != null)
        {
            Fail(product, PurchaseFailureReason.ExistingPurchasePending, "Another purchase is waiting for an answer.");
            return;
        }
        // ReadAll would turn an unreadable file into an empty list, and every product would then
        // look unowned; TryRead keeps the two cases apart.
        if (!ReceiptStore.TryRead(out var receipts, out string? problem))
        {
            // Nothing can be recorded, and what is owned is unknown: no purchase now.
            Log.Warning("Store stand-in: purchases are unavailable, the receipts cannot be read (" + problem + ").");
            Fail(product, PurchaseFailureReason.PurchasingUnavailable, "The store's records cannot be read.");
            return;
        }
        // Consumables skip the ownership check because they may be bought again and again.
        if (product.definition.type != ProductType.Consumable && IsOwned(receipts, product.definition.id))
        {
            Fail(product, PurchaseFailureReason.DuplicateTransaction, "This product is already owned.");
            return;
        }
        var m = product.metadata;
        // Nothing is on disk while the dialog is open, so a cancel has no receipt to undo.
        PurchaseDialog.Open(productId, m.localizedTitle, m.localizedDescription, m.localizedPriceString,
            () => Confirm(product), () => Fail(product, PurchaseFailureReason.UserCancelled, "The player cancelled the purchase."));
    }

    /// <summary>
    /// For a game that answered Pending and grants later. The receipt is found by the transaction
    /// id Attach put on the product; an unknown id, or a receipt that is deferred or already
    /// completed, changes nothing.
    /// </summary>
    public void ConfirmPendingPurchase(Product product)
    {
        if (product?.transactionID is not { } id)
            return;
        foreach (var r in ReceiptStore.ReadAll())
        {
            if (r.TransactionId != id || r.State != ReceiptStore.Pending)
                continue;
            ReceiptStore.SetState(id, ReceiptStore.Completed);
            ServiceLog.Append(Purchasing.LogName, new { kind = "confirm", product = r.ProductId, transaction = id });
            return;
        }
    }

    /// <summary>
    /// Replays completed receipts of products that are not consumable and are still offered. With a
    /// completed subscription, a completed consumable and a pending subscription on file, only the
    /// first is delivered and the count is 1. The callback runs after the last delivery.
    /// </summary>
    public void RestoreTransactions(Action<bool, string?> callback)
    {
        if (!ReceiptStore.TryRead(out var receipts, out string? problem))
        {
            // "0 purchases restored" would be a lie: the purchases are there, only unreadable now.
            ServiceLog.Append(Purchasing.LogName, new { kind = "restore_failed", problem });
            callback?.Invoke(false, "The purchase records cannot be read: " + problem);
            return;
        }
        int count = 0;
        foreach (var r in receipts)
        {
            if (r.State != ReceiptStore.Completed || r.Type == ProductType.Consumable || products.WithID(r.ProductId) is not { } product)
                continue;
            Attach(product, r);
            // Counted before delivery, so a purchase whose listener throws is still in the total.
            count++;
            Deliver(product, r.TransactionId);
        }
        ServiceLog.Append(Purchasing.LogName, new { kind = "restore", count });
        callback?.Invoke(true, count.ToString(CultureInfo.InvariantCulture) + " purchases restored");
    }

    /// <summary>
    /// False also for a product without a transaction id, or when no receipt matches.
    /// </summary>
    public bool IsPurchasedProductDeferred(Product product)
    {
        if (product?.transactionID is not { } id)
            return false;
        foreach (var r in ReceiptStore.ReadAll())
            if (r.TransactionId == id)
                return r.State == ReceiptStore.Deferred;
        return false;
    }

    public void RegisterPurchaseDeferredListener(Action<Product> listener) => _appleDeferred = listener;

    /// <summary>
    /// Changes the product in memory only, replacing any earlier receipt on it. Call it before
    /// Deliver, since the listener reads the product and ConfirmPendingPurchase needs its
    /// transaction id.
    /// </summary>
    internal static void Attach(Product product, ReceiptStore.Receipt r)
    {
        product.transactionID = r.TransactionId;
        product.receipt = StandInJson.Serialize(new
        {
            Store = Purchasing.Settings.SelectedStore.ToString(),
            TransactionID = r.TransactionId,
            Payload = new { productId = r.ProductId, purchaseTime = r.PurchasedAt, price = r.Price, currency = r.Currency },
        });
    }

    /// <summary>Purchases recorded but never confirmed by the game (it crashed, or answered pending) come again.</summary>
    internal void RedeliverUnfinished()
    {
        foreach (var r in ReceiptStore.ReadAll())
        {
            // Deferred receipts are passed over, as they wait for approval; a receipt whose
            // product is not offered now stays pending.
            if (r.State != ReceiptStore.Pending || products.WithID(r.ProductId) is not { } product)
                continue;
            Attach(product, r);
            Deliver(product, r.TransactionId);
        }
    }

    internal void ApproveDeferred()
    {
        foreach (var r in ReceiptStore.ReadAll())
        {
            if (r.State != ReceiptStore.Deferred || products.WithID(r.ProductId) is not { } product)
                continue;
            try
            {
                // Must come before Deliver, which refuses to complete a receipt that is still
                // deferred. Once pending, a crash before the grant is repaired by redelivery.
                ReceiptStore.SetState(r.TransactionId, ReceiptStore.Pending);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Still deferred on disk: delivering now would grant it again at its next approval.
                Log.Error("Store stand-in: the approval of " + r.TransactionId + " could not be recorded (" + e.Message + "); it stays deferred.");
                continue;
            }
            Attach(product, r);
            Deliver(product, r.TransactionId);
        }
    }

    private void Confirm(Product product)
    {
        // Read once, so the state written to the receipt and the branch taken below agree.
        bool deferred = Purchasing.Settings.SimulateDeferred;
        var receipt = new ReceiptStore.Receipt
        {
            TransactionId = "GPA.STANDIN-" + Guid.NewGuid().ToString("N")[..16].ToUpperInvariant(),
            ProductId = product.definition.id,
            Type = product.definition.type,
            State = deferred ? ReceiptStore.Deferred : ReceiptStore.Pending,
            Price = product.metadata.localizedPrice,
            Currency = product.metadata.isoCurrencyCode,
            PurchasedAt = Clock.UtcNow,
        };
        // On disk before anyone is told: a crash from here on cannot lose the purchase. A receipt that cannot
        // be written fails the purchase: a grant without a record would be lost at the next restore.
        try
        {
            ReceiptStore.Add(receipt);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Store stand-in: the purchase of " + receipt.ProductId + " could not be recorded (" + e.Message + "); it is not granted.");
            Fail(product, PurchaseFailureReason.PurchasingUnavailable, "The purchase could not be recorded.");
            return;
        }
        Attach(product, receipt);
        ServiceLog.Append(Purchasing.LogName, new { kind = "purchase", product = receipt.ProductId, transaction = receipt.TransactionId, price = receipt.Price, currency = receipt.Currency, deferred });
        if (deferred)
        {
            var store = Purchasing.Settings.SelectedStore;
            // With GooglePlay the listener gets the product at once, though the receipt stays
            // deferred; otherwise only the deferred listener hears of it, and ProcessPurchase
            // waits for ApproveDeferred.
            if (store == AppStore.GooglePlay)
            {
                _googleDeferred?.Invoke(product);
                Deliver(product, receipt.TransactionId);
            }
            else
            {
                _appleDeferred?.Invoke(product);
            }
            return;
        }
        Deliver(product, receipt.TransactionId);
    }

    /// <summary>
    /// Swallows the listener's exceptions, so one failing grant does not stop the loops that
    /// deliver several receipts.
    /// </summary>
    private void Deliver(Product product, string transactionId)
    {
        PurchaseProcessingResult result;
        try
        {
            result = _listener.ProcessPurchase(new PurchaseEventArgs(product));
        }
        catch (Exception e)
        {
            // The game failed while granting: the purchase stays unfinished and comes again at the next start.
            Log.Exception("Store stand-in: the listener threw while processing a purchase.", e);
            return;
        }
        // A deferred purchase stays deferred even if the game answers Complete; after approval the
        // same answer completes it.
        if (result != PurchaseProcessingResult.Complete || IsDeferredId(transactionId))
            return;
        try
        {
            ReceiptStore.SetState(transactionId, ReceiptStore.Completed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The receipt stays pending, so the store delivers it again at the next start.
            Log.Error("Store stand-in: the finished purchase " + transactionId + " could not be recorded (" + e.Message + "); it is delivered again at the next start.");
        }
    }

    private static bool IsDeferredId(string transactionId)
    {
        foreach (var r in ReceiptStore.ReadAll())
            if (r.TransactionId == transactionId)
                return r.State == ReceiptStore.Deferred;
        return false;
    }

    /// <summary>
    /// Only completed receipts count; pending and deferred ones do not make a product owned.
    /// </summary>
    private static bool IsOwned(List<ReceiptStore.Receipt> receipts, string productId)
    {
        foreach (var r in receipts)
            if (r.ProductId == productId && r.State == ReceiptStore.Completed)
                return true;
        return false;
    }

    /// <summary>
    /// Logs before calling the listener, so the failure is on record even if the listener throws.
    /// </summary>
    private void Fail(Product product, PurchaseFailureReason reason, string message)
    {
        ServiceLog.Append(Purchasing.LogName, new { kind = "purchase_failed", product = product.definition.id, reason = reason.ToString() });
        _listener.OnPurchaseFailed(product, new PurchaseFailureDescription(product.definition.id, reason, message));
    }
}
