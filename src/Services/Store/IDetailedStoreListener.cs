/*
 * Callback contract by which the store reports its start, purchases and failures; only
 * ProcessPurchase returns an answer, and a Pending one is finished later through
 * IStoreController.ConfirmPendingPurchase.
 */
namespace Korvath.Services.Store;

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
