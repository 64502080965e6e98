/*
 * Lists the causes handed to IDetailedStoreListener.OnPurchaseFailed, either directly or inside a
 * PurchaseFailureDescription.
 */
namespace Korvath.Services.Store;

/// <summary>Why a purchase failed.</summary>
public enum PurchaseFailureReason
{
    PurchasingUnavailable,
    ExistingPurchasePending,
    ProductUnavailable,
    SignatureInvalid,
    UserCancelled,
    PaymentDeclined,
    DuplicateTransaction,
    Unknown,
}
