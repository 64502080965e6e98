/*
 * Runs the local game server on a real port and checks its answers to ordinary calls: scores and
 * ranking, restarts, account updates, tournaments, refusals, notifications, tokens and shutdown.
 * Each test has its own temporary folder for the records file, and most log a device in first and
 * use the bearer header for the calls that follow. The first device on an empty file becomes
 * "user-1", an id many checks rely on. The small private helpers bind the shared HTTP client to
 * the common request code.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using Korvath.Engine;
using Korvath.Services.GameServer;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Korvath.Services.Tests.GameServer;

/// <summary>The local game server over plain HTTP, as the game-server client speaks to it.</summary>
public sealed class LocalGameServerTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "korvath-gs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The timeout turns a server that never answers into a failed test after 10 seconds.
    /// </summary>
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(10) };

    public LocalGameServerTests() => Directory.CreateDirectory(_folder);

    private string StorePath => Path.Combine(_folder, LocalGameServer.StoreFileName);

    public void Dispose()
    {
        _http.Dispose();
        // A folder that cannot be deleted because of an IOException is left behind, so clean-up
        // does not hide the test's own result.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static Uri Url(LocalGameServer server, string path) => new($"http://127.0.0.1:{server.Port}{path}");

    private (HttpStatusCode Status, JObject Body) Send(LocalGameServer server, HttpMethod method, string path, string? auth, string? body = null) =>
        GameServerHttp.Send(_http, server, method, path, auth, body);

    private string Login(LocalGameServer server, string device) => GameServerHttp.Login(_http, server, device);

    private JObject Rpc(LocalGameServer server, string bearer, string id, JObject payload) => GameServerHttp.Rpc(_http, server, bearer, id, payload);

    /// <summary>
    /// Scores travel as JSON strings, not numbers. Metadata is left out altogether when null, and a
    /// refused write fails the calling test at once.
    /// </summary>
    private void WriteScore(LocalGameServer server, string bearer, string board, long score, long subscore = 0, string? metadata = null)
    {
        var body = new JObject { ["score"] = score.ToString(), ["subscore"] = subscore.ToString() };
        if (metadata is not null)
            body["metadata"] = metadata;
        Assert.Equal(HttpStatusCode.OK, Send(server, HttpMethod.Post, "/v2/leaderboard/" + board, bearer, body.ToString()).Status);
    }

    [Fact]
    public void Scores_add_up_and_the_board_lists_the_seeded_rivals_ranked_with_the_player_among_them()
    {
        using var server = new LocalGameServer(StorePath);
        string bearer = Login(server, "device-a-0001");
        WriteScore(server, bearer, "board", 2);
        WriteScore(server, bearer, "board", 9);

        JObject list = Rpc(server, bearer, "GetLeaderboardRecords", new JObject { ["leaderboardId"] = "board", ["ownerIds"] = new JArray("user-1"), ["limit"] = 100 });
        var records = (JArray)list["records"]!;
        Assert.True(records.Count >= 7, "the rivals make the board more than a list of one");
        // Ranks must run 1, 2, 3 and so on in list order, without gaps or repeats, and are
        // compared as the strings the server sends.
        Assert.Equal(Enumerable.Range(1, records.Count).Select(i => i.ToString()), records.Select(r => (string)r["rank"]!));
        // Parsed to numbers before comparing, since as text "9" would sort above "11".
        var scores = records.Select(r => long.Parse((string)r["score"]!)).ToList();
        Assert.Equal(scores.OrderDescending(), scores);
        JObject own = (JObject)((JArray)list["ownerRecords"]!).Single();
        Assert.Equal("user-1", (string)own["ownerId"]!);
        // The writes of 2 and 9 are summed to 11; keeping the best or the latest score would give
        // 9.
        Assert.Equal("11", (string)own["score"]!);
        // The player appears both in the ranked list and under ownerRecords, and both places must
        // agree on the rank.
        Assert.Equal(records.Single(r => (string)r["ownerId"]! == "user-1")["rank"], own["rank"]);
    }

    [Fact]
    public void A_restart_on_the_same_file_keeps_accounts_sessions_and_records()
    {
        // Declared outside the block so that the token from the first server can be tried on the
        // second. The first must be disposed before the second opens the same file.
        string bearer;
        using (var first = new LocalGameServer(StorePath))
        {
            bearer = Login(first, "device-b-0001");
            WriteScore(first, bearer, "board", 40);
        }
        Assert.True(File.Exists(StorePath));

        using var second = new LocalGameServer(StorePath);
        // The session of the first run is still good, and the same device logs in to the same account.
        JObject list = Rpc(second, bearer, "GetLeaderboardRecords", new JObject { ["leaderboardId"] = "board", ["ownerIds"] = new JArray("user-1") });
        Assert.Equal("40", (string)list["ownerRecords"]![0]!["score"]!);
        // A fresh login, unlike the reused token, tests that the device is still tied to its
        // account and does not get a new one.
        string again = Login(second, "device-b-0001");
        var (_, account) = Send(second, HttpMethod.Get, "/v2/account", again);
        Assert.Equal("user-1", (string)account["user"]!["id"]!);
    }

    [Fact]
    public void An_unreadable_records_file_is_kept_aside_and_the_server_starts_empty()
    {
        File.WriteAllText(StorePath, "{ not json");
        using var server = new LocalGameServer(StorePath);
        // The login makes the server write a new records file, so "user-1" can be looked for in it
        // below while the broken file lies beside it under another name.
        Login(server, "device-c-0001");
        Assert.Contains(Directory.GetFiles(_folder), f => Path.GetFileName(f).StartsWith(LocalGameServer.StoreFileName + ".corrupt-", StringComparison.Ordinal));
        Assert.Contains("\"user-1\"", File.ReadAllText(StorePath), StringComparison.Ordinal);
    }

    [Fact]
    public void The_account_update_keeps_metadata_and_a_cleaned_display_name()
    {
        using var server = new LocalGameServer(StorePath);
        string bearer = Login(server, "device-d-0001");
        // The name holds a control character and is 65 characters long without it, so it tests
        // both the removal and the cut. The metadata is JSON text whose avatar value is itself
        // JSON text, hence the layers of escapes.
        var user = new JObject
        {
            ["DisplayName"] = "Ann\u0007ie" + new string('x', 60),
            ["Metadata"] = "{\"avatar\":\"{\\\"display_name\\\":\\\"Annie\\\"}\"}",
        };
        Rpc(server, bearer, "UpdateAccount", user);
        ServerAccount account = server.AccountOf("device-d-0001")!;
        Assert.StartsWith("Annie", account.DisplayName, StringComparison.Ordinal);
        Assert.Equal(LocalGameServer.MaxDisplayNameLength, account.DisplayName.Length);
        Assert.Contains("avatar", JObject.Parse(account.Metadata).Properties().Select(p => p.Name));

        // Metadata that is not an object is refused; the old stays.
        Rpc(server, bearer, "UpdateAccount", new JObject { ["Metadata"] = "[1,2]" });
        Assert.Contains("avatar", server.AccountOf("device-d-0001")!.Metadata, StringComparison.Ordinal);
    }

    /// <summary>
    /// Hours are relative to now: a start at -1 with length 24 is still running, -48 with 24 ended
    /// a day ago, and 2 lies in the future.
    /// </summary>
    [Theory]
    [InlineData("running", -1, 24, HttpStatusCode.OK)]
    [InlineData("ended", -48, 24, HttpStatusCode.BadRequest)]
    [InlineData("not started", 2, 24, HttpStatusCode.BadRequest)]
    public void A_tournament_takes_scores_only_while_it_runs(string _, int startHours, int lengthHours, HttpStatusCode expected)
    {
        // Rivals are switched off, so the tournament added next is the one found at index 0 of the
        // list below.
        using var server = new LocalGameServer(StorePath, seedRivals: false);
        server.AddTournament("cup", Clock.UtcNow.AddHours(startHours), TimeSpan.FromHours(lengthHours));
        string bearer = Login(server, "device-e-0001");
        // Joining succeeds in all three cases; the running window is enforced only when a score is
        // written.
        Assert.Equal(HttpStatusCode.OK, Send(server, HttpMethod.Post, "/v2/tournament/cup/join", bearer, "{}").Status);
        var (status, _) = Send(server, HttpMethod.Put, "/v2/tournament/cup", bearer, "{\"score\":\"5\"}");
        Assert.Equal(expected, status);
        JObject tournaments = Rpc(server, bearer, "GetTournaments", []);
        Assert.Equal("cup", (string)tournaments["tournaments"]![0]!["id"]!);
        // The server reports the length in seconds, so 24 hours must come back as 86,400.
        Assert.Equal(lengthHours * 3600, (int)tournaments["tournaments"]![0]!["duration"]!);
    }

    [Fact]
    public void Calls_without_a_valid_key_or_token_are_refused()
    {
        using var server = new LocalGameServer(StorePath);
        Assert.Equal(HttpStatusCode.Unauthorized, Send(server, HttpMethod.Post, "/v2/account/authenticate/device", "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes("wrong:")), "{\"id\":\"device-f-0001\"}").Status);
        // The token is well formed, names "user-1" and has a far-off expiry, but no login issued
        // it, so the server must still refuse it.
        Assert.Equal(HttpStatusCode.Unauthorized, Send(server, HttpMethod.Get, "/v2/account", "Bearer " + LocalGameServer.Jwt("user-1", "x", DateTimeOffset.MaxValue)).Status);
        Assert.Equal(HttpStatusCode.NotFound, Rpc404(server));
    }

    /// <summary>
    /// Logs in first, so the refusal comes from the unknown function name and not from a missing
    /// token.
    /// </summary>
    private HttpStatusCode Rpc404(LocalGameServer server)
    {
        string bearer = Login(server, "device-g-0001");
        return Send(server, HttpMethod.Post, "/v2/rpc/DropTables", bearer, "\"{}\"").Status;
    }

    [Fact]
    public void The_server_listens_on_the_loopback_address_only_and_frees_its_port_when_disposed()
    {
        int port;
        using (var server = new LocalGameServer())
        {
            port = server.Port;
            Assert.Equal("127.0.0.1", server.Host);
            // A successful login proves that the port was really being served before the server is
            // disposed.
            Login(server, "device-h-0001");
        }
        // Nothing answers on the port any more: it can be bound again.
        var probe = new TcpListener(IPAddress.Loopback, port);
        // Start throws if the port is still taken, so simply getting past this line is the check.
        probe.Start();
        probe.Stop();
        Assert.ThrowsAny<HttpRequestException>(() => _http.Send(new HttpRequestMessage(HttpMethod.Get, $"http://127.0.0.1:{port}/v2/account")));
    }

    [Fact]
    public void A_notification_is_kept_listed_and_deleted_for_its_account_only()
    {
        using var server = new LocalGameServer(StorePath);
        string mine = Login(server, "device-n-0001");
        string other = Login(server, "device-n-0002");
        // Addressed to "user-1", the account of the first login above. An unknown id gives null
        // instead of a notification, as the next line checks.
        ServerNotification sent = server.Notify("user-1", "Reward", "{\"bundle_id\":\"com.olvo.korvath\"}")!;
        Assert.Null(server.Notify("user-404", "x", "{}"));

        var (_, list) = Send(server, HttpMethod.Get, "/v2/notification?limit=10", mine);
        Assert.Equal(sent.Id, (string)list["notifications"]![0]!["id"]!);
        Assert.Equal("Reward", (string)list["notifications"]![0]!["subject"]!);
        // The second account's list must be empty while the notification still exists, so this has
        // to come before the delete.
        Assert.Empty((JArray)Send(server, HttpMethod.Get, "/v2/notification", other).Body["notifications"]!);

        Assert.Equal(HttpStatusCode.OK, Send(server, HttpMethod.Delete, "/v2/notification?ids=" + sent.Id, mine).Status);
        Assert.Empty((JArray)Send(server, HttpMethod.Get, "/v2/notification", mine).Body["notifications"]!);
    }

    [Fact]
    public void Repeated_logins_keep_only_the_latest_tokens_of_an_account_and_the_newest_stays_valid()
    {
        using var server = new LocalGameServer(StorePath);
        string first = Login(server, "device-t-0001");
        string last = first;
        // With the first login this makes TokensPerAccount + 5 logins, so the five oldest
        // sessions, the very first among them, must have been dropped.
        for (int i = 0; i < LocalGameServer.TokensPerAccount + 4; i++)
            last = Login(server, "device-t-0001");
        Assert.Equal(LocalGameServer.TokensPerAccount, server.State.Sessions.Count);
        Assert.Equal(HttpStatusCode.OK, Send(server, HttpMethod.Get, "/v2/account", last).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, Send(server, HttpMethod.Get, "/v2/account", first).Status);
    }

    /// <summary>A server that holds every request until the test lets it go (a stand-in for a slow answer).</summary>
    private sealed class HoldingServer(string storePath) : LocalGameServer(storePath)
    {
        /// <summary>
        /// Tells the test that a request has arrived. Continuations run asynchronously so that the
        /// waiting test does not resume inside the server's own call.
        /// </summary>
        public readonly TaskCompletionSource Held = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>
        /// Nothing completes this source, so the wait on it ends only by the 20-second timeout,
        /// which throws; a request is therefore never let through.
        /// </summary>
        private readonly TaskCompletionSource _never = new();

        protected override async Task<bool> InterceptAsync(HttpListenerContext context, ServerRequest request)
        {
            Held.TrySetResult();
            await _never.Task.WaitAsync(TimeSpan.FromSeconds(20)).ConfigureAwait(false);
            return false;
        }
    }

    [Fact]
    public async Task A_request_unanswered_when_the_server_stops_is_refused_rather_than_answered_with_an_empty_success()
    {
        // Not in a using statement, because the moment of disposal is what is being tested.
        var server = new HoldingServer(StorePath);
        // Sent without an authorization header, so the test depends on the request reaching
        // InterceptAsync before the key is checked.
        Task<HttpResponseMessage> pending = _http.PostAsync(Url(server, "/v2/account/authenticate/device"), new StringContent("{\"id\":\"device-1\"}"));
        // Disposal must come after the request is inside the server; stopping earlier would test a
        // refused connection instead.
        await server.Held.Task.WaitAsync(TimeSpan.FromSeconds(10));
        server.Dispose();
        try
        {
            using HttpResponseMessage reply = await pending;
            Assert.Equal(HttpStatusCode.ServiceUnavailable, reply.StatusCode);
        }
        catch (HttpRequestException)
        {
            // Cut off before the refusal went out: a failure all the same.
        }
    }
}
