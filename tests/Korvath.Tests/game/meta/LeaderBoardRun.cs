using System.Net;
using _Game.Scripts.Scripts_Korvath.LeaderBoard;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Engine.Scenes;
using Korvath.Services.GameServer;
using Korvath.Tests.Sdk.Adapters.Nakama;
using Korvath.Tests.Sdk.Core;
using Newtonsoft.Json.Linq;

namespace Korvath.Tests.game.meta;

/// <summary>The local game server, keeping every request it answers so tests can check what the game wrote.</summary>
internal sealed class RecordingGameServer(string? storePath = null, bool seedRivals = true) : LocalGameServer(storePath, null, seedRivals)
{
    private readonly List<ServerRequest> _requests = [];

    public List<ServerRequest> Requests
    {
        get
        {
            lock (Gate)
                return [.. _requests];
        }
    }

    /// <summary>The scores written to one board or tournament (score, subscore), in order.</summary>
    public List<(long Score, long Subscore)> Writes(string method, string path) =>
        Requests.Where(r => r.Method == method && r.Path == path)
            .Select(r => JObject.Parse(r.Body))
            .Select(b => ((long)(b["score"] ?? 0), (long)(b["subscore"] ?? 0)))
            .ToList();

    public List<string> ProcedureBodies(string procedure) =>
        Requests.Where(r => r.Path == "/v2/rpc/" + procedure).Select(r => Newtonsoft.Json.JsonConvert.DeserializeObject<string>(r.Body) ?? "").ToList();

    protected override Task<bool> InterceptAsync(HttpListenerContext context, ServerRequest request)
    {
        lock (Gate)
            _requests.Add(request);
        return Task.FromResult(false);
    }
}

/// <summary>
/// One run of the game against the local game server: the SDK started, the adapter logged in, remote
/// leaderboard settings in place, then the leaderboard controller (alone, or the first level's screens)
/// created and stepped until it is initialised.
/// </summary>
internal sealed class LeaderBoardRun : IDisposable
{
    public const string Board = "com.korvath.test_l_global";
    public const string SceneName = "LeaderBoardTest";

    private readonly bool _ownsServer;
    private bool _ownsFolder = true;

    private LeaderBoardRun(TempFolder folder, RecordingGameServer server, bool ownsServer, NakamaRun nakama)
    {
        Folder = folder;
        Server = server;
        _ownsServer = ownsServer;
        Nakama = nakama;
    }

    public TempFolder Folder { get; }

    public RecordingGameServer Server { get; private set; }

    public NakamaRun Nakama { get; }

    public EngineHost Host => Nakama.Host;

    public LeaderBoardController Controller { get; private set; } = null!;

    public static LeaderBoardRemoteSettings Settings()
    {
        LeaderBoardRemoteSettings settings = new KorvathRemoteConfig().leaderBoardRemoteSettings;
        settings.isActive = true;
        settings.leaderBoardId = Board;
        settings.maxCellSize = 100;
        return settings;
    }

    /// <param name="settings">The remote leaderboard record (<see cref="Settings"/> when null).</param>
    /// <param name="screens">Build the first level's leaderboard screens and profile instead of a bare controller.</param>
    /// <param name="beforeController">Runs after login and before the controller exists (saves, server seeds).</param>
    /// <param name="waitForInit">Step until the controller is initialised.</param>
    public static LeaderBoardRun Start(LeaderBoardRemoteSettings? settings = null, bool screens = false, Action<LeaderBoardRun>? beforeController = null,
        bool waitForInit = true, TempFolder? folder = null, RecordingGameServer? server = null, Func<LocalGameServer, BrevantSDK.Core.DataModels.NakamaConfig>? config = null,
        Action<LeaderBoardRun>? beforeLogin = null)
    {
        bool ownsFolder = folder is null;
        folder ??= new TempFolder();
        bool ownsServer = server is null;
        server ??= new RecordingGameServer(Path.Combine(folder.Path, "server", LocalGameServer.StoreFileName));
        NakamaRun? nakama = null;
        try
        {
            // The host loads its first scene at once: an empty one, so the screens come only when a test asks.
            nakama = new NakamaRun(folder.Path, TimeSpan.FromSeconds(2), [new SceneDefinition("Empty", _ => { }), new SceneDefinition(SceneName, b => Level1LeaderBoard.Build(b))]);
            var run = new LeaderBoardRun(folder, server, ownsServer, nakama) { _ownsFolder = ownsFolder };
            RemoteManager remote = RemoteManager.Instance!;
            remote.KorvathRemoteConfig ??= new KorvathRemoteConfig();
            remote.KorvathRemoteConfig.leaderBoardRemoteSettings = settings ?? Settings();
            beforeLogin?.Invoke(run);
            var (success, _) = nakama.Start((config ?? NakamaRun.ConfigFor)(server));
            beforeController?.Invoke(run);
            if (screens)
            {
                SceneManager.LoadScene(SceneName, LoadSceneMode.Additive);
                nakama.Host.Step();
                run.Controller = LeaderBoardController.Instance!;
            }
            else
            {
                run.Controller = new GameObject(nameof(LeaderBoardController)).AddComponent<LeaderBoardController>();
            }
            if (waitForInit && success && !nakama.StepUntil(() => LeaderBoardController.isInit))
                throw new TimeoutException($"The leaderboard did not initialise (adapter initialised {nakama.Adapter.IsInitialized}, active {RemoteManager.Instance?.KorvathRemoteConfig?.leaderBoardRemoteSettings.isActive}, registered {BrevantSDK.Core.Brevant.NakamaAdapter is not null}, controller {run.Controller != null}).");
            return run;
        }
        catch
        {
            nakama?.Dispose();
            if (ownsServer)
                server.Dispose();
            if (ownsFolder)
                folder.Dispose();
            throw;
        }
    }

    public bool StepUntil(Func<bool> done) => Nakama.StepUntil(done);

    /// <summary>Steps game time (frames of the host's fixed step) while letting replies come in.</summary>
    public void StepSeconds(float seconds)
    {
        float end = Time.time + seconds;
        Nakama.StepUntil(() => Time.time >= end);
    }

    /// <summary>The game server goes away (as a crash would): nothing answers on its port any more.</summary>
    public void TakeServerDown() => Server.Dispose();

    public void Dispose()
    {
        try
        {
            Nakama.Dispose();
        }
        finally
        {
            if (_ownsServer)
                Server.Dispose();
            if (_ownsFolder)
                Folder.Dispose();
        }
    }
}
