namespace Korvath.Services.Subscriptions;

/// <summary>The player's profile on the service: who it is and what it subscribed to.</summary>
public sealed class SubscriptionProfile
{
    public string ProfileId { get; set; } = "";

    public string? CustomerUserId { get; set; }

    public List<ActiveSubscription> Subscriptions { get; set; } = [];

    /// <summary>One bought subscription.</summary>
    public sealed class ActiveSubscription
    {
        public string VendorProductId { get; set; } = "";

        public string TransactionId { get; set; } = "";

        public DateTime PurchasedAt { get; set; }
    }
}
