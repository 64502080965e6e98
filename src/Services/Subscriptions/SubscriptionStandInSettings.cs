namespace Korvath.Services.Subscriptions;

/// <summary>
/// How the desktop subscription stand-in behaves. Each failure count says how many calls of that kind fail
/// before the next one succeeds (int.MaxValue: always). Defaults give a working service.
/// </summary>
public sealed record SubscriptionStandInSettings
{
    public int IdentifyFailures { get; init; }

    /// <summary>Per placement id: failing paywall requests.</summary>
    public IReadOnlyDictionary<string, int> PaywallFailures { get; init; } = new Dictionary<string, int>();

    /// <summary>Per placement id: failing product requests.</summary>
    public IReadOnlyDictionary<string, int> ProductFailures { get; init; } = new Dictionary<string, int>();

    public bool ProfileUpdateFails { get; init; }

    public bool AttributionFails { get; init; }

    public bool RestoreFails { get; init; }
}
