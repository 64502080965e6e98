using System.Collections.Specialized;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Korvath.Services.GameServer;

/// <summary>
/// A game server on 127.0.0.1 that speaks the part of the server's HTTP API and realtime socket the game's
/// adapter uses: device authentication, session refresh, account get and update, the remote procedures
/// ("GetLeaderboards", "GetLeaderboardRecords", "GetTournaments", "GetTournamentRecords", "UpdateAccount"),
/// leaderboard and tournament writes (scores add up), tournament join, notification list and delete, and
/// the socket that pushes notifications. The desktop app runs one when no game-server host is configured, so
/// a player on a fresh machine has real boards; it keeps its records in one file written atomically.
/// </summary>
/// <remarks>
/// Requests are answered on pool threads under one lock. Tokens are JWTs (header.payload.signature,
/// base64url) because the client reads them; the server only accepts tokens it issued itself.
/// </remarks>
public partial class LocalGameServer : IDisposable
{
    /// <summary>Largest request body read; a larger one is refused.</summary>
    public const int MaxBodyBytes = 256 * 1024;

    /// <summary>Most records one list call hands out.</summary>
    public const int MaxListLimit = 1000;

    /// <summary>Longest display name the server keeps (longer ones are cut).</summary>
    public const int MaxDisplayNameLength = 32;

    /// <summary>The file name of the records inside the data folder.</summary>
    public const string StoreFileName = "game_server.json";

    /// <summary>Largest records file the server reads back; it never writes a larger one.</summary>
    public const int MaxStoreBytes = 16 * 1024 * 1024;

    /// <summary>Most accounts the server keeps; a new device past it is refused.</summary>
    public const int MaxAccounts = 256;

    /// <summary>Most leaderboards clients may make in all (by reading or writing a board that does not exist).</summary>
    public const int MaxClientBoards = 16;

    /// <summary>Most leaderboards one account may make in a run.</summary>
    public const int MaxBoardsPerAccount = 4;

    /// <summary>Longest metadata text kept on an account or a record, and longest language, location or time zone.</summary>
    public const int MaxMetadataChars = 1024;

    public const int MaxAccountTextChars = 128;

    [ProcessWide("constant table: the seeded rivals, written only by its initialiser")]
    private static readonly (string Name, long Score, int Icon, int Frame)[] Rivals =
    [
        ("Vexa", 480, 1, 11),
        ("Morrow", 310, 3, 5),
        ("Kaida", 205, 4, 2),
        ("Brann", 120, 7, 8),
        ("Ilsa", 64, 12, 3),
        ("Taro", 40, 2, 0),
        ("Quill", 25, 9, 6),
        ("Sable", 12, 5, 9),
        ("Oren", 5, 14, 1),
    ];

    [ProcessWide("the local server the app starts once per process and every host talks to")]
    private static LocalGameServer? _embedded;

    private readonly HttpListener _listener = new();
    private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task _loop;
    // The port clients reach: every connection passes through here to the listener, and those past the cap in all
    // are closed at once, before they hold anything (a connection that never sends a request included).
    private readonly TcpListener _front = new(IPAddress.Loopback, 0);
    private readonly Task _frontLoop;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<Socket, byte> _piped = new();
    private int _frontConnections;
    private readonly Dictionary<WebSocket, string> _openSockets = [];
    private readonly string? _storePath;
    private readonly bool _seedRivals;
    private bool _storeWritable = true;
    private int _disposed;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<HttpListenerContext, byte> _inFlight = new();
    // Open connections (requests being answered, sockets) per client: the account of the token, else the credentials sent.
    private readonly Dictionary<string, int> _clientConnections = new(StringComparer.Ordinal);
    private int _connections;
    // Leaderboards each account made this run (under Gate).
    private readonly Dictionary<string, int> _boardsMade = new(StringComparer.Ordinal);

    public LocalGameServer(string? storePath = null, string? serverKey = null, bool seedRivals = true)
    {
        _storePath = storePath;
        _seedRivals = seedRivals;
        ServerKey = string.IsNullOrEmpty(serverKey) ? Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32)) : serverKey;
        State = Load();
        _innerPort = StartListening();
        _front.Start(512);
        Port = ((IPEndPoint)_front.LocalEndpoint).Port;
        // The server is a peer on its own threads, not the game's work: its answers reach the game over the socket.
#pragma warning disable RS0030
        _loop = Task.Run(AcceptLoop);
        _frontLoop = Task.Run(FrontLoop);
#pragma warning restore RS0030
    }

    [ProcessWide("the start of the one local server of the process")]
    private static Task<LocalGameServer?>? _embeddedStart;

    /// <summary>
    /// The server the desktop app started for this run, or null (the adapter then uses the configured host). While
    /// <see cref="StartEmbeddedInBackground"/> is still at work, the first caller waits for it here.
    /// </summary>
    public static LocalGameServer? Embedded
    {
        get
        {
            Volatile.Read(ref _embeddedStart)?.Wait();
            return Volatile.Read(ref _embedded);
        }
        set => Volatile.Write(ref _embedded, value);
    }

    /// <summary>The key clients authenticate with (random per run unless given).</summary>
    public string ServerKey { get; }

    public string Host => "127.0.0.1";

    public int Port { get; }

    private readonly int _innerPort;

    /// <summary>Lifetime of issued session tokens (default three days: a fresh session is not "near expiry").</summary>
    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromDays(3);

    public TimeSpan RefreshLifetime { get; set; } = TimeSpan.FromDays(30);

    /// <summary>Most connections open at once, idle ones and sockets included; one past it is closed at once.</summary>
    public int MaxConnections { get; set; } = 128;

    /// <summary>Most requests and sockets one client (one account, or one set of credentials) holds open at once; one past it is answered 503.</summary>
    public int MaxConnectionsPerClient { get; set; } = 32;

    /// <summary>Requests being answered and sockets open now.</summary>
    internal int ConnectionCount
    {
        get
        {
            lock (Gate)
                return _connections;
        }
    }

    /// <summary>Connections open now at the port clients reach.</summary>
    internal int OpenConnections => Volatile.Read(ref _frontConnections);

    /// <summary>Largest records file written; never more than is read back (tests lower it).</summary>
    internal int StoreWriteLimit { get; set; } = MaxStoreBytes;

    /// <summary>Header in which the game's own client sends its clock (Unix milliseconds) with every request.</summary>
    public const string ClientClockHeader = "X-Client-Clock";

    /// <summary>
    /// Answers each request at the time its client stamped on it (<see cref="ClientClockHeader"/>) instead of the
    /// server's own clock. For headless runs only, where the game's clock is virtual and its requests are sent
    /// from jobs that may reach the server at any moment: tokens, records and tournaments then get the same dates
    /// however long the threads took. Off by default: a server trusts no client's clock.
    /// </summary>
    public bool FollowsClientClock { get; set; }

    // The time of the request being answered (held under the gate), when the server follows its client's clock.
    private DateTime? _requestClock;

    /// <summary>The server's time: the request's when it follows the client's clock, else its own.</summary>
    private DateTime Now => _requestClock ?? Clock.UtcNow;

    /// <summary>Longest wait for a request's body; a client that sends it slower is cut off.</summary>
    public TimeSpan BodyTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Held under <see cref="Gate"/>.</summary>
    internal GameServerState State { get; private set; }

    protected object Gate { get; } = new();

    /// <summary>Completes when the server is disposed (answers held back by a subclass wait for it).</summary>
    protected Task Released => _release.Task;

    /// <summary>
    /// Starts the server of a desktop run with its records in <paramref name="dataFolder"/> and makes it
    /// <see cref="Embedded"/>. Null when it cannot listen (logged): the game then runs without boards.
    /// </summary>
    public static LocalGameServer? StartEmbedded(string dataFolder)
    {
        try
        {
            var server = new LocalGameServer(Path.Combine(dataFolder, StoreFileName));
            Embedded = server;
            Log.Info($"Game server: local server on {server.Host}:{server.Port}.");
            return server;
        }
        catch (Exception e) when (e is HttpListenerException or SocketException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Game server: the local server could not start ({e.Message}); leaderboards stay offline.");
            return null;
        }
    }

    /// <summary>
    /// <see cref="StartEmbedded"/> on a worker, so the listener's start-up and the records' load overlap the game's
    /// first frames; <see cref="Embedded"/> waits for it when asked before it is done. The task's result is the
    /// server to dispose at exit, or null.
    /// </summary>
    /// <param name="setUp">Runs on the new server before anyone can ask for it (the tournaments it runs on its own).</param>
    public static Task<LocalGameServer?> StartEmbeddedInBackground(string dataFolder, Action<LocalGameServer>? setUp = null)
    {
        var start = new Task<LocalGameServer?>(() =>
        {
            try
            {
                LocalGameServer? server = StartEmbedded(dataFolder);
                if (server is not null)
                    setUp?.Invoke(server);
                return server;
            }
            catch (Exception e)
            {
                // Anything else would surface in whoever asks for the server first: keep the game offline instead.
                Log.Warning($"Game server: the local server could not start ({e.GetType().Name}: {e.Message}); leaderboards stay offline.");
                return null;
            }
        });
        // Published before the worker runs, so no caller can see neither the start nor its server.
        Volatile.Write(ref _embeddedStart, start);
        start.Start(TaskScheduler.Default);
        return start;
    }

    /// <summary>A free port on the loopback interface.</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>A session token as the server issues it: "exp", "uid", "usn" and "vrs" in the payload.</summary>
    public static string Jwt(string userId, string username, DateTimeOffset expires, IDictionary<string, string>? vars = null, DateTimeOffset? issued = null)
    {
        var payload = new JObject
        {
            ["tid"] = Guid.NewGuid().ToString("N"),
            ["uid"] = userId,
            ["usn"] = username,
            ["vrs"] = JObject.FromObject(vars ?? new Dictionary<string, string>()),
            ["exp"] = expires.ToUnixTimeSeconds(),
            ["iat"] = (issued ?? new DateTimeOffset(Clock.UtcNow)).ToUnixTimeSeconds(),
        };
        string header = Base64Url("{\"alg\":\"HS256\",\"typ\":\"JWT\"}");
        return header + "." + Base64Url(payload.ToString(Formatting.None)) + "." + Base64Url(Guid.NewGuid().ToString("N"));
    }

    /// <summary>Adds (or replaces) a tournament that runs from <paramref name="startUtc"/> for <paramref name="duration"/>.</summary>
    public ServerBoard AddTournament(string id, DateTime startUtc, TimeSpan duration, string title = "Tournament")
    {
        lock (Gate)
        {
            State.Boards.RemoveAll(b => b.Id == id);
            var board = new ServerBoard
            {
                Id = id,
                IsTournament = true,
                Title = title,
                StartUtc = startUtc.ToUniversalTime(),
                Duration = (int)duration.TotalSeconds,
                CreateUtc = Now,
            };
            State.Boards.Add(board);
            Save();
            return board;
        }
    }

    /// <summary>A leaderboard of that id, created with the seeded rivals when it does not exist yet (samples list it at once).</summary>
    public void EnsureBoard(string boardId)
    {
        lock (Gate)
        {
            if (State.Boards.Exists(b => b.Id == boardId))
                return;
            BoardOrCreate(boardId, isTournament: false);
            Save();
        }
    }

    /// <summary>A tournament of that id running now: made (starting now) when it is missing or over, else left as it is.</summary>
    public void EnsureTournament(string id, TimeSpan duration, string title = "Tournament")
    {
        lock (Gate)
        {
            if (State.Boards.Exists(b => b.Id == id && b.IsTournament && b.EndUtc > Now))
                return;
        }
        AddTournament(id, Now, duration, title);
    }

    /// <summary>Writes a record for an owner as a write of the game would (scores add up); the board is made when missing.</summary>
    public void AddRecord(string boardId, string ownerId, string username, long score, string metadata = "")
    {
        lock (Gate)
        {
            ServerBoard board = BoardOrCreate(boardId, isTournament: false);
            WriteRecord(board, ownerId, username, score, 0, metadata);
            Save();
        }
    }

    /// <summary>The records of a board ranked best first (copies).</summary>
    public List<(string OwnerId, long Score, long Subscore, int Rank, string Metadata)> Ranked(string boardId)
    {
        lock (Gate)
        {
            ServerBoard? board = State.Boards.Find(b => b.Id == boardId);
            if (board is null)
                return [];
            return Sorted(board).Select((r, i) => (r.OwnerId, r.Score, r.Subscore, i + 1, r.Metadata)).ToList();
        }
    }

    /// <summary>The account the server keeps for a device, or null.</summary>
    public ServerAccount? AccountOf(string deviceId)
    {
        lock (Gate)
            return State.Accounts.Find(a => a.DeviceId == deviceId && deviceId.Length > 0);
    }

    /// <summary>Registers an account for a device with a session and refresh token of the given lifetimes.</summary>
    public (string AuthToken, string RefreshToken) SeedSession(string deviceId, TimeSpan sessionLeft, TimeSpan? refreshLeft = null)
    {
        lock (Gate)
        {
            ServerAccount account = AccountFor(deviceId, create: true, username: null, out _)
                ?? throw new InvalidOperationException("The server keeps as many accounts as it may.");
            return Issue(account, new DateTimeOffset(Now) + sessionLeft, new DateTimeOffset(Now) + (refreshLeft ?? RefreshLifetime));
        }
    }

    /// <summary>Every session token issued so far stops being valid (as after a server-side logout).</summary>
    public void ForgetSessions()
    {
        lock (Gate)
            State.Sessions.Clear();
    }

    /// <summary>Keeps a notification for an account and pushes it to the account's open sockets; null when there is no such account.</summary>
    public ServerNotification? Notify(string userId, string subject, string content, int code = 1)
    {
        ServerNotification notification;
        lock (Gate)
        {
            if (State.Accounts.Find(a => a.UserId == userId) is not { } account)
                return null;
            notification = new ServerNotification
            {
                Id = Guid.NewGuid().ToString("N"),
                Subject = subject,
                Content = content,
                Code = code,
                CreateTime = Iso(Now),
            };
            account.Notifications.Add(notification);
            Save();
        }
        Broadcast(JObject.FromObject(notification), userId);
        return notification;
    }

    /// <summary>Sends a socket message to every connected client (or only to <paramref name="userId"/>'s) and waits until it is sent.</summary>
    public int Broadcast(JObject notification, string? userId = null)
    {
        byte[] message = Encoding.UTF8.GetBytes(new JObject { ["notifications"] = new JObject { ["notifications"] = new JArray(notification) } }.ToString(Formatting.None));
        KeyValuePair<WebSocket, string>[] sockets;
        lock (Gate)
            sockets = [.. _openSockets];
        int sent = 0;
        foreach ((WebSocket socket, string owner) in sockets)
        {
            if (userId is not null && owner != userId)
                continue;
            if (!socket.SendAsync(message, WebSocketMessageType.Text, true, CancellationToken.None).Wait(TimeSpan.FromSeconds(5)))
                throw new TimeoutException("The push was not sent.");
            sent++;
        }
        return sent;
    }

    public int OpenSocketCount
    {
        get
        {
            lock (Gate)
                return _openSockets.Count;
        }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
            return;
        _release.TrySetResult();
        // A request still unanswered is told the server is going: closing the listener would otherwise send
        // it an empty success, which a client takes for a real (and broken) answer.
        foreach (HttpListenerContext pending in _inFlight.Keys)
        {
            if (pending.Request.IsWebSocketRequest)
                continue;
            try
            {
                pending.Response.StatusCode = (int)HttpStatusCode.ServiceUnavailable;
                pending.Response.ContentLength64 = 0;
                pending.Response.Close();
            }
            catch (Exception e) when (e is ObjectDisposedException or InvalidOperationException or HttpListenerException)
            {
            }
        }
        try
        {
            _front.Stop();
            _listener.Stop();
            _listener.Close();
        }
        catch (ObjectDisposedException)
        {
        }
        _loop.Wait(TimeSpan.FromSeconds(5));
        _frontLoop.Wait(TimeSpan.FromSeconds(5));
        foreach (Socket piped in _piped.Keys)
            piped.Dispose();
        if (ReferenceEquals(Embedded, this))
            Embedded = null;
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// A subclass may answer a request itself (true) before the server does, or hold it; the default answers
    /// nothing. Called for every request, sockets included, after the body is read.
    /// </summary>
    protected virtual Task<bool> InterceptAsync(HttpListenerContext context, ServerRequest request) => Task.FromResult(false);

    /// <summary>A subclass may replace the answer of a request (called under <see cref="Gate"/>).</summary>
    protected virtual bool TryOverride(ServerRequest request, ServerAccount? account, out int status, out string reply)
    {
        status = 0;
        reply = "";
        return false;
    }

    /// <summary>Whether a socket upgrade with a valid token is accepted (a subclass may refuse).</summary>
    protected virtual bool AcceptsSocket => true;

    /// <summary>Called once a client closed its socket on its own.</summary>
    protected virtual void OnSocketClosedByClient()
    {
    }

    /// <summary>Called once a socket is open.</summary>
    protected virtual void OnSocketOpened()
    {
    }

    protected static (int Status, string Reply) Error(int status, int code, string message) =>
        (status, new JObject { ["code"] = code, ["message"] = message, ["error"] = message }.ToString(Formatting.None));

    protected static async Task Write(HttpListenerResponse response, int status, string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        response.StatusCode = status;
        response.ContentType = "application/json";
        response.ContentLength64 = bytes.Length;
        await response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
        response.Close();
    }

    private static string Base64Url(string text) =>
        Convert.ToBase64String(Encoding.UTF8.GetBytes(text)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private int StartListening()
    {
        // A port probed free can be taken by someone else before the listener binds it: try a few.
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                _listener.Start();
                return port;
            }
            catch (HttpListenerException) when (attempt < 4)
            {
            }
        }
    }

    private GameServerState Load()
    {
        if (_storePath is null)
            return new GameServerState();
        StoredFileContent content = StoredFile.Read(_storePath, MaxStoreBytes);
        switch (content.Status)
        {
            case StoredFileStatus.Missing:
                return new GameServerState();
            case StoredFileStatus.Read:
                try
                {
                    GameServerState state = JsonConvert.DeserializeObject<GameServerState>(content.Text) ?? new GameServerState();
                    state.Accounts ??= [];
                    state.Boards ??= [];
                    state.Sessions ??= new(StringComparer.Ordinal);
                    state.RefreshTokens ??= new(StringComparer.Ordinal);
                    DateTime now = Now;
                    foreach (var tokens in new[] { state.Sessions, state.RefreshTokens })
                    {
                        foreach (string expired in tokens.Where(t => t.Value is null || t.Value.ExpiresUtc < now).Select(t => t.Key).ToList())
                            tokens.Remove(expired);
                    }
                    Mend(state);
                    return state;
                }
                catch (Exception e) when (e is JsonException or InvalidCastException or FormatException or OverflowException or ArgumentException)
                {
                    string aside = StoredFile.KeepAside(_storePath);
                    Log.Warning($"Game server: the records were unreadable ({e.Message}); kept aside as {Path.GetFileName(aside)}, starting empty.");
                    return new GameServerState();
                }
            default:
                // There but not readable now: its content is unknown, so it is never written over this run.
                _storeWritable = false;
                Log.Warning($"Game server: the records cannot be read ({content.Problem}); this run keeps them in memory only.");
                return new GameServerState();
        }
    }

    /// <summary>
    /// Drops what a hand-edited or half-written file may hold in place of an entry (a null account, board, record or
    /// notification) and gives missing texts their empty default, so the server starts on what is left.
    /// </summary>
    private static void Mend(GameServerState state)
    {
        int dropped = state.Accounts.RemoveAll(a => a is null) + state.Boards.RemoveAll(b => b is null);
        foreach (ServerBoard board in state.Boards)
        {
            board.Id ??= "";
            board.Title ??= board.Id;
            board.Records ??= [];
            dropped += board.Records.RemoveAll(r => r is null || r.OwnerId is null);
            foreach (ServerRecord record in board.Records)
            {
                record.Username ??= "";
                record.Metadata ??= "{}";
            }
        }
        foreach (ServerAccount account in state.Accounts)
        {
            account.UserId ??= "";
            account.Username ??= "";
            account.DeviceId ??= "";
            account.DisplayName ??= "";
            account.AvatarUrl ??= "";
            account.LangTag ??= "";
            account.Location ??= "";
            account.Timezone ??= "";
            account.Metadata ??= "{}";
            account.Notifications ??= [];
            dropped += account.Notifications.RemoveAll(n => n is null);
        }
        if (dropped > 0)
            Log.Warning($"Game server: {dropped} empty entries in the records were dropped.");
    }

    /// <summary>
    /// Writes the records atomically (under <see cref="Gate"/>); a disk fault is logged and the run goes on. Records
    /// that would not be read back (past <see cref="MaxStoreBytes"/>) are not written: the last file stays.
    /// </summary>
    private void Save()
    {
        if (_storePath is null || !_storeWritable)
            return;
        try
        {
            byte[] bytes = Encoding.UTF8.GetBytes(JsonConvert.SerializeObject(State, Formatting.Indented));
            if (bytes.Length > StoreWriteLimit)
            {
                Log.Warning($"Game server: the records have grown to {bytes.Length} bytes, past what is read back ({StoreWriteLimit}); the last file is kept and this change stays in memory.");
                return;
            }
            StoredFile.Write(_storePath, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Game server: could not write the records: {e.Message}");
        }
    }

    private async Task AcceptLoop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
#pragma warning disable RS0030 // One request on the server's own threads.
            _ = Task.Run(() => Handle(context));
#pragma warning restore RS0030
        }
    }

    private async Task FrontLoop()
    {
        while (true)
        {
            Socket client;
            try
            {
                client = await _front.AcceptSocketAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            if (Interlocked.Increment(ref _frontConnections) > MaxConnections)
            {
                Interlocked.Decrement(ref _frontConnections);
                client.Dispose();
                continue;
            }
#pragma warning disable RS0030 // One connection on the server's own threads.
            _ = Task.Run(() => Pipe(client));
#pragma warning restore RS0030
        }
    }

    /// <summary>Carries one client connection to the listener and back until either side closes it.</summary>
    private async Task Pipe(Socket client)
    {
        var inner = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        client.NoDelay = true;
        _piped.TryAdd(client, 0);
        _piped.TryAdd(inner, 0);
        try
        {
            await inner.ConnectAsync(IPAddress.Loopback, _innerPort).ConfigureAwait(false);
            Task up = Carry(client, inner);
            Task down = Carry(inner, client);
            Task first = await Task.WhenAny(up, down).ConfigureAwait(false);
            // The listener closed the connection: the client is given a moment to read the end and close too.
            if (first == down && !first.IsFaulted)
                first = await Task.WhenAny(up, Task.Delay(TimeSpan.FromSeconds(5))).ConfigureAwait(false);
            if (first != up || first.IsFaulted)
            {
                // A side that broke, or a client that holds on past the end, is cut off.
                client.Dispose();
                inner.Dispose();
            }
            await Task.WhenAll(up, down).ConfigureAwait(false);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException or InvalidOperationException)
        {
            // Either side went away.
        }
        finally
        {
            _piped.TryRemove(client, out _);
            _piped.TryRemove(inner, out _);
            client.Dispose();
            inner.Dispose();
            Interlocked.Decrement(ref _frontConnections);
        }
    }

    /// <summary>Copies what <paramref name="from"/> sends to <paramref name="to"/>; at its end the same end is passed on.</summary>
    private static async Task Carry(Socket from, Socket to)
    {
        byte[] buffer = new byte[16 * 1024];
        int read;
        while ((read = await from.ReceiveAsync(buffer, SocketFlags.None).ConfigureAwait(false)) > 0)
            await to.SendAsync(buffer.AsMemory(0, read), SocketFlags.None).ConfigureAwait(false);
        to.Shutdown(SocketShutdown.Send);
    }

    private async Task Handle(HttpListenerContext context)
    {
        _inFlight.TryAdd(context, 0);
        string? client = null;
        try
        {
            HttpListenerRequest request = context.Request;
            client = Admit(request);
            if (client is null)
            {
                await Write(context.Response, 503, Error(503, 14, "Too many connections").Reply).ConfigureAwait(false);
                return;
            }
            if (request.ContentLength64 > MaxBodyBytes)
            {
                await Write(context.Response, 413, Error(413, 3, "Request too large").Reply).ConfigureAwait(false);
                return;
            }
            string body;
            try
            {
                body = await ReadBody(request).WaitAsync(BodyTimeout).ConfigureAwait(false);
            }
            catch (TimeoutException)
            {
                // A client that holds its body back holds a connection: it is answered and cut off.
                context.Response.KeepAlive = false;
                await Write(context.Response, 408, Error(408, 4, "Request body too slow").Reply).ConfigureAwait(false);
                return;
            }
            var received = new ServerRequest(request.HttpMethod, request.Url!.AbsolutePath, request.Url.Query, request.Headers["Authorization"] ?? "", body, request.QueryString)
            {
                ClientClock = ClientClockOf(request.Headers[ClientClockHeader]),
            };
            if (await InterceptAsync(context, received).ConfigureAwait(false))
                return;
            if (request.IsWebSocketRequest)
            {
                await HandleSocket(context, request).ConfigureAwait(false);
                return;
            }
            (int status, string reply) = Answer(received);
            await Write(context.Response, status, reply).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException or WebSocketException or InvalidOperationException)
        {
            // The client went away or the server is shutting down.
        }
        finally
        {
            if (client is not null)
                Release(client);
            _inFlight.TryRemove(context, out _);
        }
    }

    /// <summary>
    /// Counts a new connection against the caps: the client's key when it is let in, null when the server or the
    /// client already holds as many as allowed. A client is the account of the token it sends (header or socket
    /// query), else the credentials it sends.
    /// </summary>
    private string? Admit(HttpListenerRequest request)
    {
        string authorization = request.Headers["Authorization"] ?? "";
        string? token = request.IsWebSocketRequest ? request.QueryString["token"]
            : authorization.StartsWith("Bearer ", StringComparison.Ordinal) ? authorization["Bearer ".Length..] : null;
        lock (Gate)
        {
            string client = token is not null && AccountOfToken(token) is { } account ? "account:" + account.UserId : "credentials:" + authorization;
            int held = _clientConnections.GetValueOrDefault(client);
            if (held >= MaxConnectionsPerClient)
                return null;
            _connections++;
            _clientConnections[client] = held + 1;
            return client;
        }
    }

    private void Release(string client)
    {
        lock (Gate)
        {
            _connections--;
            int held = _clientConnections.GetValueOrDefault(client) - 1;
            if (held > 0)
                _clientConnections[client] = held;
            else
                _clientConnections.Remove(client);
        }
    }

    /// <summary>A client's clock header as a date; null when missing or not a plausible Unix time in milliseconds.</summary>
    internal static DateTime? ClientClockOf(string? header)
    {
        if (!long.TryParse(header, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long ms)
            || ms > DateTimeOffset.MaxValue.ToUnixTimeMilliseconds())
            return null;
        return DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime;
    }

    private static async Task<string> ReadBody(HttpListenerRequest request)
    {
        var buffer = new MemoryStream();
        byte[] chunk = new byte[8192];
        int read;
        while ((read = await request.InputStream.ReadAsync(chunk).ConfigureAwait(false)) > 0)
        {
            buffer.Write(chunk, 0, read);
            if (buffer.Length > MaxBodyBytes)
                throw new IOException("Request body too large.");
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private (int Status, string Reply) Answer(ServerRequest r)
    {
        lock (Gate)
        {
            _requestClock = FollowsClientClock ? r.ClientClock : null;
            try
            {
                return AnswerLocked(r);
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or ArgumentException or OverflowException)
            {
                return Error(400, 3, "Malformed request");
            }
            finally
            {
                _requestClock = null;
            }
        }
    }

    private (int Status, string Reply) AnswerLocked(ServerRequest r)
    {
        RollTournamentsLocked();
        bool isLogin = r.Path is "/v2/account/authenticate/device" or "/v2/account/session/refresh";
        ServerAccount? account = isLogin ? null : BearerAccount(r);
        if (TryOverride(r, account, out int overrideStatus, out string overrideReply))
            return (overrideStatus, overrideReply);
        if (isLogin)
        {
            if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(r.Authorization), Encoding.UTF8.GetBytes("Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes(ServerKey + ":")))))
                return Error(401, 16, "Server key invalid");
            return r.Path.EndsWith("device", StringComparison.Ordinal) ? AuthenticateDevice(r) : Refresh(r);
        }
        if (account is null)
            return Error(401, 16, "Auth token invalid");

        switch (r.Method, r.Path)
        {
            case ("GET", "/v2/account"):
                return (200, AccountJson(account));
            case ("PUT", "/v2/account"):
                JObject update = JObject.Parse(r.Body);
                if ((string?)update["display_name"] is { } name)
                    account.DisplayName = CleanName(name);
                Save();
                return (200, "{}");
            case ("GET", "/v2/notification"):
                int limit = int.TryParse(r.QueryString["limit"], NumberStyles.Integer, CultureInfo.InvariantCulture, out int l) ? Math.Clamp(l, 1, 100) : 100;
                return (200, new JObject
                {
                    ["notifications"] = new JArray(account.Notifications.Take(limit).Select(n => JObject.FromObject(n))),
                    ["cacheable_cursor"] = "",
                }.ToString(Formatting.None));
            case ("DELETE", "/v2/notification"):
                var ids = new HashSet<string>(r.QueryString.GetValues("ids") ?? [], StringComparer.Ordinal);
                account.Notifications.RemoveAll(n => ids.Contains(n.Id));
                Save();
                return (200, "{}");
        }

        if (r.Method == "POST" && r.Path.StartsWith("/v2/rpc/", StringComparison.Ordinal))
            return Procedure(r.Path["/v2/rpc/".Length..], JsonConvert.DeserializeObject<string>(r.Body) ?? "", account);
        if (r.Method == "POST" && r.Path.StartsWith("/v2/tournament/", StringComparison.Ordinal) && r.Path.EndsWith("/join", StringComparison.Ordinal))
        {
            string id = Uri.UnescapeDataString(r.Path["/v2/tournament/".Length..^"/join".Length]);
            return State.Boards.Exists(b => b.IsTournament && b.Id == id) ? (200, "{}") : Error(404, 5, "Tournament not found");
        }
        if ((r.Method == "POST" && r.Path.StartsWith("/v2/leaderboard/", StringComparison.Ordinal))
            || (r.Method == "PUT" && r.Path.StartsWith("/v2/tournament/", StringComparison.Ordinal)))
        {
            bool tournament = r.Path.StartsWith("/v2/tournament/", StringComparison.Ordinal);
            string id = Uri.UnescapeDataString(r.Path[(r.Path.LastIndexOf('/') + 1)..]);
            ServerBoard board;
            if (tournament)
            {
                ServerBoard? found = State.Boards.Find(b => b.IsTournament && b.Id == id);
                if (found is null)
                    return Error(404, 5, "Tournament not found");
                DateTime now = Now;
                if (now < found.StartUtc || now >= found.EndUtc)
                    return Error(400, 9, "Tournament not active");
                board = found;
            }
            else
            {
                if (!State.Boards.Exists(b => b.Id == id) && !MayMakeBoard(account, id))
                    return Error(404, 5, "Leaderboard not found");
                board = BoardOrCreate(id, isTournament: false);
                if (board.IsTournament)
                    return Error(400, 3, "Not a leaderboard");
            }
            JObject write = JObject.Parse(r.Body);
            JToken? recordBody = write["record"] ?? write;
            long score = ReadLong(recordBody["score"]);
            long subscore = ReadLong(recordBody["subscore"]);
            string metadata = (string?)recordBody["metadata"] ?? "";
            ServerRecord record = WriteRecord(board, account.UserId, account.Username, score, subscore, metadata);
            Save();
            return (200, RecordJson(board, record, RankOf(board, record), snake: true).ToString(Formatting.None));
        }
        return Error(404, 5, "Not found");
    }

    private (int, string) Procedure(string id, string payloadText, ServerAccount account)
    {
        JObject payload = string.IsNullOrWhiteSpace(payloadText) ? [] : JObject.Parse(payloadText);
        JObject reply;
        switch (id)
        {
            case "GetLeaderboards":
                reply = new JObject
                {
                    ["leaderboards"] = new JArray(State.Boards.Where(b => !b.IsTournament).Select(b => new JObject
                    {
                        ["id"] = b.Id,
                        ["metadata"] = new JObject { ["title"] = b.Id }.ToString(Formatting.None),
                        ["createTime"] = Iso(b.CreateUtc),
                    })),
                };
                break;
            case "GetTournaments":
                reply = new JObject
                {
                    ["tournaments"] = new JArray(State.Boards.Where(b => b.IsTournament).Select(b => new JObject
                    {
                        ["id"] = b.Id,
                        ["title"] = b.Title,
                        ["description"] = "",
                        ["canEnter"] = Now < b.EndUtc,
                        ["startTime"] = Iso(b.StartUtc),
                        ["endTime"] = Iso(b.EndUtc),
                        ["duration"] = b.Duration,
                        ["nextReset"] = NextResetOf(b),
                        ["prevReset"] = PrevResetOf(b),
                        ["size"] = b.Records.Count,
                        ["maxSize"] = 1000000,
                        ["maxNumScore"] = 1000000,
                        ["metadata"] = new JObject { ["title"] = b.Title }.ToString(Formatting.None),
                        ["createTime"] = Iso(b.CreateUtc),
                    })),
                };
                break;
            case "GetLeaderboardRecords" or "GetTournamentRecords":
                bool tournament = id == "GetTournamentRecords";
                string boardId = (string?)payload[tournament ? "tournamentId" : "leaderboardId"] ?? "";
                ServerBoard? board = State.Boards.Find(b => b.Id == boardId && b.IsTournament == tournament);
                if (board is null && !tournament && boardId.Length > 0 && MayMakeBoard(account, boardId))
                {
                    board = BoardOrCreate(boardId, isTournament: false);
                    Save();
                }
                if (board is null)
                    return Error(404, 5, "Board not found");
                int limit = payload["limit"]?.Type == JTokenType.Integer ? (int)payload["limit"]! : 100;
                limit = Math.Clamp(limit <= 0 ? 100 : limit, 1, MaxListLimit);
                var owners = new HashSet<string>(payload["ownerIds"] is JArray ids ? ids.Select(t => (string?)t ?? "") : [], StringComparer.Ordinal);
                List<ServerRecord> ranked = tournament && payload["expiry"]?.Type == JTokenType.Integer && (long)payload["expiry"]! > 0
                    ? PeriodRecords(board, (long)payload["expiry"]!)
                    : Sorted(board);
                reply = new JObject
                {
                    ["records"] = new JArray(ranked.Take(limit).Select((rec, i) => RecordJson(board, rec, i + 1, snake: false))),
                    ["ownerRecords"] = new JArray(ranked.Select((rec, i) => (rec, i)).Where(p => owners.Contains(p.rec.OwnerId)).Select(p => RecordJson(board, p.rec, p.i + 1, snake: false))),
                    ["rankCount"] = ranked.Count.ToString(CultureInfo.InvariantCulture),
                };
                break;
            case "UpdateAccount":
                JObject user = payload;
                if ((string?)user["DisplayName"] is { } displayName)
                    account.DisplayName = CleanName(displayName);
                if ((string?)user["AvatarUrl"] is { } avatarUrl)
                    account.AvatarUrl = avatarUrl.Length <= 512 ? avatarUrl : "";
                if ((string?)user["Lang"] is { Length: <= MaxAccountTextChars } lang)
                    account.LangTag = lang;
                if ((string?)user["Location"] is { Length: <= MaxAccountTextChars } location)
                    account.Location = location;
                if ((string?)user["Timezone"] is { Length: <= MaxAccountTextChars } timezone)
                    account.Timezone = timezone;
                if ((string?)user["Metadata"] is { Length: <= MaxMetadataChars } metadata && IsObjectText(metadata))
                    account.Metadata = metadata;
                Save();
                reply = [];
                break;
            default:
                return Error(404, 5, "RPC function not found");
        }
        return (200, new JObject { ["id"] = id, ["payload"] = reply.ToString(Formatting.None) }.ToString(Formatting.None));
    }

    private (int, string) AuthenticateDevice(ServerRequest r)
    {
        JObject body = JObject.Parse(r.Body);
        string deviceId = (string?)body["id"] ?? "";
        if (deviceId.Length is < 1 or > 128)
            return Error(400, 3, "Device ID invalid, must be 1-128 bytes.");
        bool create = !string.Equals(r.QueryString["create"], "false", StringComparison.OrdinalIgnoreCase);
        ServerAccount? account = AccountFor(deviceId, create, r.QueryString["username"], out bool created);
        if (account is null)
            return create ? Error(400, 9, "No more accounts can be made on this server") : Error(404, 5, "User account not found");
        (string token, string refresh) = Issue(account, new DateTimeOffset(Now) + SessionLifetime, new DateTimeOffset(Now) + RefreshLifetime);
        return (200, new JObject { ["created"] = created, ["token"] = token, ["refresh_token"] = refresh }.ToString(Formatting.None));
    }

    private (int, string) Refresh(ServerRequest r)
    {
        string refresh = (string?)JObject.Parse(r.Body)["token"] ?? "";
        if (!State.RefreshTokens.TryGetValue(refresh, out TokenGrant? grant) || grant.ExpiresUtc < Now
            || State.Accounts.Find(a => a.UserId == grant.UserId) is not { } account)
            return Error(401, 16, "Refresh token invalid or expired");
        (string token, string newRefresh) = Issue(account, new DateTimeOffset(Now) + SessionLifetime, new DateTimeOffset(Now) + RefreshLifetime);
        return (200, new JObject { ["created"] = false, ["token"] = token, ["refresh_token"] = newRefresh }.ToString(Formatting.None));
    }

    private ServerAccount? AccountFor(string deviceId, bool create, string? username, out bool created)
    {
        created = false;
        if (State.Accounts.Find(a => a.DeviceId == deviceId) is { } known)
            return known;
        if (!create)
            return null;
        if (State.Accounts.Count >= MaxAccounts)
        {
            Log.Warning($"Game server: a new device was refused, the server already keeps {MaxAccounts} accounts.");
            return null;
        }
        int n = ++State.NextUser;
        string name = string.IsNullOrEmpty(username) || State.Accounts.Exists(a => a.Username == username) ? "player" + n : username;
        var account = new ServerAccount { UserId = "user-" + n, Username = name, DeviceId = deviceId };
        State.Accounts.Add(account);
        created = true;
        Save();
        return account;
    }

    private (string, string) Issue(ServerAccount account, DateTimeOffset expires, DateTimeOffset refreshExpires)
    {
        string token = Jwt(account.UserId, account.Username, expires, issued: new DateTimeOffset(Now));
        string refresh = Jwt(account.UserId, account.Username, refreshExpires, issued: new DateTimeOffset(Now));
        State.Sessions[token] = new TokenGrant { UserId = account.UserId, ExpiresUtc = expires.UtcDateTime };
        State.RefreshTokens[refresh] = new TokenGrant { UserId = account.UserId, ExpiresUtc = refreshExpires.UtcDateTime };
        // Every refresh issues a pair: only the latest few of an account stay valid, so the file stays small.
        KeepLatest(State.Sessions, account.UserId);
        KeepLatest(State.RefreshTokens, account.UserId);
        Save();
        return (token, refresh);
    }

    /// <summary>Most tokens of one kind an account holds at a time.</summary>
    public const int TokensPerAccount = 8;

    private static void KeepLatest(Dictionary<string, TokenGrant> tokens, string userId)
    {
        List<string> own = [.. tokens.Where(t => t.Value.UserId == userId).OrderByDescending(t => t.Value.ExpiresUtc).Select(t => t.Key)];
        for (int i = TokensPerAccount; i < own.Count; i++)
            tokens.Remove(own[i]);
    }

    private ServerAccount? BearerAccount(ServerRequest r)
    {
        const string Bearer = "Bearer ";
        if (!r.Authorization.StartsWith(Bearer, StringComparison.Ordinal))
            return null;
        return AccountOfToken(r.Authorization[Bearer.Length..]);
    }

    private ServerAccount? AccountOfToken(string token)
    {
        if (!State.Sessions.TryGetValue(token, out TokenGrant? grant) || grant.ExpiresUtc < Now)
            return null;
        return State.Accounts.Find(a => a.UserId == grant.UserId);
    }

    /// <summary>
    /// Whether a client's read or write may make the missing leaderboard <paramref name="id"/>: a name of sane length,
    /// fewer than <see cref="MaxClientBoards"/> leaderboards in all and fewer than <see cref="MaxBoardsPerAccount"/>
    /// made by this account this run. True counts the board against the account (under <see cref="Gate"/>).
    /// </summary>
    private bool MayMakeBoard(ServerAccount account, string id)
    {
        int made = _boardsMade.GetValueOrDefault(account.UserId);
        if (id.Length > MaxAccountTextChars || made >= MaxBoardsPerAccount || State.Boards.Count(b => !b.IsTournament) >= MaxClientBoards)
            return false;
        _boardsMade[account.UserId] = made + 1;
        return true;
    }

    private ServerBoard BoardOrCreate(string id, bool isTournament)
    {
        if (State.Boards.Find(b => b.Id == id) is { } board)
            return board;
        board = new ServerBoard { Id = id, IsTournament = isTournament, Title = id, CreateUtc = Now };
        State.Boards.Add(board);
        if (_seedRivals)
        {
            for (int i = 0; i < Rivals.Length; i++)
            {
                var (name, score, icon, frame) = Rivals[i];
                string avatar = new JObject { ["display_name"] = name, ["icon_type"] = icon, ["frame_type"] = frame }.ToString(Formatting.None);
                WriteRecord(board, "rival-" + (i + 1).ToString(CultureInfo.InvariantCulture), name.ToLowerInvariant(), score, 1,
                    new JObject { ["avatar"] = avatar, ["display_name"] = name }.ToString(Formatting.None));
            }
        }
        return board;
    }

    private ServerRecord WriteRecord(ServerBoard board, string ownerId, string username, long score, long subscore, string metadata)
    {
        DateTime now = Now;
        ServerRecord? record = board.Records.Find(r => r.OwnerId == ownerId);
        if (record is null)
        {
            record = new ServerRecord { OwnerId = ownerId, Username = username, CreateUtc = now };
            board.Records.Add(record);
        }
        // The boards add up: a write carries what was earned since the last one.
        record.Score = SaturatingAdd(record.Score, score);
        record.Subscore = SaturatingAdd(record.Subscore, subscore);
        record.NumScore++;
        record.Username = username;
        record.UpdateUtc = now;
        if (metadata.Length is > 0 and <= MaxMetadataChars && IsObjectText(metadata))
            record.Metadata = metadata;
        return record;
    }

    private static long SaturatingAdd(long a, long b)
    {
        long sum = unchecked(a + b);
        return ((a ^ sum) & (b ^ sum)) < 0 ? (b > 0 ? long.MaxValue : long.MinValue) : sum;
    }

    private static List<ServerRecord> Sorted(ServerBoard board) =>
        [.. board.Records.OrderByDescending(r => r.Score).ThenByDescending(r => r.Subscore).ThenBy(r => r.UpdateUtc).ThenBy(r => r.OwnerId, StringComparer.Ordinal)];

    private static int RankOf(ServerBoard board, ServerRecord record) => Sorted(board).IndexOf(record) + 1;

    private static JObject RecordJson(ServerBoard board, ServerRecord r, int rank, bool snake)
    {
        string K(string camel, string snakeName) => snake ? snakeName : camel;
        var json = new JObject
        {
            [K("leaderboardId", "leaderboard_id")] = board.Id,
            [K("ownerId", "owner_id")] = r.OwnerId,
            ["username"] = r.Username,
            ["score"] = r.Score.ToString(CultureInfo.InvariantCulture),
            ["subscore"] = r.Subscore.ToString(CultureInfo.InvariantCulture),
            [K("numScore", "num_score")] = r.NumScore,
            ["metadata"] = r.Metadata,
            [K("createTime", "create_time")] = Iso(r.CreateUtc),
            [K("updateTime", "update_time")] = Iso(r.UpdateUtc),
            ["rank"] = rank.ToString(CultureInfo.InvariantCulture),
            [K("maxNumScore", "max_num_score")] = 1000000,
        };
        if (board.IsTournament)
            json[K("expiryTime", "expiry_time")] = Iso(board.EndUtc);
        return json;
    }

    /// <summary>The account's custom id in account replies (none: the server logs devices in only).</summary>
    protected virtual string CustomIdOf(ServerAccount account) => "";

    /// <summary>The account's wallet text in account replies (the game keeps its currencies on the device).</summary>
    protected virtual string WalletOf(ServerAccount account) => "{}";

    private string AccountJson(ServerAccount account) => new JObject
    {
        ["user"] = new JObject
        {
            ["id"] = account.UserId,
            ["username"] = account.Username,
            ["display_name"] = account.DisplayName,
            ["avatar_url"] = account.AvatarUrl,
            ["lang_tag"] = account.LangTag,
            ["location"] = account.Location,
            ["timezone"] = account.Timezone,
            ["metadata"] = account.Metadata,
            ["online"] = true,
        },
        ["wallet"] = WalletOf(account),
        ["custom_id"] = CustomIdOf(account),
        ["devices"] = new JArray(new JObject { ["id"] = account.DeviceId }),
    }.ToString(Formatting.None);

    private async Task HandleSocket(HttpListenerContext context, HttpListenerRequest request)
    {
        string token = request.QueryString["token"] ?? "";
        ServerAccount? account;
        lock (Gate)
            account = AccountOfToken(token);
        if (!AcceptsSocket || account is null)
        {
            await Write(context.Response, 401, "{\"code\":16,\"message\":\"Auth token invalid\"}").ConfigureAwait(false);
            return;
        }
        HttpListenerWebSocketContext socketContext = await context.AcceptWebSocketAsync(null).ConfigureAwait(false);
        using WebSocket socket = socketContext.WebSocket;
        lock (Gate)
            _openSockets[socket] = account.UserId;
        OnSocketOpened();
        try
        {
            await Receive(socket).ConfigureAwait(false);
        }
        finally
        {
            lock (Gate)
                _openSockets.Remove(socket);
        }
    }

    private async Task Receive(WebSocket socket)
    {
        var buffer = new byte[4096];
        Task released = _release.Task;
        while (socket.State == WebSocketState.Open)
        {
            Task<WebSocketReceiveResult> receiving = socket.ReceiveAsync(buffer, CancellationToken.None);
            if (await Task.WhenAny(receiving, released).ConfigureAwait(false) == released)
            {
                socket.Abort();
                return;
            }
            WebSocketReceiveResult result = await receiving.ConfigureAwait(false);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                OnSocketClosedByClient();
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None).ConfigureAwait(false);
                return;
            }
        }
    }

    /// <summary>Printable characters only, at most <see cref="MaxDisplayNameLength"/>.</summary>
    private static string CleanName(string name)
    {
        var kept = new StringBuilder(Math.Min(name.Length, MaxDisplayNameLength));
        foreach (char c in name)
        {
            if (kept.Length >= MaxDisplayNameLength)
                break;
            if (!char.IsControl(c) && !char.IsSurrogate(c))
                kept.Append(c);
        }
        return kept.ToString().Trim();
    }

    private static bool IsObjectText(string text)
    {
        try
        {
            return JToken.Parse(text) is JObject;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static long ReadLong(JToken? token) => token?.Type switch
    {
        JTokenType.Integer => (long)token,
        JTokenType.String => long.TryParse((string?)token, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : 0,
        _ => 0,
    };

    private static string Iso(DateTime utc) => DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);
}

/// <summary>One request as the server saw it.</summary>
public sealed record ServerRequest(string Method, string Path, string Query, string Authorization, string Body, NameValueCollection QueryString)
{
    /// <summary>The clock the client sent (<see cref="LocalGameServer.ClientClockHeader"/>), when it sent a readable one.</summary>
    public DateTime? ClientClock { get; init; }
}
