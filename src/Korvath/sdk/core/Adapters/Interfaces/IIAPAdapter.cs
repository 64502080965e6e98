/*
 * Adds the product set, purchases and restores to IAdapter's start-up contract, with outcomes
 * delivered through events or callbacks.
 */
using BrevantSDK.Core.DataModels;

namespace BrevantSDK.Core.Adapters.Interfaces;

/// <summary>The store's in-app purchases.</summary>
public interface IIAPAdapter : IAdapter
{
    event Action<IAPProduct> OnPurchaseCompleted;

    event Action<IAPProduct, string?> OnPurchaseFailed;

    bool HasOngoingPurchaseProcess { get; set; }

    HashSet<IAPProduct> Products { get; set; }

    void SetProducts(HashSet<IAPProduct> products);

    IAPProduct? GetProduct(string productId);

    /// <summary>
    /// A lambda without parameters binds here and one with a parameter binds to the other overload;
    /// a bare null fits both and does not compile.
    /// </summary>
    void Purchase(string productId, NativeIAPWindowClosedCallback? onWindowClosed);

    void Purchase(string productId, PurchaseResultCallback onResult);

    void RestorePurchases(NativeRestoreWindowClosedCallback? onWindowClosed);

    void InvokePurchaseResult(IAPProduct product, bool success, string? failureReason);
}
