namespace Korvath.Services.AppLovin;

/// <summary>What the service tells about one ad: where it came from and, for a paid impression, its revenue (USD).</summary>
public sealed class MaxAdInfo
{
    public string AdUnitIdentifier { get; init; } = "";

    /// <summary>"INTER", "REWARDED", "BANNER" or "MREC".</summary>
    public string AdFormat { get; init; } = "";

    public string NetworkName { get; init; } = "";

    public string NetworkPlacement { get; init; } = "";

    public string Placement { get; init; } = "";

    public string CreativeIdentifier { get; init; } = "";

    /// <summary>Revenue of the impression in USD; 0 for events other than a paid impression.</summary>
    public double Revenue { get; init; }
}
