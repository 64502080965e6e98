using Korvath.Engine;
namespace Korvath.Services.AppLovin;

/// <summary>Resets the ad stand-in between engine hosts (tests).</summary>
public static class MaxStandIn
{
    [StaticReset]
    public static void Reset() => MaxSdk.Reset();
}
