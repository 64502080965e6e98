namespace Korvath.Services.Store;

/// <summary>The Google Play extras: restoring and the deferred (pending approval) state of a purchase.</summary>
public interface IGooglePlayStoreExtensions : IStoreExtension
{
    void RestoreTransactions(Action<bool, string?> callback);

    bool IsPurchasedProductDeferred(Product product);
}
