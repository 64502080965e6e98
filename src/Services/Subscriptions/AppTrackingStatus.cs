namespace Korvath.Services.Subscriptions;

/// <summary>The player's answer to the app-tracking question, as the profile carries it.</summary>
public enum AppTrackingStatus
{
    NotDetermined = 0,
    Restricted = 1,
    Denied = 2,
    Authorized = 3,
}
