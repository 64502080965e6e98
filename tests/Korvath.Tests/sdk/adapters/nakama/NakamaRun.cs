using System.Diagnostics;
using BrevantNakama;
using BrevantSDK.Core;
using BrevantSDK.Core.Adapters;
using BrevantSDK.Core.Adapters.Nakama;
using BrevantSDK.Core.DataModels;
using Korvath.Engine;
using Korvath.Tests.Sdk.Core;

namespace Korvath.Tests.Sdk.Adapters.Nakama;

/// <summary>
/// One run of the game for game-server tests: the SDK started offline (as on a device without the maker's
/// backend), the adapter made and registered by its loader before the first scene, short time-outs, and a
/// record of what the adapter reported. <see cref="Start"/> hands the adapter its connection record the way
/// the SDK core does once remote configuration is in.
/// </summary>
internal sealed class NakamaRun : IDisposable
{
    public const string BundleId = "com.korvath.test";

    /// <summary>Real-time bound of any wait in these tests; loopback calls take milliseconds.</summary>
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    private readonly string _savedIdentifier;
    private bool _disposed;

    public NakamaRun(string dataDirectory, TimeSpan? requestTimeout = null, IReadOnlyList<Korvath.Engine.Scenes.SceneDefinition>? scenes = null,
        BackgroundLanding landing = BackgroundLanding.Lockstep)
    {
        AdapterLoader.Adapters.Clear();
        _savedIdentifier = Application.identifier;
        Application.identifier = BundleId;
        Sdk = new SdkRun(dataDirectory, scenes: scenes, landing: landing);
        Sdk.Host.Log.ExpectError("App open failed with message: ");
        Sdk.Host.Log.ExpectError("Request Error: ");
        // The SDK's backend health check (first after one second of game time) has no backend to reach.
        Sdk.Host.Log.ExpectError("IsConnectionError: True, IsProtocolError: False, Message: Cannot resolve destination host");
        Brevant.Initialize();
        if (!Sdk.StepUntil(() => Sdk.InitializedCount > 0, 120))
            throw new InvalidOperationException("The SDK did not start.");

        Adapter = (BrevantNakamaAdapter)(AdapterLoader.GetAdapter<INakamaAdapter>()
            ?? throw new InvalidOperationException("The loader did not register the game-server adapter."));
        Adapter.RequestTimeout = requestTimeout ?? TimeSpan.FromSeconds(2);
        Adapter.SocketConnectTimeout = TimeSpan.FromSeconds(1);
        Adapter.OnInitialized += (success, message) => Initialized.Add((success, message));
        Adapter.OnProgressChanged += (tag, progress) =>
        {
            if (tag == Tag.BrevantNakama)
                Progress.Add(progress);
        };
    }

    public SdkRun Sdk { get; }

    public EngineHost Host => Sdk.Host;

    public LogCollector Log => Sdk.Host.Log;

    public BrevantNakamaAdapter Adapter { get; }

    public List<(bool Success, string? Message)> Initialized { get; } = [];

    public List<float> Progress { get; } = [];

    /// <summary>A run whose adapter has logged in to <paramref name="server"/> and connected its socket.</summary>
    public static NakamaRun LoggedIn(TempFolder folder, Korvath.Services.GameServer.LocalGameServer server, TimeSpan? requestTimeout = null)
    {
        var run = new NakamaRun(folder.Path, requestTimeout);
        try
        {
            if (!run.Start(ConfigFor(server)).Success)
                throw new InvalidOperationException("The adapter did not start against the loopback server.");
            return run;
        }
        catch
        {
            run.Dispose();
            throw;
        }
    }

    public static NakamaConfig ConfigFor(Korvath.Services.GameServer.LocalGameServer server) => new()
    {
        IsEnabled = true,
        Scheme = "http",
        Host = "127.0.0.1",
        Port = server.Port,
        ServerKey = server.ServerKey,
    };

    /// <summary>Starts the adapter and steps until it reports; the report.</summary>
    public (bool Success, string? Message) Start(NakamaConfig? config)
    {
        Adapter.StartWith(config!);
        if (!StepUntil(() => Initialized.Count > 0))
            throw new TimeoutException("The adapter did not report its start. Its log:\n" + AdapterLog());
        return Initialized[0];
    }

    /// <summary>Steps frames until <paramref name="done"/> holds or the real-time bound passes.</summary>
    public bool StepUntil(Func<bool> done) => StepUntil(done, Bound);

    public bool StepUntil(Func<bool> done, TimeSpan bound)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > bound)
                return false;
            Host.Step();
            if (!done())
                SpinWait.SpinUntil(done, 2);
        }
        return true;
    }

    /// <summary>Steps frames until the task ends (the frame loop runs its main-thread continuations), then its result.</summary>
    public T Await<T>(Task<T> task)
    {
        if (!StepUntil(() => task.IsCompleted))
            throw new TimeoutException("The task did not finish. The adapter's log:\n" + AdapterLog());
        return task.GetAwaiter().GetResult();
    }

    /// <summary>The adapter's own log lines, for failure messages.</summary>
    public string AdapterLog() =>
        string.Join("\n", Log.Entries.Where(e => e.Message.Contains("<Nakama>", StringComparison.Ordinal)).Select(e => e.Frame + " " + e.Level + " " + e.Message));

    public void Await(Task task)
    {
        if (!StepUntil(() => task.IsCompleted))
            throw new TimeoutException("The task did not finish. The adapter's log:\n" + AdapterLog());
        task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        try
        {
            Sdk.Dispose();
        }
        finally
        {
            Application.identifier = _savedIdentifier;
            AdapterLoader.Adapters.Clear();
        }
    }
}
