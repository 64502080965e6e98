using BrevantSDK.Core;
using BrevantSDK.Core.Adapters;
using BrevantSDK.Core.DataModels;
using BrevantSDK.Core.Native;
using BrevantSDK.Core.Network;
using BrevantSDK.Core.Utilities;
using Korvath.Engine;

namespace Korvath.Tests.Sdk.Core;

/// <summary>
/// One run of the game for SDK start-up tests: an engine host on a data folder of the test's choice
/// (so a second run sees the first run's files), the settings pointed at a loopback backend or at none,
/// and a record of the SDK's start-up events.
/// </summary>
internal sealed class SdkRun : IDisposable
{
    public const string AppId = "korvath-test-app";
    public const string AppSecret = "test-secret-7f3a";

    private readonly BrevantSettings _settings;
    private readonly (string, string, string, float, float) _saved;
    private readonly string _savedAdjustToken;
    private readonly int _savedMaxResponseBytes;

    public SdkRun(string dataDirectory, LoopbackBackend? backend = null, float requestTimeoutSeconds = 2f, bool credentials = true,
        IReadOnlyList<Korvath.Engine.Scenes.SceneDefinition>? scenes = null, BackgroundLanding landing = BackgroundLanding.Lockstep)
    {
        DataDirectory = dataDirectory;
        // The registry is process-wide: each run starts with only what the game's start-up hooks register.
        AdapterLoader.Adapters.Clear();
        // The build's service adapters start on the desktop stand-ins without a failure unless a test asks for
        // one: an empty values file is a successful fetch of nothing (the defaults hold), and the attribution
        // adapter gets a placeholder app token. A test replaces or deletes the file before the SDK starts.
        string values = Path.Combine(dataDirectory, "remote-config.json");
        if (!File.Exists(values))
            File.WriteAllText(values, "{}");
        Host = EngineHost.Create(new EngineOptions
        {
            DataDirectory = dataDirectory,
            HookAssemblies = [typeof(BrevantCore).Assembly],
            Scenes = scenes ?? [],
            BackgroundLanding = landing,
        });
        _settings = BrevantSettings.Instance ?? throw new InvalidOperationException("The settings asset ships with the game.");
        _saved = (_settings.appId, _settings.appSecret, _settings.backendBaseUrl, _settings.requestTimeoutSeconds, _settings.openTimeout);
        _savedAdjustToken = _settings.adjustAndroidAppToken;
        _savedMaxResponseBytes = _settings.maxResponseBytes;
        _settings.adjustAndroidAppToken = "test-adjust-token";
        _settings.appId = credentials ? (backend?.AppId ?? AppId) : "";
        _settings.appSecret = credentials ? (backend?.AppSecret ?? AppSecret) : "";
        _settings.backendBaseUrl = backend?.BaseUrl ?? "";
        _settings.requestTimeoutSeconds = requestTimeoutSeconds;
        _settings.logLevel = BrevantLogLevel.Debug;
        BrevantCore.Plugin = new BrevantDesktopWrapper(new EngineRequestSender());
        BrevantCallbacks.OnSDKInitialized += OnInitialized;
        BrevantCallbacks.OnLoadingProgress += OnProgress;
    }

    public EngineHost Host { get; }

    public string DataDirectory { get; }

    public BrevantSettings Settings => _settings;

    public int InitializedCount { get; private set; }

    public List<(Tag Tag, float Progress, float Total)> Progress { get; } = [];

    public BrevantCore Core => BrevantCore.Instance ?? throw new InvalidOperationException("No core.");

    public string SdkFile(string name) => Path.Combine(DataDirectory, "Brevant", name);

    /// <summary>
    /// Steps frames until <paramref name="done"/> holds. Each frame gives loopback replies up to 2 ms of
    /// real time to arrive, so a few hundred frames stay well under a second of wall time.
    /// </summary>
    public bool StepUntil(Func<bool> done, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done())
                return true;
            Host.Step();
            if (!done())
                SpinWait.SpinUntil(done, 2);
        }
        return done();
    }

    /// <summary>Frames until the backend has seen <paramref name="count"/> requests in all and the replies were taken in.</summary>
    public bool StepUntilBackendSaw(LoopbackBackend backend, int count, int maxFrames = 600) =>
        StepUntil(() => backend.Requests.Count >= count, maxFrames);

    public void Dispose()
    {
        BrevantCallbacks.OnSDKInitialized -= OnInitialized;
        BrevantCallbacks.OnLoadingProgress -= OnProgress;
        _settings.appId = _saved.Item1;
        _settings.appSecret = _saved.Item2;
        _settings.backendBaseUrl = _saved.Item3;
        _settings.requestTimeoutSeconds = _saved.Item4;
        _settings.openTimeout = _saved.Item5;
        _settings.adjustAndroidAppToken = _savedAdjustToken;
        _settings.maxResponseBytes = _savedMaxResponseBytes;
        Clock.Set((Func<DateTime>?)null);
        Host.Dispose();
    }

    private void OnInitialized() => InitializedCount++;

    private void OnProgress(Tag tag, float progress, float total) => Progress.Add((tag, progress, total));
}

/// <summary>A data folder of its own for one test, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "korvath-sdk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
