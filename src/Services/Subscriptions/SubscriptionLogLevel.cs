namespace Korvath.Services.Subscriptions;

/// <summary>How much the subscription client logs.</summary>
public enum SubscriptionLogLevel
{
    Error,
    Warn,
    Info,
    Verbose,
}
