namespace Korvath.Services.Store;

/// <summary>Runs purchases once the store is initialised.</summary>
public interface IStoreController
{
    ProductCollection products { get; }

    void InitiatePurchase(string productId);
}

/// <summary>Marker of a store-specific extension.</summary>
public interface IStoreExtension
{
}

/// <summary>Gives the store-specific extensions.</summary>
public interface IExtensionProvider
{
    T GetExtension<T>()
        where T : class, IStoreExtension;
}

/// <summary>The Google Play extras: restoring and the deferred (pending approval) state of a purchase.</summary>
public interface IGooglePlayStoreExtensions : IStoreExtension
{
    void RestoreTransactions(Action<bool, string?> callback);

    bool IsPurchasedProductDeferred(Product product);
}

/// <summary>The Apple extras: restoring and the deferred-purchase listener (Ask to Buy).</summary>
public interface IAppleExtensions : IStoreExtension
{
    void RestoreTransactions(Action<bool, string?> callback);

    void RegisterPurchaseDeferredListener(Action<Product> listener);
}

/// <summary>Receives the store's answers.</summary>
public interface IDetailedStoreListener
{
    void OnInitialized(IStoreController controller, IExtensionProvider extensions);

    void OnInitializeFailed(InitializationFailureReason error);

    void OnInitializeFailed(InitializationFailureReason error, string? message);

    PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs purchaseEvent);

    void OnPurchaseFailed(Product product, PurchaseFailureReason failureReason);

    void OnPurchaseFailed(Product product, PurchaseFailureDescription failureDescription);
}
