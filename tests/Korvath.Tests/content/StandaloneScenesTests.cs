using BrevantSDK.Samples.Scripts.Nakama;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Engine.Scenes;
using Korvath.Services.GameServer;

namespace Korvath.Tests.content;

/// <summary>
/// Every scene that starts on its own runs for a while without an error, as <c>--scene NAME</c> would run it:
/// with the local game server the app starts when no game-server host is configured.
/// </summary>
public sealed class StandaloneScenesTests
{
    /// <summary>One scene on its own in a fresh data folder, with the app's local game server unless told otherwise.</summary>
    private sealed class SceneRun : IDisposable
    {
        private readonly string _data = Path.Combine(Path.GetTempPath(), "korvath-scene-" + Guid.NewGuid().ToString("N"));
        private readonly LocalGameServer? _server;

        public SceneRun(SceneDefinition scene, bool withServer = true, Action<LogCollector>? expect = null)
        {
            Directory.CreateDirectory(_data);
            // Each run is a fresh process of the app: only what this run's start-up hooks register.
            BrevantSDK.Core.Adapters.AdapterLoader.Adapters.Clear();
            try
            {
                _server = withServer ? LocalGameServer.StartEmbedded(_data) : null;
                Assert.True(!withServer || _server is not null, "the local game server did not start");
                Host = EngineHost.Create(new EngineOptions
                {
                    DataDirectory = _data,
                    Scenes = [scene],
                    HookAssemblies = [typeof(KorvathScenes).Assembly],
                });
                expect?.Invoke(Host.Log);
            }
            catch
            {
                _server?.Dispose();
                Directory.Delete(_data, recursive: true);
                throw;
            }
        }

        public EngineHost Host { get; } = null!;

        /// <summary>Steps frames (with a short real pause each, so server replies come in) until done or 15 s of real time.</summary>
        public bool StepUntil(Func<bool> done)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!done())
            {
                if (clock.Elapsed > TimeSpan.FromSeconds(15))
                    return false;
                Host.Step();
                Thread.Sleep(2);
            }
            return true;
        }

        /// <summary>A game-server login that started in this run ends before the run does (its server goes with the run).</summary>
        public void WaitForLogin()
        {
            if (BrevantSDK.Core.Brevant.NakamaAdapter is BrevantNakama.BrevantNakamaAdapter { StarterConfig: not null } adapter)
                Assert.True(StepUntil(() => adapter.IsFinishedInitialization), "the game-server login did not end");
        }

        public void Dispose()
        {
            try
            {
                // Disposing the host fails the test on any error line the scene logged.
                Host.Dispose();
            }
            finally
            {
                _server?.Dispose();
                if (Directory.Exists(_data))
                    Directory.Delete(_data, recursive: true);
            }
        }
    }

    [Fact]
    public void Every_standalone_scene_starts_and_runs_300_frames_without_an_error()
    {
        foreach (var scene in StandaloneScenes.All)
        {
            try
            {
                using var run = new SceneRun(scene);
                // Frames at a real pace, as in the window: replies of the local server come in between them.
                for (int frame = 0; frame < 300; frame++)
                {
                    run.Host.Step();
                    Thread.Sleep(1);
                }
                run.WaitForLogin();
            }
            catch (Exception e) when (e is InvalidOperationException or Xunit.Sdk.XunitException)
            {
                throw new InvalidOperationException("The scene " + scene.Name + " failed: " + e.Message, e);
            }
        }
    }

    [Fact]
    public void The_game_server_sample_on_its_own_logs_in_to_the_local_server_and_lists_its_boards()
    {
        using var run = new SceneRun(SdkSampleScenes.Nakama);
        run.Host.Step();
        var screen = Behaviour.FindFirstObjectByType<NakamaExample>()!;
        Assert.True(run.StepUntil(() => screen.statusText!.text == NakamaExample.OnlineText), "status " + screen.statusText!.text);
        Assert.False(screen.IsWaitingForServer);
        Assert.Equal(BrevantSDK.Core.Brevant.NakamaAdapter!.User!.Id, screen.playerInfo!.txtId!.text);
        Assert.True(run.StepUntil(() => screen.scrollerLeaderboards!.State == ScrollerViewState.Loaded));
        Assert.True(screen.scrollerLeaderboards!.GetItemCount() >= 1);
    }

    [Fact]
    public void Without_any_game_server_the_sample_says_offline_and_keeps_running()
    {
        // The SDK reports the adapter that could not start; nothing else may fail.
        using var run = new SceneRun(SdkSampleScenes.Nakama, withServer: false, expect: log => log.ExpectError("Failed to initialize adapter: BrevantNakamaAdapter"));
        run.Host.Step();
        var screen = Behaviour.FindFirstObjectByType<NakamaExample>()!;
        Assert.True(run.StepUntil(() => !screen.IsWaitingForServer));
        Assert.Equal(NakamaExample.OfflineText, screen.statusText!.text);
        run.Host.StepFrames(300);
        run.WaitForLogin();
        Assert.Equal(ScrollerViewState.None, screen.scrollerLeaderboards!.State);
    }

    [Fact]
    public void The_demo_tests_the_bridge_with_the_text_typed_beside_it_and_a_row_with_nothing_here_says_so()
    {
        using var run = new SceneRun(SdkSampleScenes.Demo);
        run.Host.Step();
        var demo = Behaviour.FindFirstObjectByType<BrevantSDK.Samples.Scripts.BrevantExample>()!;
        Assert.True(run.StepUntil(() => demo.loadingContent is { activeSelf: false }), "the SDK started");
        run.WaitForLogin();
        Korvath.Engine.UI.InputField field = demo.testBridge!.inputField!;
        field.text = "ping 42";
        demo.testBridge.button!.onClick.Invoke();
        string answer = BrevantSDK.Core.Brevant.TestBridge("ping 42") ?? string.Empty;
        Assert.Contains(demo.LogRows, r => r.Text == "TEST BRIDGE " + answer);
        Assert.Contains("ping 42", answer, StringComparison.Ordinal);

        // Rating is switched off in this build's settings: the row says so.
        if (BrevantSDK.Core.Modules.AppRating.Instance is not { IsEnabled: true })
        {
            demo.appRating!.button!.onClick.Invoke();
            Assert.Contains(demo.LogRows, r => r.Text == "RATE THE APP: " + BrevantSDK.Samples.Scripts.BrevantExample.NothingToShow);
        }
    }

    [Fact]
    public void Scene_names_are_unique_and_none_shadows_a_game_scene()
    {
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var scene in KorvathScenes.Definitions)
            Assert.True(names.Add(scene.Name), scene.Name);
        foreach (var scene in StandaloneScenes.All)
            Assert.True(names.Add(scene.Name), $"the scene name {scene.Name} is used twice");
    }
}
