namespace Korvath.Services.Store;

/// <summary>A purchase for the listener to grant.</summary>
public sealed class PurchaseEventArgs(Product purchasedProduct)
{
    public Product purchasedProduct { get; } = purchasedProduct;
}
