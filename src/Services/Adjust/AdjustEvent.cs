namespace Korvath.Services.Adjust;

/// <summary>One tracked event: its token, an optional revenue and the purchase ids.</summary>
public sealed class AdjustEvent(string? eventToken)
{
    private readonly List<KeyValuePair<string, string?>> _callbackParameters = [];

    public string? EventToken { get; } = eventToken;

    public double? Revenue { get; private set; }

    public string? Currency { get; private set; }

    public string? TransactionId { get; set; }

    public string? PurchaseToken { get; set; }

    public string? DeduplicationId { get; set; }

    /// <summary>Callback parameters in the order they were added.</summary>
    public IReadOnlyList<KeyValuePair<string, string?>> CallbackParameters => _callbackParameters;

    public void SetRevenue(double amount, string? currency)
    {
        Revenue = amount;
        Currency = currency;
    }

    public void AddCallbackParameter(string key, string? value) => _callbackParameters.Add(new(key, value));
}
