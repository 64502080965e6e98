using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Korvath.Tests.Sdk.Adapters.Nakama;

/// <summary>
/// A game server on 127.0.0.1 that speaks the part of the server's HTTP API and realtime socket the adapter
/// uses: device authentication, session refresh, account get and update, remote procedures, leaderboard and
/// tournament writes, tournament join, notification list and delete, and the socket (which pushes the queued
/// notifications once a client connects). It keeps every request it receives so tests can check the
/// server's side. Tokens are real JWTs (header.payload.signature, base64url) because the client reads them.
/// </summary>
internal sealed class LoopbackGameServer : IDisposable
{
    public const string DefaultServerKey = "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef";

    private readonly HttpListener _listener = new();
    private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task _loop;
    private readonly object _gate = new();
    private readonly List<Received> _requests = [];
    private readonly Dictionary<string, Account> _accountsByDevice = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Account> _accountsByToken = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Account> _accountsByRefresh = new(StringComparer.Ordinal);
    private readonly List<WebSocket> _openSockets = [];
    private int _socketConnections;
    private int _socketClosedByClient;
    private int _nextUser;

    public LoopbackGameServer(string serverKey = DefaultServerKey)
    {
        ServerKey = serverKey;
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _loop = Task.Run(AcceptLoop);
    }

    public string ServerKey { get; }

    public int Port { get; }

    /// <summary>Lifetime of issued session tokens (default three days: a fresh session is not "near expiry").</summary>
    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromDays(3);

    public TimeSpan RefreshLifetime { get; set; } = TimeSpan.FromDays(30);

    /// <summary>Every answer waits for the server's disposal: a server that accepts and then hangs.</summary>
    public bool Hang { get; set; }

    /// <summary>When set, every HTTP call (not the socket) is answered 200 with this body, whatever it asked for.</summary>
    public string? Garbage { get; set; }

    public bool RefuseAuthentication { get; set; }

    /// <summary>When set, device logins and session refreshes are answered 200 with this body (a broken server).</summary>
    public string? SessionReplyOverride { get; set; }

    public bool RefuseRefresh { get; set; }

    public bool RefuseJoin { get; set; }

    /// <summary>Status code to refuse every remote procedure with (0: answer them).</summary>
    public int RefuseProcedures { get; set; }

    public bool RefuseNotifications { get; set; }

    /// <summary>Refuse the socket's upgrade with 401.</summary>
    public bool RefuseSocket { get; set; }

    /// <summary>Reply payload text per remote procedure; "{}" for the others.</summary>
    public ConcurrentDictionary<string, string> ProcedureReplies { get; } = new(StringComparer.Ordinal);

    /// <summary>The notifications the list call answers with (JSON objects in the server's snake_case form).</summary>
    public List<JObject> StoredNotifications { get; } = [];

    public int SocketConnections => Volatile.Read(ref _socketConnections);

    public int SocketClosedByClient => Volatile.Read(ref _socketClosedByClient);

    public IReadOnlyList<Received> Requests
    {
        get
        {
            lock (_gate)
                return [.. _requests];
        }
    }

    /// <summary>The requests to one path (query left out), in arrival order.</summary>
    public List<Received> To(string path)
    {
        lock (_gate)
            return _requests.FindAll(r => r.Path == path);
    }

    /// <summary>The remote-procedure payload texts of one procedure, in arrival order.</summary>
    public List<string> ProcedurePayloads(string procedure) =>
        To("/v2/rpc/" + procedure).ConvertAll(r => JsonConvert.DeserializeObject<string>(r.Body) ?? "");

    /// <summary>
    /// Pushes a notification to every connected client and waits until it is sent. (Pushing right at the
    /// upgrade would be unlike a real server: its first frames would share the client's handshake read.)
    /// </summary>
    public void Push(JObject notification)
    {
        byte[] message = Encoding.UTF8.GetBytes(new JObject { ["notifications"] = new JObject { ["notifications"] = new JArray(notification) } }.ToString(Formatting.None));
        WebSocket[] sockets;
        lock (_gate)
            sockets = [.. _openSockets];
        if (sockets.Length == 0)
            throw new InvalidOperationException("No client is connected to the socket.");
        foreach (WebSocket socket in sockets)
        {
            if (!socket.SendAsync(message, WebSocketMessageType.Text, true, CancellationToken.None).Wait(TimeSpan.FromSeconds(5)))
                throw new TimeoutException("The push was not sent.");
        }
    }

    /// <summary>A notification in the server's wire form.</summary>
    public static JObject NotificationJson(string id, string content, int code = 1, string subject = "subject") => new()
    {
        ["id"] = id,
        ["subject"] = subject,
        ["content"] = content,
        ["code"] = code,
        ["sender_id"] = "",
        ["create_time"] = "2026-12-24T10:00:00Z",
        ["persistent"] = true,
    };

    /// <summary>A session token as the server issues it: "exp", "uid", "usn" and "vrs" in the payload.</summary>
    public static string Jwt(string userId, string username, DateTimeOffset expires, IDictionary<string, string>? vars = null)
    {
        var payload = new JObject
        {
            ["tid"] = Guid.NewGuid().ToString("N"),
            ["uid"] = userId,
            ["usn"] = username,
            ["vrs"] = JObject.FromObject(vars ?? new Dictionary<string, string>()),
            ["exp"] = expires.ToUnixTimeSeconds(),
            ["iat"] = DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
        };
        string header = Base64Url("{\"alg\":\"HS256\",\"typ\":\"JWT\"}");
        return header + "." + Base64Url(payload.ToString(Formatting.None)) + "." + Base64Url("signature");
    }

    /// <summary>Registers an account for a device with a session and refresh token of the given lifetimes (a stored session of an earlier run).</summary>
    public (string AuthToken, string RefreshToken) SeedSession(string deviceId, TimeSpan sessionLeft, TimeSpan? refreshLeft = null)
    {
        lock (_gate)
        {
            Account account = AccountFor(deviceId, create: true, username: null, out _)!;
            return Issue(account, DateTimeOffset.UtcNow + sessionLeft, DateTimeOffset.UtcNow + (refreshLeft ?? RefreshLifetime));
        }
    }

    /// <summary>Every session token issued so far stops being valid (as after a server-side logout).</summary>
    public void ForgetSessions()
    {
        lock (_gate)
            _accountsByToken.Clear();
    }

    /// <summary>The account the server keeps for a device, or null.</summary>
    public Account? AccountOf(string deviceId)
    {
        lock (_gate)
            return _accountsByDevice.GetValueOrDefault(deviceId);
    }

    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        _release.TrySetResult();
        try
        {
            _listener.Stop();
            _listener.Close();
        }
        catch (ObjectDisposedException)
        {
        }
        _loop.Wait(TimeSpan.FromSeconds(5));
    }

    private static string Base64Url(string text) =>
        Convert.ToBase64String(Encoding.UTF8.GetBytes(text)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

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
            _ = Task.Run(() => Handle(context));
        }
    }

    private async Task Handle(HttpListenerContext context)
    {
        try
        {
            HttpListenerRequest request = context.Request;
            string body;
            using (var reader = new StreamReader(request.InputStream, Encoding.UTF8))
                body = await reader.ReadToEndAsync().ConfigureAwait(false);
            var received = new Received(request.HttpMethod, request.Url!.AbsolutePath, request.Url.Query, request.Headers["Authorization"] ?? "", body);
            lock (_gate)
                _requests.Add(received);

            if (Hang)
            {
                await _release.Task.ConfigureAwait(false);
                context.Response.Abort();
                return;
            }
            if (request.IsWebSocketRequest)
            {
                await HandleSocket(context, request).ConfigureAwait(false);
                return;
            }
            if (Garbage is { } garbage)
            {
                await Write(context.Response, 200, garbage).ConfigureAwait(false);
                return;
            }
            (int status, string reply) = Answer(received, request);
            await Write(context.Response, status, reply).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException or WebSocketException)
        {
            // The client went away (time-out tests) or the server is shutting down.
        }
    }

    private (int Status, string Reply) Answer(Received r, HttpListenerRequest request)
    {
        lock (_gate)
        {
            if (r.Path is "/v2/account/authenticate/device" or "/v2/account/session/refresh")
            {
                if (r.Authorization != "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes(ServerKey + ":")))
                    return Error(401, 16, "Server key invalid");
                if (SessionReplyOverride is { } reply)
                    return (200, reply);
                return r.Path.EndsWith("device", StringComparison.Ordinal) ? AuthenticateDevice(r, request) : Refresh(r);
            }

            Account? account = BearerAccount(r);
            if (account is null)
                return Error(401, 16, "Auth token invalid");

            switch (r.Method, r.Path)
            {
                case ("GET", "/v2/account"):
                    return (200, AccountJson(account));
                case ("PUT", "/v2/account"):
                    JObject update = JObject.Parse(r.Body);
                    account.DisplayName = (string?)update["display_name"] ?? account.DisplayName;
                    return (200, "{}");
                case ("GET", "/v2/notification"):
                    if (RefuseNotifications)
                        return Error(500, 13, "Notifications unavailable");
                    return (200, new JObject
                    {
                        ["notifications"] = new JArray(StoredNotifications.ToArray()),
                        ["cacheable_cursor"] = "next-page",
                    }.ToString(Formatting.None));
                case ("DELETE", "/v2/notification"):
                    if (RefuseNotifications)
                        return Error(500, 13, "Notifications unavailable");
                    return (200, "{}");
            }

            if (r.Path.StartsWith("/v2/rpc/", StringComparison.Ordinal))
            {
                if (RefuseProcedures != 0)
                    return Error(RefuseProcedures, 13, "Procedure failed");
                string id = r.Path["/v2/rpc/".Length..];
                string payload = ProcedureReplies.TryGetValue(id, out string? text) ? text : "{}";
                return (200, new JObject { ["id"] = id, ["payload"] = payload }.ToString(Formatting.None));
            }
            if (r.Path.StartsWith("/v2/tournament/", StringComparison.Ordinal) && r.Path.EndsWith("/join", StringComparison.Ordinal))
                return RefuseJoin ? Error(404, 5, "Tournament not found") : (200, "{}");
            if ((r.Method == "POST" && r.Path.StartsWith("/v2/leaderboard/", StringComparison.Ordinal))
                || (r.Method == "PUT" && r.Path.StartsWith("/v2/tournament/", StringComparison.Ordinal)))
            {
                JObject write = JObject.Parse(r.Body);
                string board = r.Path[(r.Path.LastIndexOf('/') + 1)..];
                return (200, new JObject
                {
                    ["leaderboard_id"] = board,
                    ["owner_id"] = account.UserId,
                    ["username"] = account.Username,
                    ["score"] = write["score"],
                    ["subscore"] = write["subscore"],
                    ["num_score"] = 1,
                    ["metadata"] = write["metadata"],
                    ["create_time"] = "2026-12-26T07:00:00Z",
                    ["update_time"] = "2026-12-26T07:00:00Z",
                    ["rank"] = "1",
                    ["max_num_score"] = 1000000,
                }.ToString(Formatting.None));
            }
            return Error(404, 5, "Not found");
        }
    }

    private (int, string) AuthenticateDevice(Received r, HttpListenerRequest request)
    {
        if (RefuseAuthentication)
            return Error(401, 16, "Device authentication refused");
        JObject body = JObject.Parse(r.Body);
        string deviceId = (string?)body["id"] ?? "";
        bool create = !string.Equals(request.QueryString["create"], "false", StringComparison.OrdinalIgnoreCase);
        Account? account = AccountFor(deviceId, create, request.QueryString["username"], out bool created);
        if (account is null)
            return Error(404, 5, "User account not found");
        (string token, string refresh) = Issue(account, DateTimeOffset.UtcNow + SessionLifetime, DateTimeOffset.UtcNow + RefreshLifetime);
        return (200, new JObject { ["created"] = created, ["token"] = token, ["refresh_token"] = refresh }.ToString(Formatting.None));
    }

    private (int, string) Refresh(Received r)
    {
        if (RefuseRefresh)
            return Error(401, 16, "Refresh token invalid or expired");
        string refresh = (string?)JObject.Parse(r.Body)["token"] ?? "";
        if (!_accountsByRefresh.TryGetValue(refresh, out Account? account))
            return Error(401, 16, "Refresh token invalid or expired");
        (string token, string newRefresh) = Issue(account, DateTimeOffset.UtcNow + SessionLifetime, DateTimeOffset.UtcNow + RefreshLifetime);
        return (200, new JObject { ["created"] = false, ["token"] = token, ["refresh_token"] = newRefresh }.ToString(Formatting.None));
    }

    private Account? AccountFor(string deviceId, bool create, string? username, out bool created)
    {
        created = false;
        if (_accountsByDevice.TryGetValue(deviceId, out Account? known))
            return known;
        if (!create)
            return null;
        int n = ++_nextUser;
        var account = new Account("user-" + n, string.IsNullOrEmpty(username) ? "player" + n : username, deviceId);
        _accountsByDevice[deviceId] = account;
        created = true;
        return account;
    }

    private (string, string) Issue(Account account, DateTimeOffset expires, DateTimeOffset refreshExpires)
    {
        string token = Jwt(account.UserId, account.Username, expires);
        string refresh = Jwt(account.UserId, account.Username, refreshExpires);
        _accountsByToken[token] = account;
        _accountsByRefresh[refresh] = account;
        return (token, refresh);
    }

    private Account? BearerAccount(Received r)
    {
        const string Bearer = "Bearer ";
        if (!r.Authorization.StartsWith(Bearer, StringComparison.Ordinal))
            return null;
        return _accountsByToken.GetValueOrDefault(r.Authorization[Bearer.Length..]);
    }

    private static string AccountJson(Account account) => new JObject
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
        ["wallet"] = "{\"coins\":5}",
        ["custom_id"] = "custom-" + account.UserId,
        ["devices"] = new JArray(new JObject { ["id"] = account.DeviceId }),
    }.ToString(Formatting.None);

    private async Task HandleSocket(HttpListenerContext context, HttpListenerRequest request)
    {
        string token = request.QueryString["token"] ?? "";
        bool known;
        lock (_gate)
            known = _accountsByToken.ContainsKey(token);
        if (RefuseSocket || !known)
        {
            await Write(context.Response, 401, "{\"code\":16,\"message\":\"Auth token invalid\"}").ConfigureAwait(false);
            return;
        }
        HttpListenerWebSocketContext socketContext = await context.AcceptWebSocketAsync(null).ConfigureAwait(false);
        using WebSocket socket = socketContext.WebSocket;
        lock (_gate)
            _openSockets.Add(socket);
        Interlocked.Increment(ref _socketConnections);
        try
        {
            await Receive(socket).ConfigureAwait(false);
        }
        finally
        {
            lock (_gate)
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
                Interlocked.Increment(ref _socketClosedByClient);
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None).ConfigureAwait(false);
                return;
            }
        }
    }

    private static (int, string) Error(int status, int code, string message) =>
        (status, new JObject { ["code"] = code, ["message"] = message, ["error"] = message }.ToString(Formatting.None));

    private static async Task Write(HttpListenerResponse response, int status, string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        response.StatusCode = status;
        response.ContentType = "application/json";
        response.ContentLength64 = bytes.Length;
        await response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
        response.Close();
    }

    /// <summary>One request as the server saw it.</summary>
    public sealed record Received(string Method, string Path, string Query, string Authorization, string Body);

    /// <summary>An account the server keeps for one device.</summary>
    public sealed class Account(string userId, string username, string deviceId)
    {
        public string UserId { get; } = userId;

        public string Username { get; } = username;

        public string DeviceId { get; } = deviceId;

        public string DisplayName { get; set; } = "";

        public string AvatarUrl { get; set; } = "";

        public string LangTag { get; set; } = "";

        public string Location { get; set; } = "";

        public string Timezone { get; set; } = "";

        public string Metadata { get; set; } = "{}";
    }
}
