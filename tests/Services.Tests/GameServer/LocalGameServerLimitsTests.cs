/*
 * Puts the local game server under load and on damaged input to check its caps on connections,
 * sockets, boards, accounts, text sizes and file growth. Each test starts a real server on a
 * records file in a temporary folder, drives it over HTTP, raw TCP or web sockets, and then looks
 * at replies and at the server's own counters. Because the server works on its own threads,
 * counters are polled until they settle. Some tests start a second server on the same file to
 * prove what was kept.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using Korvath.Engine;
using Korvath.Services.GameServer;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Korvath.Services.Tests.GameServer;

/// <summary>The local game server against a hostile local client and damaged records files.</summary>
public sealed class LocalGameServerLimitsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the random name gives every test
    /// its own records file.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "korvath-gs-limits-" + Guid.NewGuid().ToString("N"));
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(10) };
    /// <summary>
    /// Raw connections that tests leave open on purpose; Dispose closes them at the end, even when
    /// an assertion failed midway.
    /// </summary>
    private readonly List<IDisposable> _held = [];

    public LocalGameServerLimitsTests() => Directory.CreateDirectory(_folder);

    private string StorePath => Path.Combine(_folder, LocalGameServer.StoreFileName);

    public void Dispose()
    {
        foreach (IDisposable held in _held)
            held.Dispose();
        _http.Dispose();
        // Clean-up is best effort: an IOException, such as from a file still in use, leaves the
        // folder behind and does not fail the test.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Asks for the connection to be closed after each reply; pooled connections would otherwise
    /// stay open and upset the exact connection counts.
    /// </summary>
    private (HttpStatusCode Status, JObject Body) Send(LocalGameServer server, HttpMethod method, string path, string? auth, string? body = null) =>
        GameServerHttp.Send(_http, server, method, path, auth, body, closeConnection: true);

    private string Login(LocalGameServer server, string device) => GameServerHttp.Login(_http, server, device, closeConnection: true);

    private static string Basic(LocalGameServer server) => GameServerHttp.Basic(server);

    private HttpStatusCode Account(LocalGameServer server, string bearer) => Send(server, HttpMethod.Get, "/v2/account", bearer).Status;

    /// <summary>
    /// A refused read is returned as an object with only a status instead of throwing, so flooding
    /// loops can run past the cap. Callers that need a real answer check for "records".
    /// </summary>
    private JObject Records(LocalGameServer server, string bearer, string board)
    {
        var (status, body) = Send(server, HttpMethod.Post, "/v2/rpc/GetLeaderboardRecords", bearer,
            JsonConvert.SerializeObject(new JObject { ["leaderboardId"] = board, ["limit"] = 100 }.ToString(Formatting.None)));
        return status == HttpStatusCode.OK ? JObject.Parse((string)body["payload"]!) : new JObject { ["status"] = (int)status };
    }

    /// <summary>A connection that sent a request's head and holds its body back.</summary>
    private TcpClient Hold(LocalGameServer server, string bearer)
    {
        var client = new TcpClient();
        client.Connect(IPAddress.Loopback, server.Port);
        // The head announces 64 body bytes but only one follows, the opening brace (doubled here
        // as an escape in the interpolated string). The server is left waiting for the other 63,
        // which keeps the request in progress.
        byte[] head = Encoding.ASCII.GetBytes(
            $"POST /v2/leaderboard/board HTTP/1.1\r\nHost: 127.0.0.1:{server.Port}\r\nAuthorization: {bearer}\r\nContent-Type: application/json\r\nContent-Length: 64\r\n\r\n{{");
        client.GetStream().Write(head);
        _held.Add(client);
        return client;
    }

    /// <summary>Waits until the server answers <paramref name="count"/> requests at once (they reach it on its own threads).</summary>
    private static void Holding(LocalGameServer server, int count) => Until(() => server.ConnectionCount, count);

    /// <summary>Waits until <paramref name="count"/> connections are open at the server's port.</summary>
    private static void Open(LocalGameServer server, int count) => Until(() => server.OpenConnections, count);

    /// <summary>
    /// Polls up to 400 times with 25 ms between tries, about 10 seconds in all, and stops early on
    /// a match. The closing assertion reads the counter afresh, so a timeout reports the actual
    /// value.
    /// </summary>
    private static void Until(Func<int> count, int expected)
    {
        for (int i = 0; i < 400 && count() != expected; i++)
            Thread.Sleep(25);
        Assert.Equal(expected, count());
    }

    [Fact]
    public void A_client_flooding_the_server_with_held_connections_is_capped_and_others_are_still_answered()
    {
        // The long body timeout keeps the held requests from being cut off during the test. The
        // two caps are small so that 3 held plus 5 idle connections fill the total of 8 exactly.
        using var server = new LocalGameServer(StorePath) { MaxConnectionsPerClient = 3, MaxConnections = 8, BodyTimeout = TimeSpan.FromMinutes(5) };
        string flooder = Login(server, "device-flood-1");
        string player = Login(server, "device-player-1");

        // Requests held open by one account: its next one is refused at once, the player is answered.
        for (int i = 0; i < 3; i++)
            Hold(server, flooder);
        // The held requests arrive on server threads, so the cap can be tested only after all
        // three have been counted.
        Holding(server, 3);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, Account(server, flooder));
        Assert.Equal(HttpStatusCode.OK, Account(server, player));

        // Connections that never send anything, up to the cap in all: one more is closed at once.
        Open(server, 3);
        // The idle clients are kept in their own list so that they can be closed below while the
        // three held requests stay open. They are also in _held in case an assertion fails first;
        // disposing them twice is harmless.
        var idle = new List<TcpClient>();
        for (int i = 0; i < 5; i++)
        {
            var client = new TcpClient();
            client.Connect(IPAddress.Loopback, server.Port);
            idle.Add(client);
            _held.Add(client);
        }
        Open(server, 8);
        // Past the total cap there is no HTTP answer at all, hence an exception here, whereas the
        // per-account cap above answered with a 503 status.
        Assert.ThrowsAny<HttpRequestException>(() => Account(server, player));
        Assert.Equal(8, server.OpenConnections);

        // Once they let go, the player is answered again.
        foreach (TcpClient client in idle)
            client.Dispose();
        Open(server, 3);
        Assert.Equal(HttpStatusCode.OK, Account(server, player));
    }

    [Fact]
    public async Task Sockets_of_one_account_are_capped()
    {
        using var server = new LocalGameServer(StorePath) { MaxConnectionsPerClient = 2 };
        // The socket address takes the bare token as a query value, so the seven characters of
        // "Bearer " are cut off.
        string token = Login(server, "device-socket-1")["Bearer ".Length..];
        var sockets = new List<ClientWebSocket>();
        try
        {
            for (int i = 0; i < 2; i++)
            {
                var socket = new ClientWebSocket();
                sockets.Add(socket);
                await socket.ConnectAsync(new Uri($"ws://127.0.0.1:{server.Port}/ws?token={token}"), CancellationToken.None);
            }
            var refused = new ClientWebSocket();
            // Added before connecting, so the finally block disposes it although its handshake
            // fails.
            sockets.Add(refused);
            await Assert.ThrowsAnyAsync<WebSocketException>(() => refused.ConnectAsync(new Uri($"ws://127.0.0.1:{server.Port}/ws?token={token}"), CancellationToken.None));
            Assert.Equal(2, server.OpenSocketCount);
        }
        finally
        {
            foreach (ClientWebSocket socket in sockets)
                socket.Dispose();
        }
    }

    [Fact]
    public void A_body_held_back_past_its_deadline_is_cut_off()
    {
        using var server = new LocalGameServer(StorePath) { BodyTimeout = TimeSpan.FromMilliseconds(200) };
        string bearer = Login(server, "device-slow-1");
        TcpClient held = Hold(server, bearer);
        NetworkStream stream = held.GetStream();
        // Bounds the read at 10 seconds, far above the 200 ms deadline, so a server that never
        // answers fails the test instead of hanging it.
        stream.ReadTimeout = 10_000;
        using var reader = new StreamReader(stream, Encoding.ASCII);
        Assert.StartsWith("HTTP/1.1 408", reader.ReadLine(), StringComparison.Ordinal);
        // Then the connection is closed.
        reader.ReadToEnd();
        // The request must also leave the server's count, otherwise cut-off clients would go on
        // using up their cap.
        Holding(server, 0);
    }

    [Fact]
    public void Reads_and_writes_of_new_boards_are_bounded_per_client_and_in_all_and_the_player_keeps_the_board()
    {
        using (var server = new LocalGameServer(StorePath))
        {
            // The first account made on an empty records file gets the id "user-1"; the check
            // after the restart relies on this login coming first.
            string player = Login(server, "device-player-1");
            Assert.Equal(HttpStatusCode.OK, Send(server, HttpMethod.Post, "/v2/leaderboard/main", player, "{\"score\":\"42\"}").Status);

            string flooder = Login(server, "device-flood-1");
            // Merely reading an unknown board creates it, so 40 different names run into the
            // per-account cap. Reads past the cap are refused, and their results are ignored here.
            for (int i = 0; i < 40; i++)
                Records(server, flooder, "junk-" + i);
            Assert.Equal(HttpStatusCode.NotFound, Send(server, HttpMethod.Post, "/v2/leaderboard/junk-write", flooder, "{\"score\":\"1\"}").Status);
            // The one extra board is "main", which the player made; the rest are the flooder's
            // full allowance, and the refused junk-write added none.
            Assert.Equal(1 + LocalGameServer.MaxBoardsPerAccount, server.State.Boards.Count);

            // More accounts do not get past the cap in all.
            for (int n = 2; n < 10; n++)
            {
                string next = Login(server, "device-flood-" + n);
                for (int i = 0; i < 10; i++)
                    Records(server, next, "junk-" + n + "-" + i);
            }
            Assert.Equal(LocalGameServer.MaxClientBoards, server.State.Boards.Count);
            // Boards already there are read and written as before.
            Assert.Equal(HttpStatusCode.OK, Send(server, HttpMethod.Post, "/v2/leaderboard/main", player, "{\"score\":\"8\"}").Status);
        }

        using var restarted = new LocalGameServer(StorePath);
        // Scores add up: 42 before the flood and 8 after it give 50, which also shows that the
        // second write reached the file.
        Assert.Contains(restarted.Ranked("main"), r => r.OwnerId == "user-1" && r.Score == 50);
    }

    [Fact]
    public void Records_past_what_is_read_back_are_never_written_and_the_last_file_stays_readable()
    {
        var warnings = new List<string>();
        // Only the growth warning is collected; the message prefix keeps other warnings from
        // ending the login loop too early.
        void OnLogged(LogEntry e)
        {
            if (e.Level == LogLevel.Warning && e.Message.StartsWith("Game server: the records have grown", StringComparison.Ordinal))
                warnings.Add(e.Message);
        }
        // The event is static and outlives the test, so the finally block must remove the handler
        // or it would go on collecting from later tests.
        Log.MessageLogged += OnLogged;
        try
        {
            using (var server = new LocalGameServer(StorePath) { StoreWriteLimit = 24 * 1024 })
            {
                string player = Login(server, "device-player-1");
                Assert.Equal(HttpStatusCode.OK, Send(server, HttpMethod.Post, "/v2/leaderboard/main", player, "{\"score\":\"42\"}").Status);
                // Each new device adds an account to the records. The loop ends at the first
                // warning, and the bound of 40 makes a missing warning fail the test rather than
                // loop on.
                for (int n = 0; n < 40 && warnings.Count == 0; n++)
                    Login(server, "device-many-" + n);
                Assert.NotEmpty(warnings);
                // The file must be non-empty and at most 24,576 bytes: the version that grew too
                // large was not written over it.
                Assert.InRange(new FileInfo(StorePath).Length, 1, 24 * 1024);
            }
        }
        finally
        {
            Log.MessageLogged -= OnLogged;
        }
        using var restarted = new LocalGameServer(StorePath);
        // The score was stored before the limit was hit, so it has to be readable from the last
        // file that was written.
        Assert.Contains(restarted.Ranked("main"), r => r.OwnerId == "user-1" && r.Score == 42);
    }

    [Fact]
    public void New_accounts_and_oversized_texts_are_bounded()
    {
        using var server = new LocalGameServer(StorePath);
        string bearer = Login(server, "device-text-1");
        // The padding alone is as long as the limit and the wrapper {"pad":""} adds 10 characters,
        // so the text is valid JSON but 10 too long.
        string huge = new JObject { ["pad"] = new string('x', LocalGameServer.MaxMetadataChars) }.ToString(Formatting.None);
        Send(server, HttpMethod.Post, "/v2/rpc/UpdateAccount", bearer, JsonConvert.SerializeObject(new JObject
        {
            ["Metadata"] = huge,
            ["Location"] = new string('y', LocalGameServer.MaxAccountTextChars + 1),
            ["Timezone"] = "UTC",
        }.ToString(Formatting.None)));
        Assert.Equal(HttpStatusCode.OK, Send(server, HttpMethod.Post, "/v2/leaderboard/main", bearer, new JObject { ["score"] = "1", ["metadata"] = huge }.ToString()).Status);
        ServerAccount account = server.AccountOf("device-text-1")!;
        // Each field is judged by itself: oversized metadata stays "{}", a location one character
        // too long stays empty, and the valid time zone of the same call is kept.
        Assert.Equal(("{}", "", "UTC"), (account.Metadata, account.Location, account.Timezone));
        // The score was accepted with OK although its metadata was too long; only the metadata was
        // replaced by an empty object.
        Assert.Equal("{}", server.Ranked("main").Single(r => r.OwnerId == account.UserId).Metadata);

        // Fills the server up to exactly MaxAccounts, starting from the accounts already there.
        // Seeding directly avoids one HTTP login per account.
        for (int n = server.State.Accounts.Count; n < LocalGameServer.MaxAccounts; n++)
            server.SeedSession("device-seed-" + n, TimeSpan.FromHours(1));
        // Sent by hand because the Login helper asserts OK, while a refusal is expected here.
        var (status, _) = Send(server, HttpMethod.Post, "/v2/account/authenticate/device?create=true", Basic(server), "{\"id\":\"device-one-too-many\"}");
        Assert.Equal(HttpStatusCode.BadRequest, status);
        // A known device still logs in.
        Login(server, "device-text-1");
    }

    /// <summary>
    /// Each row is a label and a records file that parses as JSON but holds nulls where objects,
    /// texts or lists belong.
    /// </summary>
    public static TheoryData<string, string> DamagedRecords => new()
    {
        { "a null account", """{"accounts":[null,{"user_id":"user-7","username":"kept","device_id":"device-kept"}],"boards":[]}""" },
        { "null texts of an account", """{"accounts":[{"user_id":"user-7","username":null,"device_id":"device-kept","display_name":null,"metadata":null,"notifications":[null]}]}""" },
        { "a null board and a null record", """{"accounts":[{"user_id":"user-7","username":"kept","device_id":"device-kept"}],"boards":[null,{"id":"main","records":[null,{"owner_id":"user-7","score":5,"username":null,"metadata":null}]}]}""" },
        { "null lists", """{"accounts":null,"boards":null,"sessions":null,"refresh_tokens":null}""" },
        { "null tokens", """{"accounts":[{"user_id":"user-7","username":"kept","device_id":"device-kept"}],"sessions":{"t":null},"refresh_tokens":{"r":null}}""" },
    };

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void A_records_file_with_empty_entries_starts_the_server_on_what_is_left(string what, string text)
    {
        // The label is there only to name the case in the test output; the discard marks it as
        // deliberately unused.
        _ = what;
        File.WriteAllText(StorePath, text);
        using var server = new LocalGameServer(StorePath);
        string bearer = Login(server, "device-kept");
        Assert.Equal(HttpStatusCode.OK, Account(server, bearer));
        Assert.Equal(HttpStatusCode.OK, Send(server, HttpMethod.Post, "/v2/leaderboard/main", bearer, "{\"score\":\"3\"}").Status);
        Assert.NotNull(Records(server, bearer, "main")["records"]);
        // Login creates missing accounts, so a lost account would go unnoticed without this id
        // check. The "null lists" row has no account to keep and is skipped.
        if (text.Contains("device-kept", StringComparison.Ordinal))
            Assert.Equal("user-7", server.AccountOf("device-kept")!.UserId);
    }
}
