namespace Korvath.Services.Store;

/// <summary>A failed purchase with its reason and a readable message.</summary>
public sealed class PurchaseFailureDescription(string productId, PurchaseFailureReason reason, string message)
{
    public string productId { get; } = productId;

    public PurchaseFailureReason reason { get; } = reason;

    public string message { get; } = message;
}
