namespace Korvath.Services.Subscriptions;

/// <summary>Which attribution service the attribution data comes from.</summary>
public enum AttributionSource
{
    Adjust,
    AppsFlyer,
    Branch,
    Custom,
}
