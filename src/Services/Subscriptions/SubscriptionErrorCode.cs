namespace Korvath.Services.Subscriptions;

/// <summary>Why a call of the subscription service failed.</summary>
public enum SubscriptionErrorCode
{
    Unknown,
    NotActivated,
    NetworkFailed,
    PlacementNotFound,
    ProductNotFound,
    PaymentCancelled,
    NoPurchasesToRestore,
}
