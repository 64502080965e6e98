using System.Globalization;
using BrevantSDK.Core;
using BrevantSDK.Core.Adapters;
using BrevantSDK.Core.Adapters.Nakama;
using BrevantSDK.Core.DataModels;
using BrevantSDK.Core.Utilities;
using Korvath.Engine;
using Korvath.Services.GameServer;
using Nakama;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace BrevantNakama;

/// <summary>
/// The game-server adapter: logs the device in, keeps the session tokens between runs, holds the local model
/// of the player's account, opens the realtime socket that delivers notifications, and offers the
/// leaderboard, tournament, account and notification calls of <see cref="INakamaAdapter"/>. Every task
/// resumes on the main thread. A server error reply or no reply at all is logged under the tag "Nakama" and
/// turned into the call's neutral result; misuse (no client yet, no session, no user) fails the task.
/// </summary>
/// <remarks>This file: fields, start-up and quit. Sessions, leaderboards and the account live in further parts.</remarks>
public sealed partial class BrevantNakamaAdapter : BaseAdapter<BrevantNakamaAdapter>, INakamaAdapter
{
    public const string LogPrefix = "Nakama";
    public const string AuthTokenKey = "nakama.authToken";
    public const string RefreshTokenKey = "nakama.refreshToken";
    public const string GlobalId = "global";
    public const string WeeklyId = "weekly";
    public const string MonthlyId = "monthly";
    public const string LeaderboardIdPrefix = "_l_";
    public const string GetLeaderboardsRpcId = "GetLeaderboards";
    public const string GetTournamentsRpcId = "GetTournaments";
    public const string GetLeaderboardRecordsRpcId = "GetLeaderboardRecords";
    public const string GetTournamentRecordsRpcId = "GetTournamentRecords";
    public const string UpdateAccountRpcId = "UpdateAccount";

    /// <summary>Port and scheme of the developers' local server, used when the SDK's debug switch is on.</summary>
    public const int DebugServerPort = 7350;
    public const string DebugServerScheme = "http";

    /// <summary>Environment variable naming the developers' local server (see <see cref="DebugServerHost"/>).</summary>
    public const string DebugServerHostVariable = "KORVATH_NAKAMA_DEBUG_HOST";

    /// <summary>How long quitting waits for the socket to close before the process goes on.</summary>
    private static readonly TimeSpan QuitCloseLimit = TimeSpan.FromSeconds(2);

    private Action<Notification>? _onReceivedNotification;
    private IClient? _client;
    private ISession? _session;
    private ISocket? _socket;
    private Dictionary<string, string> _sessionVars = [];
    private Dictionary<LeaderboardType, string>? _leaderboardIds;
    private JsonSerializerSettings _jsonSerializerSettings = new();

    /// <summary>Pushed notifications of this app, raised on the main thread. Adding and removing are atomic.</summary>
    public event Action<Notification> OnReceivedNotification
    {
        add
        {
            Action<Notification>? seen = _onReceivedNotification;
            while (true)
            {
                Action<Notification>? wanted = (Action<Notification>?)Delegate.Combine(seen, value);
                Action<Notification>? found = Interlocked.CompareExchange(ref _onReceivedNotification, wanted, seen);
                if (ReferenceEquals(found, seen))
                    return;
                seen = found;
            }
        }
        remove
        {
            Action<Notification>? seen = _onReceivedNotification;
            while (true)
            {
                Action<Notification>? wanted = (Action<Notification>?)Delegate.Remove(seen, value);
                Action<Notification>? found = Interlocked.CompareExchange(ref _onReceivedNotification, wanted, seen);
                if (ReferenceEquals(found, seen))
                    return;
                seen = found;
            }
        }
    }

    /// <summary>The local model of the player's account; null until the first <see cref="AuthenticateIfRequired"/>.</summary>
    public User? User { get; set; }

    /// <summary>The connection record given to <see cref="StartWith"/> (the same object).</summary>
    public NakamaConfig StarterConfig { get; set; } = null!;

    public override int Order => 5;

    /// <summary>Time-out of every game-server request. Set before <see cref="StartWith"/>.</summary>
    public TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>Time-out of the realtime socket's connection, in whole seconds on the wire (at least one).</summary>
    public TimeSpan SocketConnectTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Host of the developers' local server: <see cref="DebugServerHostVariable"/> when set, else the loopback
    /// address. Only used while the SDK's debug switch is on.
    /// </summary>
    public string DebugServerHost { get; set; } =
        Environment.GetEnvironmentVariable(DebugServerHostVariable) is { Length: > 0 } host ? host : "127.0.0.1";

    /// <summary>True while the realtime socket is connected.</summary>
    internal bool IsSocketConnected => _socket is { IsConnected: true };

    /// <summary>
    /// Starts the client and the login on its own; the initialised callback tells the outcome. A null record
    /// counts as switched off.
    /// </summary>
    public void StartWith(NakamaConfig starterConfig) => _ = StartAsync(starterConfig);

    private async Task StartAsync(NakamaConfig? starterConfig)
    {
        try
        {
            StarterConfig = starterConfig ?? new NakamaConfig();
            if (!StarterConfig.IsEnabled)
            {
                BrevantLogger.LogWarning("Nakama is not enabled from remote!", LogPrefix);
                InvokeOnInitialized(false, "Nakama is not enabled from remote, destroying gameObject!");
                EngineObject.Destroy(gameObject);
                return;
            }
            if (Brevant.Settings is { isDebugActive: true })
            {
                StarterConfig.Port = DebugServerPort;
                StarterConfig.Scheme = DebugServerScheme;
                StarterConfig.Host = DebugServerHost;
                StarterConfig.ServerKey = new NakamaConfig().ServerKey;
            }
            if (string.IsNullOrWhiteSpace(StarterConfig.Host) && LocalGameServer.Embedded is { } local)
            {
                // No host configured: the desktop app's own server on the loopback interface.
                StarterConfig.Scheme = "http";
                StarterConfig.Host = local.Host;
                StarterConfig.Port = local.Port;
                StarterConfig.ServerKey = local.ServerKey;
            }
            if (string.IsNullOrWhiteSpace(StarterConfig.Host))
            {
                // The desktop ships without a game server: an unset host is a configuration state, not a fault.
                BrevantLogger.LogWarning("Nakama has no server host configured; leaderboards stay offline.", LogPrefix);
                InvokeOnInitialized(false, "No game server host is configured.");
                return;
            }
        }
        catch (Exception e)
        {
            BrevantLogger.LogException(e);
            return;
        }

        try
        {
            await RunStartUp();
        }
        catch (Exception e)
        {
            try
            {
                BrevantLogger.LogError("Nakama client failed with error: " + e.Message, LogPrefix);
                InvokeOnInitialized(false, "");
            }
            catch (Exception inner)
            {
                BrevantLogger.LogException(inner);
            }
        }
    }

    private async Task RunStartUp()
    {
        InvokeOnProgressChanged(Tag.BrevantNakama, 0f);
        _jsonSerializerSettings = new JsonSerializerSettings
        {
            DateFormatHandling = DateFormatHandling.IsoDateFormat,
            DateTimeZoneHandling = DateTimeZoneHandling.Local,
            MissingMemberHandling = MissingMemberHandling.Ignore,
            NullValueHandling = NullValueHandling.Ignore,
            ContractResolver = new DefaultContractResolver { NamingStrategy = new CamelCaseNamingStrategy { ProcessDictionaryKeys = false } },
        };
        _sessionVars = new Dictionary<string, string>
        {
            ["brevantId"] = Brevant.BrevantId,
            ["bundleId"] = Brevant.BundleId,
            ["country"] = Brevant.CountryCode,
            ["platform"] = Brevant.Platform,
            ["lang"] = Utils.GetLanguageCode(),
        };
        _leaderboardIds = new Dictionary<LeaderboardType, string>
        {
            [LeaderboardType.Global] = CreateLeaderboardId(GlobalId),
            [LeaderboardType.Weekly] = CreateLeaderboardId(WeeklyId),
            [LeaderboardType.Monthly] = CreateLeaderboardId(MonthlyId),
        };

        NakamaConfig config = StarterConfig;
        _client = new Client(config.Scheme, config.Host, config.Port, config.ServerKey, new EngineHttpAdapter(RequestTimeout), autoRefreshSession: true)
        {
            Timeout = WholeSeconds(RequestTimeout),
        };
        InvokeOnProgressChanged(Tag.BrevantNakama, 0.1f);

        bool loggedIn = await Authenticate() && _session is not null;
        InvokeOnProgressChanged(Tag.BrevantNakama, 0.5f);
        if (!loggedIn)
        {
            // Without a session nothing of the server works: say so instead of reporting a start.
            BrevantLogger.LogError("Nakama client failed with error: the device could not log in.", LogPrefix);
            InvokeOnInitialized(false, "The device could not log in to the game server.");
            return;
        }

        bool connected = await ConnectSocket();
        InvokeOnProgressChanged(Tag.BrevantNakama, 1f);
        if (!connected)
        {
            BrevantLogger.LogError("Nakama client failed with error: the realtime socket did not connect.", LogPrefix);
            InvokeOnInitialized(false, "The game server's realtime socket did not connect.");
            return;
        }
        BrevantLogger.Log("Nakama client initialized.", LogPrefix);
        InvokeOnInitialized(true, "");
    }

    /// <summary>The singleton's quit handling, then a connected socket is closed (waited for at most two seconds).</summary>
    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        try
        {
            ISocket? socket = _socket;
            if (socket is null || !socket.IsConnected)
                return;
            // Off the main thread: the close must not wait for a frame that quitting never runs (so not a job either).
#pragma warning disable RS0030
            if (!Task.Run(socket.CloseAsync).Wait(QuitCloseLimit))
#pragma warning restore RS0030
                BrevantLogger.LogWarning("Socket close did not finish before quit.", LogPrefix);
        }
        catch (Exception e)
        {
            BrevantLogger.LogException(e);
        }
    }

    private static string CreateLeaderboardId(string suffix) => Brevant.BundleId + LeaderboardIdPrefix + suffix;

    private static int WholeSeconds(TimeSpan span) => Math.Max(1, (int)Math.Ceiling(span.TotalSeconds));

    private IClient RequireClient() =>
        _client ?? throw new InvalidOperationException("The game-server client does not exist before StartWith.");

    private ISession RequireSession() =>
        _session ?? throw new InvalidOperationException("There is no game-server session.");

    private User RequireUser() =>
        User ?? throw new InvalidOperationException("There is no game-server user before the first authentication.");

    /// <summary>The operation's message with the status code as {0} and the server's message as {1}.</summary>
    private static void LogFailure(string format, GameServerFailure failure, bool warning = false)
    {
        string line = string.Format(CultureInfo.InvariantCulture, format, failure.StatusCode, failure.Message);
        if (warning)
            BrevantLogger.LogWarning(line, LogPrefix);
        else
            BrevantLogger.LogError(line, LogPrefix);
    }
}
