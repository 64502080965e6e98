using BrevantSDK.Core;
using BrevantSDK.Core.Adapters;
using BrevantSDK.Core.Adapters.Interfaces;
using BrevantSDK.Core.Native;
using BrevantSDK.Core.Network;
using BrevantSDK.Core.Utilities;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Engine.Scenes;
using BootManager = OlvoStudio.Managers.Scene.SceneManager;

namespace Korvath.Tests.framework.boot;

/// <summary>
/// One start of the whole game, headless and offline: the real build list and start-up hooks on a data
/// folder of the test's choice (so a second run sees the first run's files), no backend, and the boot's
/// first-playable event counted.
/// </summary>
internal sealed class BootRun : IDisposable
{
    private readonly BrevantSettings _settings;
    private readonly (string AppId, string Secret, string Url, string AdjustToken) _saved;

    /// <param name="remoteValues">Text of the remote values file ("remote-config.json" in the data folder); null: no file, the fetch fails.</param>
    /// <param name="withoutPurchaseAdapter">Takes the purchase adapter out of the registry before the boot scene loads.</param>
    /// <param name="onBootBuilt">Called with the boot manager once its scene is built, before anything wakes.</param>
    public BootRun(string dataDirectory, string? remoteValues = null, bool withoutPurchaseAdapter = false, Action<BootManager>? onBootBuilt = null)
    {
        // The adapter registry is process-wide: each run starts with what the start-up hooks register.
        AdapterLoader.Adapters.Clear();
        string valuesFile = System.IO.Path.Combine(dataDirectory, "remote-config.json");
        if (remoteValues is not null)
            File.WriteAllText(valuesFile, remoteValues);
        else if (File.Exists(valuesFile))
            File.Delete(valuesFile);
        Host = EngineHost.Create(new EngineOptions
        {
            DataDirectory = dataDirectory,
            HookAssemblies = [typeof(BootManager).Assembly],
            Scenes =
            [
                new SceneDefinition(KorvathScenes.BootName, scene =>
                {
                    BootManager boot = BootScene.Create(scene);
                    onBootBuilt?.Invoke(boot);
                }),
                KorvathScenes.Definitions[1],
                KorvathScenes.Definitions[2],
            ],
            LoadFirstScene = false,
        });
        if (remoteValues is null)
            Host.Log.ExpectError("Failed to initialize adapter: FirebaseAdapter");
        if (withoutPurchaseAdapter)
            AdapterLoader.Adapters.Remove(typeof(IIAPAdapter));
        _settings = BrevantSettings.Instance ?? throw new InvalidOperationException("The settings asset ships with the game.");
        _saved = (_settings.appId, _settings.appSecret, _settings.backendBaseUrl, _settings.adjustAndroidAppToken);
        // The attribution adapter starts on its stand-in only with an app token.
        _settings.adjustAndroidAppToken = "test-adjust-token";
        _settings.appId = "korvath-test-app";
        _settings.appSecret = "test-secret";
        _settings.backendBaseUrl = "";
        BrevantCore.Plugin = new BrevantDesktopWrapper(new EngineRequestSender());
        BootManager.OnSceneLoaded += OnLoaded;
        Korvath.Engine.Scenes.SceneManager.LoadScene(0);
    }

    public EngineHost Host { get; }

    public int LoadedCount { get; private set; }

    public List<OlvoStudio.Managers.Scene.SceneType> LoadedScenes { get; } = [];

    /// <summary>Frames until <paramref name="done"/> holds, giving background work (the SDK's tasks) a moment each frame.</summary>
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

    /// <summary>Boots to the first playable frame.</summary>
    public void BootToFirstFrame()
    {
        if (!StepUntil(() => LoadedCount > 0))
        {
            File.WriteAllLines("/tmp/boot-log.txt", Host.Log.Entries.Select(e => e.Frame + " " + e.Level + " " + e.Message));
            var tail = Host.Log.Entries.Skip(Math.Max(0, Host.Log.Entries.Count - 25)).Select(e => e.Frame + " " + e.Level + " " + e.Message);
            Assert.Fail("the boot did not reach its first playable frame; last log lines:\n" + string.Join("\n", tail));
        }
    }

    public void Dispose()
    {
        BootManager.OnSceneLoaded -= OnLoaded;
        _settings.appId = _saved.AppId;
        _settings.appSecret = _saved.Secret;
        _settings.backendBaseUrl = _saved.Url;
        _settings.adjustAndroidAppToken = _saved.AdjustToken;
        BrevantCore.Plugin = new BrevantDesktopWrapper();
        Clock.Set((Func<DateTime>?)null);
        Host.Dispose();
    }

    private void OnLoaded(OlvoStudio.Managers.Scene.SceneType scene)
    {
        LoadedCount++;
        LoadedScenes.Add(scene);
    }
}

/// <summary>A data folder of its own for one test, removed afterwards.</summary>
internal sealed class DataFolder : IDisposable
{
    public DataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "korvath-boot-" + Guid.NewGuid().ToString("N"));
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
