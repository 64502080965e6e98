namespace Korvath.Services.Subscriptions;

/// <summary>What the app tells the service about the player's profile.</summary>
public sealed class ProfileParameters
{
    public string? FirebaseAppInstanceId { get; init; }

    public AppTrackingStatus? AppTrackingTransparencyStatus { get; init; }
}
