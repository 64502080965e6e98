namespace Korvath.Services.Store;

/// <summary>Runs purchases once the store is initialised.</summary>
public interface IStoreController
{
    ProductCollection products { get; }

    void InitiatePurchase(string productId);
}
