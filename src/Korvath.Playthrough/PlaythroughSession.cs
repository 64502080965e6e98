using BrevantSDK.Core;
using BrevantSDK.Core.Adapters;
using BrevantSDK.Core.Native;
using Korvath.Content.Scenes;
using Korvath.Engine;
using BootManager = OlvoStudio.Managers.Scene.SceneManager;

namespace Korvath.Playthrough;

/// <summary>
/// One start of the whole game, headless and offline, for the playthrough bot: the real build list and
/// start-up hooks on a data folder (so a restart sees what the run before it saved), no backend, a fixed
/// seed. <see cref="Quit"/> ends it through the game's quit path (focus loss, pause, quit, the save flush).
/// </summary>
public sealed class PlaythroughSession : IDisposable
{
    /// <summary>The remote values file the remote-config stand-in reads from the data folder.</summary>
    public const string RemoteValuesFile = "remote-config.json";

    private readonly BrevantSettings? _settings;
    private readonly (string AppId, string Secret, string Url) _saved;
    private bool _disposed;

    /// <param name="remoteValues">Text of the remote values file; null leaves the folder's file as it is.</param>
    /// <param name="slowBackground">Seed of the random sleeps before each background job, or null for none.</param>
    /// <param name="clockStartUtc">The game's wall clock at this start; it runs on with the frames.</param>
    public PlaythroughSession(string dataDirectory, int seed, string? remoteValues, int? slowBackground = null, DateTime? clockStartUtc = null)
    {
        Directory.CreateDirectory(dataDirectory);
        if (remoteValues is not null)
            File.WriteAllText(Path.Combine(dataDirectory, RemoteValuesFile), remoteValues);
        // The adapter registry is process-wide: each start begins with what the start-up hooks register.
        AdapterLoader.Adapters.Clear();
        Host = EngineHost.Create(new EngineOptions
        {
            DataDirectory = dataDirectory,
            UseTemporaryDataFolder = false,
            Seed = seed,
            HookAssemblies = [typeof(BootManager).Assembly],
            Scenes = KorvathScenes.Definitions,
            LoadFirstScene = false,
            // The offline services log their failed connections as errors; the bot judges the road, not the log.
            FailOnErrorLog = false,
            BackgroundJitterSeed = slowBackground,
            ClockStartUtc = clockStartUtc,
        });
        _settings = BrevantSettings.Instance;
        if (_settings is not null)
        {
            _saved = (_settings.appId, _settings.appSecret, _settings.backendBaseUrl);
            // Offline: no backend, an app id so the SDK starts its stand-ins.
            _settings.appId = "korvath-playthrough";
            _settings.appSecret = "playthrough";
            _settings.backendBaseUrl = "";
        }
        BrevantCore.Plugin = new BrevantDesktopWrapper(new EngineRequestSender());
        BootManager.OnSceneLoaded += OnLoaded;
        Korvath.Engine.Scenes.SceneManager.LoadScene(0);
    }

    public EngineHost Host { get; }

    /// <summary>The boot reported the level loaded (its first playable frame).</summary>
    public bool Booted { get; private set; }

    /// <summary>Seconds of unscaled time this start ran, boot included (read at the quit).</summary>
    public double PlayedSeconds { get; private set; }

    /// <summary>Runs one frame of the fixed step (a frame that lands a background answer waits for it).</summary>
    public void Step(float dt) => Host.Step(dt);

    /// <summary>Quits as the window's close does: the quit sequence runs, every debounced save is flushed.</summary>
    public void Quit()
    {
        if (_disposed)
            return;
        Application.Quit();
        Dispose();
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        PlayedSeconds = Time.RealtimeSinceStartupAsDouble;
        BootManager.OnSceneLoaded -= OnLoaded;
        try
        {
            Host.Dispose();
        }
        finally
        {
            if (_settings is not null)
            {
                _settings.appId = _saved.AppId;
                _settings.appSecret = _saved.Secret;
                _settings.backendBaseUrl = _saved.Url;
            }
            BrevantCore.Plugin = new BrevantDesktopWrapper();
        }
    }

    private void OnLoaded(OlvoStudio.Managers.Scene.SceneType scene) => Booted = true;
}
