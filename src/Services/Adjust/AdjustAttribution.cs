namespace Korvath.Services.Adjust;

/// <summary>What the attribution service knows about where this install came from.</summary>
public sealed class AdjustAttribution
{
    public string? TrackerToken { get; init; }

    public string? TrackerName { get; init; }

    public string? Network { get; init; }

    public string? Campaign { get; init; }

    public string? Adgroup { get; init; }

    public string? Creative { get; init; }

    public string? ClickLabel { get; init; }

    public string? CostType { get; init; }

    /// <summary>Cost of the install in <see cref="CostCurrency"/>; null when the service reports none.</summary>
    public double? CostAmount { get; init; }

    public string? CostCurrency { get; init; }

    public string? FbInstallReferrer { get; init; }
}
