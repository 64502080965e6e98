namespace Korvath.Services.Store;

/// <summary>The listener's answer to a processed purchase: finished, or to be delivered again later.</summary>
public enum PurchaseProcessingResult
{
    Complete,
    Pending,
}
