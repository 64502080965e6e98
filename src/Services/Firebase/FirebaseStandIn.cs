using Korvath.Engine;
namespace Korvath.Services.Firebase;

/// <summary>Resets the Firebase stand-in between engine hosts (tests).</summary>
public static class FirebaseStandIn
{
    [StaticReset]
    public static void Reset()
    {
        FirebaseApp.Reset();
        FirebaseAnalytics.Reset();
        FirebaseRemoteConfig.Reset();
        FirebaseMessaging.Reset();
    }
}
