namespace Korvath.Services.Subscriptions;

/// <summary>A store product offered on a paywall.</summary>
public sealed class PaywallProduct
{
    public string VendorProductId { get; init; } = "";

    public decimal Price { get; init; }

    public string CurrencyCode { get; init; } = "USD";

    public string LocalizedPrice { get; init; } = "";

    public string LocalizedTitle { get; init; } = "";

    /// <summary>ISO-8601 period of one renewal, e.g. "P1W", "P1M".</summary>
    public string SubscriptionPeriod { get; init; } = "P1M";

    public string PaywallPlacementId { get; init; } = "";
}
