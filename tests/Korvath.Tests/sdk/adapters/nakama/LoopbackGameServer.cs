using System.Collections.Concurrent;
using System.Net;
using Korvath.Services.GameServer;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Korvath.Tests.Sdk.Adapters.Nakama;

/// <summary>
/// The local game server with what adapter tests need on top: every request kept so tests can check the
/// server's side, a fixed key, canned replies per remote procedure ("{}" for the others, so each test says
/// what it expects), a notification list of its own, and switches that make it hang, answer garbage or
/// refuse one kind of call.
/// </summary>
internal sealed class LoopbackGameServer : LocalGameServer
{
    public const string DefaultServerKey = "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef";

    private readonly List<Received> _requests = [];
    private int _socketConnections;
    private int _socketClosedByClient;

    public LoopbackGameServer(string serverKey = DefaultServerKey)
        : base(storePath: null, serverKey: serverKey, seedRivals: false)
    {
    }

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
            lock (Gate)
                return [.. _requests];
        }
    }

    protected override bool AcceptsSocket => !RefuseSocket;

    /// <summary>The requests to one path (query left out), in arrival order.</summary>
    public List<Received> To(string path)
    {
        lock (Gate)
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
        if (Broadcast(notification) == 0)
            throw new InvalidOperationException("No client is connected to the socket.");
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

    protected override async Task<bool> InterceptAsync(HttpListenerContext context, ServerRequest request)
    {
        lock (Gate)
            _requests.Add(new Received(request.Method, request.Path, request.Query, request.Authorization, request.Body));
        if (Hang)
        {
            await Released.ConfigureAwait(false);
            context.Response.Abort();
            return true;
        }
        if (!context.Request.IsWebSocketRequest && Garbage is { } garbage)
        {
            await Write(context.Response, 200, garbage).ConfigureAwait(false);
            return true;
        }
        return false;
    }

    protected override string CustomIdOf(ServerAccount account) => "custom-" + account.UserId;

    protected override string WalletOf(ServerAccount account) => "{\"coins\":5}";

    protected override void OnSocketOpened() => Interlocked.Increment(ref _socketConnections);

    protected override void OnSocketClosedByClient() => Interlocked.Increment(ref _socketClosedByClient);

    protected override bool TryOverride(ServerRequest r, ServerAccount? account, out int status, out string reply)
    {
        (status, reply) = (0, "");
        if (r.Path is "/v2/account/authenticate/device" or "/v2/account/session/refresh")
        {
            if (r.Authorization != "Basic " + Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(ServerKey + ":")))
                return false;
            if (SessionReplyOverride is { } session)
                (status, reply) = (200, session);
            else if (RefuseAuthentication && r.Path.EndsWith("device", StringComparison.Ordinal))
                (status, reply) = Error(401, 16, "Device authentication refused");
            else if (RefuseRefresh && r.Path.EndsWith("refresh", StringComparison.Ordinal))
                (status, reply) = Error(401, 16, "Refresh token invalid or expired");
            return status != 0;
        }
        if (account is null)
            return false;
        if (r.Path == "/v2/notification")
        {
            if (RefuseNotifications)
                (status, reply) = Error(500, 13, "Notifications unavailable");
            else if (r.Method == "GET")
                (status, reply) = (200, new JObject { ["notifications"] = new JArray(StoredNotifications.ToArray()), ["cacheable_cursor"] = "next-page" }.ToString(Formatting.None));
            return status != 0;
        }
        if (r.Path.StartsWith("/v2/rpc/", StringComparison.Ordinal))
        {
            if (RefuseProcedures != 0)
            {
                (status, reply) = Error(RefuseProcedures, 13, "Procedure failed");
                return true;
            }
            string id = r.Path["/v2/rpc/".Length..];
            string payload = ProcedureReplies.TryGetValue(id, out string? text) ? text : "{}";
            (status, reply) = (200, new JObject { ["id"] = id, ["payload"] = payload }.ToString(Formatting.None));
            return true;
        }
        if (r.Path.StartsWith("/v2/tournament/", StringComparison.Ordinal))
        {
            // Tournament calls are accepted for any id here; the tests give no tournaments.
            if (r.Path.EndsWith("/join", StringComparison.Ordinal))
                (status, reply) = RefuseJoin ? Error(404, 5, "Tournament not found") : (200, "{}");
            else if (r.Method == "PUT" && !Ranked(TournamentId(r)).Any())
                AddTournament(TournamentId(r), Korvath.Engine.Clock.UtcNow.AddHours(-1), TimeSpan.FromDays(1));
            return status != 0;
        }
        return false;
    }

    private static string TournamentId(ServerRequest r) => Uri.UnescapeDataString(r.Path[(r.Path.LastIndexOf('/') + 1)..]);

    /// <summary>One request as the server saw it.</summary>
    public sealed record Received(string Method, string Path, string Query, string Authorization, string Body);
}
