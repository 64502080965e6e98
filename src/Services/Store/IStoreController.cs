namespace Korvath.Services.Store;

/// <summary>Runs purchases once the store is initialised.</summary>
public interface IStoreController
{
    ProductCollection products { get; }

    void InitiatePurchase(string productId);

    /// <summary>Finishes a purchase the listener answered pending: it is not delivered again.</summary>
    void ConfirmPendingPurchase(Product product);
}
