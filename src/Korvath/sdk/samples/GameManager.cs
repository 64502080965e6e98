using Korvath.Engine;

namespace BrevantSDK.Samples.Scripts;

/// <summary>The demo's game manager: keeps the typed remote configuration read after start-up.</summary>
public class GameManager : Behaviour
{
    /// <summary>The demo's remote values; empty until the demo reads them.</summary>
    public static ExampleRemoteConfig? RemoteConfigs { get; set; }

    [StaticReset]
    internal static void ResetStatics() => RemoteConfigs = null;
}
