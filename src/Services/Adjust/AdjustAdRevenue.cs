namespace Korvath.Services.Adjust;

/// <summary>The revenue of one advertisement impression, reported for an ad source (the mediation platform).</summary>
public sealed class AdjustAdRevenue(string? source)
{
    private readonly List<KeyValuePair<string, string?>> _callbackParameters = [];

    public string? Source { get; } = source;

    public double? Revenue { get; private set; }

    public string? Currency { get; private set; }

    public int? AdImpressionsCount { get; set; }

    public string? AdRevenueNetwork { get; set; }

    public string? AdRevenueUnit { get; set; }

    public string? AdRevenuePlacement { get; set; }

    /// <summary>Callback parameters in the order they were added.</summary>
    public IReadOnlyList<KeyValuePair<string, string?>> CallbackParameters => _callbackParameters;

    public void SetRevenue(double amount, string? currency)
    {
        Revenue = amount;
        Currency = currency;
    }

    public void AddCallbackParameter(string key, string? value) => _callbackParameters.Add(new(key, value));
}
