using BrevantSDK.Core;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Services.Firebase;
using Korvath.Services.GameServer;

namespace Korvath.App;

/// <summary>
/// What the desktop run needs for real leaderboards on a machine without a game server: the shipped remote
/// values (leaderboards on, the game server enabled) when the data folder has none of its own, and the local
/// game server when no game-server host is configured. With a host configured the game talks to that host.
/// </summary>
internal static class LocalGameServerStartup
{
    /// <summary>The remote values that ship with the game, beside the binaries.</summary>
    public const string ShippedValuesFile = "remote-config.shipped.json";

    /// <summary>
    /// Called once the engine knows its data folder and before the SDK starts. The local server starts on a worker
    /// (the SDK's game-server adapter waits for it when it first asks); the task's server is the one to dispose at
    /// exit. Null when no local server is started.
    /// </summary>
    public static Task<LocalGameServer?>? Start(string assetsFolder)
    {
        string dataFolder = Application.persistentDataPath;
        string ownValues = Path.Combine(dataFolder, "remote-config.json");
        string shipped = Path.Combine(assetsFolder, ShippedValuesFile);
        if (FirebaseRemoteConfig.ValuesPathOverride is null && !File.Exists(ownValues) && File.Exists(shipped))
            FirebaseRemoteConfig.ValuesPathOverride = shipped;

        if (BrevantSettings.Instance is { nakamaHost.Length: > 0 } || string.IsNullOrEmpty(dataFolder))
            return null;
        return EmbeddedGameServer.Start(dataFolder, FirebaseRemoteConfig.ValuesPath);
    }

    /// <summary>Disposes the server a <see cref="Start"/> made, once its start is over.</summary>
    public static void Stop(Task<LocalGameServer?>? start) => start?.GetAwaiter().GetResult()?.Dispose();
}
