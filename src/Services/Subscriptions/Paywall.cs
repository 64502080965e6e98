namespace Korvath.Services.Subscriptions;

/// <summary>The paywall of a placement: which products to offer.</summary>
public sealed class Paywall
{
    public string PlacementId { get; init; } = "";

    public string PaywallId { get; init; } = "";

    public IReadOnlyList<string> VendorProductIds { get; init; } = [];
}
