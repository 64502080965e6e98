using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Korvath.Engine;
using Korvath.Services.GameServer;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Korvath.Services.Tests.GameServer;

/// <summary>The tournaments the local server runs on its own: made at the first request, rolled at their end, the ended period kept.</summary>
public sealed class LocalGameServerTournamentTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "korvath-gst-" + Guid.NewGuid().ToString("N"));
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private DateTime _now = Start;

    public LocalGameServerTournamentTests()
    {
        Directory.CreateDirectory(_folder);
        Clock.Set(() => _now);
    }

    private string StorePath => Path.Combine(_folder, LocalGameServer.StoreFileName);

    public void Dispose()
    {
        Clock.Set((Func<DateTime>?)null);
        _http.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_weekly_tournament_starts_at_the_first_request_takes_scores_and_rolls_at_its_end_keeping_the_ended_ranks()
    {
        using var server = new LocalGameServer(StorePath, seedRivals: false);
        server.ScheduleTournament("cup", TimeSpan.FromDays(7), TimeSpan.FromDays(7));
        _now = Start.AddHours(1);
        string me = Login(server, "device-t-0001");
        string rival = Login(server, "device-t-0002");
        JObject cup = Tournament(server, me);
        Assert.Equal(7 * 86400, (int)cup["duration"]!);
        Assert.Equal(Start.AddHours(1), DateTime.Parse((string)cup["startTime"]!, null, System.Globalization.DateTimeStyles.AdjustToUniversal));
        Write(server, me, 30);
        Write(server, rival, 50);
        Write(server, me, 40);

        // Nine days on, the second week runs (its start a week after the first's) with empty records.
        _now = Start.AddDays(9);
        me = Login(server, "device-t-0001");
        cup = Tournament(server, me);
        DateTime secondStart = Start.AddHours(1).AddDays(7);
        Assert.Equal(secondStart, DateTime.Parse((string)cup["startTime"]!, null, System.Globalization.DateTimeStyles.AdjustToUniversal));
        Assert.Equal((int)(secondStart.AddDays(7) - _now).TotalSeconds, (int)cup["nextReset"]!);
        Assert.Empty(Records(server, me, null)["records"]!);

        // The ended week is read by its end: the player is first with 70.
        long firstEnd = new DateTimeOffset(Start.AddHours(1).AddDays(7)).ToUnixTimeSeconds();
        JObject ended = Records(server, me, firstEnd);
        Assert.Equal(["70", "50"], ended["records"]!.Select(r => (string)r["score"]!));
        Assert.Equal("1", (string)ended["ownerRecords"]![0]!["rank"]!);
        Assert.Empty(Records(server, me, firstEnd - 60)["records"]!);

        // The schedule and the kept week survive a restart of the server.
        server.Dispose();
        using var again = new LocalGameServer(StorePath, seedRivals: false);
        string back = Login(again, "device-t-0001");
        Assert.Equal(2, Records(again, back, firstEnd)["records"]!.Count());
    }

    [Theory]
    // A tournament that runs once stays ended: no new period, writes refused.
    [InlineData(0, 8, false)]
    // A reset longer than the length: between two periods the coming one is listed and not yet open.
    [InlineData(10, 8, false)]
    [InlineData(10, 11, true)]
    [InlineData(7, 8, true)]
    public void After_its_end_a_tournament_takes_scores_again_only_once_its_next_period_runs(int resetDays, int daysLater, bool takes)
    {
        using var server = new LocalGameServer(StorePath, seedRivals: false);
        server.ScheduleTournament("cup", TimeSpan.FromDays(7), TimeSpan.FromDays(resetDays));
        server.RollTournaments();
        _now = Start.AddDays(daysLater);
        string me = Login(server, "device-t-0003");
        var (status, _) = Send(server, HttpMethod.Put, "/v2/tournament/cup", me, "{\"score\":\"5\"}");
        Assert.Equal(takes ? HttpStatusCode.OK : HttpStatusCode.BadRequest, status);
    }

    [Fact]
    public void Periods_beyond_the_kept_ones_are_dropped()
    {
        using var server = new LocalGameServer(StorePath, seedRivals: false);
        server.ScheduleTournament("cup", TimeSpan.FromDays(1), TimeSpan.FromDays(1));
        server.RollTournaments();
        string me = "";
        for (int day = 0; day < LocalGameServer.KeptPeriods + 2; day++)
        {
            _now = Start.AddDays(day).AddHours(1);
            me = Login(server, "device-t-0004");
            Write(server, me, day + 1);
        }
        long End(int day) => new DateTimeOffset(Start.AddDays(day + 1)).ToUnixTimeSeconds();
        Assert.Empty(Records(server, me, End(0))["records"]!);
        Assert.Equal("2", (string)Records(server, me, End(1))["records"]![0]!["score"]!);
        Assert.Equal("5", (string)Records(server, me, End(4))["records"]![0]!["score"]!);
    }

    // The game's own client stamps its clock on every request; a headless run's server dates its answers by it
    // (that clock is virtual, and the request may arrive whenever its thread gets there), any other ignores it, as
    // both ignore a stamp that is not a time.
    [Theory]
    [InlineData(true, "1767603600000", "2026-01-05T09:00:00Z")]
    [InlineData(false, "1767603600000", "2026-06-01T12:00:00Z")]
    [InlineData(true, "soon", "2026-06-01T12:00:00Z")]
    [InlineData(true, "-5", "2026-06-01T12:00:00Z")]
    public void A_server_following_its_clients_clock_dates_tokens_and_tournaments_by_the_request(bool follows, string stamp, string expected)
    {
        using var server = new LocalGameServer(StorePath, seedRivals: false) { FollowsClientClock = follows };
        server.ScheduleTournament("cup", TimeSpan.FromDays(7), TimeSpan.FromDays(7));
        DateTime when = DateTime.Parse(expected, null, System.Globalization.DateTimeStyles.AdjustToUniversal);

        string me = GameServerHttp.Login(_http, server, "device-t-0009", clientClock: stamp);

        Assert.Equal(new DateTimeOffset(when).ToUnixTimeSeconds(), (long)Claims(me)["iat"]!);
        // Asked at the same stamp (the token is good until a date the server reads from it too).
        var (status, body) = GameServerHttp.Send(_http, server, HttpMethod.Post, "/v2/rpc/GetTournaments", me, JsonConvert.SerializeObject("{}"), clientClock: stamp);
        Assert.Equal(HttpStatusCode.OK, status);
        JToken cup = JObject.Parse((string)body["payload"]!)["tournaments"]!.Single(t => (string)t["id"]! == "cup");
        Assert.Equal(when, DateTime.Parse((string)cup["startTime"]!, null, System.Globalization.DateTimeStyles.AdjustToUniversal));
    }

    private JObject Tournament(LocalGameServer server, string bearer) =>
        (JObject)Rpc(server, bearer, "GetTournaments", [])["tournaments"]!.Single(t => (string)t["id"]! == "cup")!;

    private JObject Records(LocalGameServer server, string bearer, long? expiry) =>
        Rpc(server, bearer, "GetTournamentRecords", new JObject
        {
            ["tournamentId"] = "cup",
            ["ownerIds"] = new JArray(UserOf(bearer)),
            ["expiry"] = expiry,
            ["limit"] = 10,
        });

    private void Write(LocalGameServer server, string bearer, long score) =>
        Assert.Equal(HttpStatusCode.OK, Send(server, HttpMethod.Put, "/v2/tournament/cup", bearer, new JObject { ["score"] = score.ToString(System.Globalization.CultureInfo.InvariantCulture) }.ToString()).Status);

    private static string UserOf(string bearer) => (string)Claims(bearer)["uid"]!;

    private static JObject Claims(string bearer)
    {
        string payload = bearer["Bearer ".Length..].Split('.')[1].Replace('-', '+').Replace('_', '/');
        payload = payload.PadRight(payload.Length + (4 - payload.Length % 4) % 4, '=');
        return JObject.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(payload)));
    }

    private (HttpStatusCode Status, JObject Body) Send(LocalGameServer server, HttpMethod method, string path, string? auth, string? body = null) =>
        GameServerHttp.Send(_http, server, method, path, auth, body);

    private string Login(LocalGameServer server, string device) => GameServerHttp.Login(_http, server, device);

    private JObject Rpc(LocalGameServer server, string bearer, string id, JObject payload) => GameServerHttp.Rpc(_http, server, bearer, id, payload);
}
