using BrevantSDK.Core;
using BrevantSDK.Core.Native;
using Korvath.Engine;

namespace Korvath.Tests.Sdk.Core;

/// <summary>
/// A headless engine host for SDK tests: a fixed wall clock, a fresh desktop plugin, and the settings asset
/// restored afterwards (it is shared for the whole run).
/// </summary>
internal sealed class SdkTestHost : IDisposable
{
    public static readonly DateTime Now = new(2026, 1, 2, 3, 4, 5, 6, DateTimeKind.Utc);

    private readonly string _backendBaseUrl;

    public SdkTestHost(EngineOptions? options = null)
    {
        Host = EngineHost.Create(options ?? new EngineOptions());
        Clock.Set(Now);
        Settings = BrevantSettings.Instance ?? throw new InvalidOperationException("The settings asset ships with the game.");
        _backendBaseUrl = Settings.backendBaseUrl;
        Settings.backendBaseUrl = "https://api.example.test/v2";
        BrevantCore.Plugin = new BrevantDesktopWrapper();
    }

    public EngineHost Host { get; }

    /// <summary>The persistent data folder (the host's temporary folder).</summary>
    public string EnsureDataFolder() => Application.persistentDataPath;

    public BrevantSettings Settings { get; }

    public LogCollector Log => Host.Log;

    public void Dispose()
    {
        Settings.backendBaseUrl = _backendBaseUrl;
        Settings.logLevel = BrevantSDK.Core.Utilities.BrevantLogLevel.Debug;
        BrevantCore.Plugin = new BrevantDesktopWrapper();
        Clock.Set((Func<DateTime>?)null);
        Host.Dispose();
    }
}
