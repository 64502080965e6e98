namespace Korvath.Services.Store;

/// <summary>The Apple extras: restoring and the deferred-purchase listener (Ask to Buy).</summary>
public interface IAppleExtensions : IStoreExtension
{
    void RestoreTransactions(Action<bool, string?> callback);

    void RegisterPurchaseDeferredListener(Action<Product> listener);
}
