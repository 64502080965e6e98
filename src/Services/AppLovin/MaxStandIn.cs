namespace Korvath.Services.AppLovin;

/// <summary>Resets the ad stand-in between engine hosts (tests).</summary>
public static class MaxStandIn
{
    public static void Reset() => MaxSdk.Reset();
}
