namespace Korvath.Services.Subscriptions;

/// <summary>A failed call of the subscription service.</summary>
public sealed class SubscriptionError(SubscriptionErrorCode code, string message)
{
    public SubscriptionErrorCode Code { get; } = code;

    public string Message { get; } = message;

    public override string ToString() => Code + ": " + Message;
}
