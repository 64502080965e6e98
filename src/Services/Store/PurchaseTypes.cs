namespace Korvath.Services.Store;

/// <summary>Why the store could not start.</summary>
public enum InitializationFailureReason
{
    PurchasingUnavailable,
    NoProductsAvailable,
    AppNotKnown,
}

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

/// <summary>The listener's answer to a processed purchase: finished, or to be delivered again later.</summary>
public enum PurchaseProcessingResult
{
    Complete,
    Pending,
}

/// <summary>A failed purchase with its reason and a readable message.</summary>
public sealed class PurchaseFailureDescription(string productId, PurchaseFailureReason reason, string message)
{
    public string productId { get; } = productId;

    public PurchaseFailureReason reason { get; } = reason;

    public string message { get; } = message;
}

/// <summary>A purchase for the listener to grant.</summary>
public sealed class PurchaseEventArgs(Product purchasedProduct)
{
    public Product purchasedProduct { get; } = purchasedProduct;
}
