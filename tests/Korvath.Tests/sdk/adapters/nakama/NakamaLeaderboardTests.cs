/*
 * Checks the adapter's leaderboard and tournament calls against a loopback server, from the
 * request sent to the record returned. Most tests log in through NakamaRun.LoggedIn, make a call,
 * step frames with Await until its task ends, then inspect both the result and what the server
 * received. Canned replies and refusals are set on the server before the call they affect.
 * Listings go out as named procedures with a JSON payload, while score writes and joins use their
 * own paths. The remaining tests cover calls made before the start or without a session, and the
 * thread on which callers resume.
 */
using BrevantNakama;
using BrevantSDK.Core.Adapters.Nakama;
using BrevantSDK.Core.Utilities;
using Korvath.Engine;
using Korvath.Tests.Sdk.Core;
using Newtonsoft.Json.Linq;

namespace Korvath.Tests.Sdk.Adapters.Nakama;

public class NakamaLeaderboardTests
{
    /// <summary>
    /// The prefix comes from Application.identifier, which NakamaRun sets to its BundleId. For
    /// Weekly, "com.korvath.test" plus "_l_" plus "weekly" gives the expected id.
    /// </summary>
    [Theory]
    [InlineData(LeaderboardType.Global, "com.korvath.test_l_global")]
    [InlineData(LeaderboardType.Weekly, "com.korvath.test_l_weekly")]
    [InlineData(LeaderboardType.Monthly, "com.korvath.test_l_monthly")]
    public void Leaderboard_ids_are_the_bundle_id_then__l__then_the_kind(LeaderboardType type, string expected)
    {
        using var folder = new TempFolder();
        using var server = new LoopbackGameServer();
        using var run = NakamaRun.LoggedIn(folder, server);

        Assert.Equal(expected, run.Adapter.GetLeaderboardIdBy(type));
        // The default board is the weekly one, whichever kind the row asked for.
        Assert.Equal("com.korvath.test_l_weekly", run.Adapter.DefaultLeaderboardId);
    }

    [Fact]
    public void Before_the_start_ids_raise_at_once_and_calls_fail_their_tasks()
    {
        using var folder = new TempFolder();
        // Constructed but never started: the adapter is registered, yet has no connection record.
        using var run = new NakamaRun(folder.Path);

        Assert.Throws<InvalidOperationException>(() => run.Adapter.GetLeaderboardIdBy(LeaderboardType.Global));
        Assert.Throws<InvalidOperationException>(() => run.Adapter.DefaultLeaderboardId);
        // The three-argument write looks its board up before it starts: the call itself raises.
        Assert.Throws<InvalidOperationException>(() => { _ = run.Adapter.SubmitScoreToLeaderboard(10); });
        Task<LeaderboardList> listing = run.Adapter.GetLeaderboards();
        // No frame is stepped here, so the task must already be faulted when the call returns.
        Assert.True(listing.IsFaulted);
        // Task.Exception is an AggregateException, so the real cause is its inner exception.
        Assert.IsType<InvalidOperationException>(listing.Exception!.InnerException);
        Assert.True(run.Adapter.JoinTournament("t").IsFaulted);
    }

    /// <summary>
    /// Columns are a label for failure messages, the call, the procedure it must reach and the
    /// exact payload text. Omitted arguments are still sent, as null, false or the default limit of
    /// 100. The rows "around me" go to the same procedures as the plain listings, with ownerIds
    /// null.
    /// </summary>
    public static TheoryData<string, Func<INakamaAdapter, Task>, string, string> Procedures => new()
    {
        { "boards", a => a.GetLeaderboards(), "GetLeaderboards", "{\"byCountry\":false}" },
        { "boards by country", a => a.GetLeaderboards(true), "GetLeaderboards", "{\"byCountry\":true}" },
        {
            "records with only a board id", a => a.ListLeaderboardRecords("board", null), "GetLeaderboardRecords",
            "{\"leaderboardId\":\"board\",\"ownerIds\":null,\"expiry\":null,\"limit\":100,\"cursor\":null,\"byCountry\":false}"
        },
        {
            "records around me", a => a.ListLeaderboardRecordsAroundMe("board"), "GetLeaderboardRecords",
            "{\"leaderboardId\":\"board\",\"ownerIds\":null,\"expiry\":null,\"limit\":100,\"cursor\":null,\"byCountry\":false}"
        },
        {
            "records with every argument", a => a.ListLeaderboardRecords("board", ["u1", "u2"], 1700000000L, 20, "page\"2", true), "GetLeaderboardRecords",
            "{\"leaderboardId\":\"board\",\"ownerIds\":[\"u1\",\"u2\"],\"expiry\":1700000000,\"limit\":20,\"cursor\":\"page\\\"2\",\"byCountry\":true}"
        },
        { "tournaments", a => a.GetTournaments(), "GetTournaments", "{\"startTime\":null,\"endTime\":null,\"byCountry\":false}" },
        { "tournaments in a window", a => a.GetTournaments(100L, 200L, true), "GetTournaments", "{\"startTime\":100,\"endTime\":200,\"byCountry\":true}" },
        {
            "tournament records", a => a.ListTournamentRecords("cup", null), "GetTournamentRecords",
            "{\"tournamentId\":\"cup\",\"ownerIds\":null,\"expiry\":null,\"limit\":100,\"cursor\":null,\"byCountry\":false}"
        },
        {
            "tournament records around me", a => a.ListTournamentRecordsAroundMe("cup", 5L, 10, "c", true), "GetTournamentRecords",
            "{\"tournamentId\":\"cup\",\"ownerIds\":null,\"expiry\":5,\"limit\":10,\"cursor\":\"c\",\"byCountry\":true}"
        },
    };

    [Theory]
    [MemberData(nameof(Procedures))]
    public void Procedure_payloads_carry_their_members_in_order(string name, Func<INakamaAdapter, Task> call, string procedure, string payload)
    {
        using var folder = new TempFolder();
        using var server = new LoopbackGameServer();
        using var run = NakamaRun.LoggedIn(folder, server);

        run.Await(call(run.Adapter));

        // Exactly one payload must have arrived, and it is compared as text, so a change in member
        // order, spacing or the writing of nulls fails the test even if the JSON means the same.
        Assert.True(server.ProcedurePayloads(procedure) is [var sent] && sent == payload, name + ": " + string.Join(" | ", server.ProcedurePayloads(procedure)));
    }

    [Fact]
    public void Replies_are_read_by_camel_case_members_with_metadata_parsed_and_unknown_members_ignored()
    {
        using var folder = new TempFolder();
        using var server = new LoopbackGameServer();
        // Numbers such as score and rank arrive as text while numScore is a real number, and
        // metadata is itself a JSON document inside a string. The unknown member must not break
        // the reading.
        server.ProcedureReplies["GetLeaderboardRecords"] = new JObject
        {
            ["nextCursor"] = "n2",
            ["rankCount"] = "57",
            ["unknownMember"] = 1,
            ["ownerRecords"] = new JArray(),
            ["records"] = new JArray(new JObject
            {
                ["leaderboardId"] = "board",
                ["ownerId"] = "u9",
                ["username"] = "ace",
                ["score"] = "900",
                ["rank"] = "1",
                ["numScore"] = 3,
                ["metadata"] = "{\"avatar_url\":\"https://a/9.png\",\"display_name\":\"Ace\"}",
                ["prevCursor"] = null,
            }),
        }.ToString();
        // The end time given here deliberately differs from start plus duration, so the assertion
        // on EndDateUtc can tell which of them is used.
        server.ProcedureReplies["GetTournaments"] = new JObject
        {
            ["cursor"] = "t2",
            ["tournaments"] = new JArray(new JObject
            {
                ["id"] = "com.korvath.test_cup",
                ["startTime"] = "2026-12-26T10:00:00Z",
                ["endTime"] = "2030-01-01T00:00:00Z",
                ["duration"] = 3600,
                ["canEnter"] = true,
                ["metadata"] = "{\"title\":\"Winter cup\"}",
            }),
        }.ToString();
        // The metadata is escaped twice, once as JSON text within the reply and once for the C#
        // literal. The empty createTime tests a date that can't be parsed.
        server.ProcedureReplies["GetLeaderboards"] = "{\"leaderboards\":[{\"id\":\"b1\",\"metadata\":\"{\\\"description\\\":\\\"All time\\\"}\",\"createTime\":\"\"}]}";
        using var run = NakamaRun.LoggedIn(folder, server);

        LeaderboardRecordList records = run.Await(run.Adapter.ListLeaderboardRecords("board", null));
        TournamentList tournaments = run.Await(run.Adapter.GetTournaments());
        LeaderboardList boards = run.Await(run.Adapter.GetLeaderboards());

        // The list's prevCursor is absent from the reply and must read as null, not as an error.
        Assert.Equal(("n2", null, "57"), (records.NextCursor, records.PrevCursor, records.RankCount));
        Assert.Empty(records.OwnerRecords);
        LeaderboardRecord record = Assert.Single(records.Records);
        Assert.Equal(("board", "u9", "ace", "900", "1", 3), (record.LeaderboardId, record.OwnerId, record.Username, record.Score, record.Rank, record.NumScore));
        // Neither value is a member of the record in the reply; both are taken from its metadata
        // text, under avatar_url and display_name.
        Assert.Equal(("https://a/9.png", "Ace"), (record.AvatarUrl, record.DisplayName));
        Assert.Null(record.Country);

        Tournament tournament = Assert.Single(tournaments.Tournaments);
        Assert.Equal("t2", tournaments.Cursor);
        Assert.Equal("Winter cup", tournament.GetTitle());
        Assert.True(tournament.CanEnter);
        // 10:00 plus a duration of 3600 seconds gives 11:00 on the same day; the endTime of 2030
        // plays no part.
        Assert.Equal(new DateTime(2026, 12, 26, 11, 0, 0, DateTimeKind.Utc), tournament.EndDateUtc);

        Leaderboard board = Assert.Single(boards.Leaderboards);
        // An empty creation time becomes DateTime.MinValue instead of failing the whole reply.
        Assert.Equal(("b1", "All time", DateTime.MinValue), (board.Id, board.GetDescription(), board.CreateDateUtc));
    }

    /// <summary>
    /// The caller's map (or none), and the metadata the write sends: the user's record entries replace the
    /// caller's under the same key, the caller's other keys stay in place, the user's further keys follow.
    /// </summary>
    public static TheoryData<string?, string> MergeTable => new()
    {
        { null, "{\"avatar_url\":\"\",\"country\":\"\",\"lang\":\"en\",\"display_name\":\"\"}" },
        { "{\"country\":\"XX\"}", "{\"country\":\"\",\"avatar_url\":\"\",\"lang\":\"en\",\"display_name\":\"\"}" },
        { "{\"avatar\":\"a7\"}", "{\"avatar\":\"a7\",\"avatar_url\":\"\",\"country\":\"\",\"lang\":\"en\",\"display_name\":\"\"}" },
        { "{\"lang\":\"fr\",\"avatar\":\"a7\",\"kills\":3}", "{\"lang\":\"en\",\"avatar\":\"a7\",\"kills\":3,\"avatar_url\":\"\",\"country\":\"\",\"display_name\":\"\"}" },
    };

    /// <summary>
    /// In the last row of MergeTable, lang keeps its first place but changes from fr to the user's
    /// value, avatar and kills stay as they were, and the user's three remaining keys are appended.
    /// </summary>
    [Theory]
    [MemberData(nameof(MergeTable))]
    public void A_score_write_sends_the_callers_metadata_merged_with_the_users_record_map(string? callerMap, string sent)
    {
        using var folder = new TempFolder();
        using var server = new LoopbackGameServer();
        using var run = NakamaRun.LoggedIn(folder, server);
        // A null row passes no map at all, which differs from passing an empty one. Parsing keeps
        // the keys in their written order, on which the expected text depends.
        Dictionary<string, object?>? metadata = callerMap is null ? null : JObject.Parse(callerMap).ToObject<Dictionary<string, object?>>();
        // The table is written with "en", but the adapter sends the language of the machine
        // running the test, so the expected text is adjusted to it.
        sent = sent.Replace("\"lang\":\"en\"", "\"lang\":\"" + Utils.GetLanguageCode() + "\"", StringComparison.Ordinal);

        LeaderboardRecord record = run.Await(run.Adapter.SubmitScoreToLeaderboard(42, 0, metadata));

        // No board id was passed, so the write must go to the default weekly board.
        LoopbackGameServer.Received write = Assert.Single(server.To("/v2/leaderboard/com.korvath.test_l_weekly"));
        Assert.Equal("POST", write.Method);
        JObject body = JObject.Parse(write.Body);
        // The cast to string also turns a JSON number into text, so this line checks the values
        // and not whether they were sent as strings.
        Assert.Equal(("42", "0", "NO_OVERRIDE"), ((string?)body["score"], (string?)body["subscore"], (string?)body["operator"]));
        Assert.Equal(sent, (string?)body["metadata"]);
        Assert.Equal(("com.korvath.test_l_weekly", "42", run.Adapter.User!.Id), (record.LeaderboardId, record.Score, record.OwnerId));
        // The merged map is now the user's: a later write without metadata sends the same again.
        run.Await(run.Adapter.SubmitScoreToLeaderboard("board2", 1));
        // This write names its board and passes no metadata, so the caller's keys can only come
        // from the map stored by the first write.
        Assert.Equal(sent, (string?)JObject.Parse(Assert.Single(server.To("/v2/leaderboard/board2")).Body)["metadata"]);
    }

    [Fact]
    public void Tournament_writes_use_the_tournament_map_which_leaderboard_writes_leave_alone()
    {
        using var folder = new TempFolder();
        using var server = new LoopbackGameServer();
        using var run = NakamaRun.LoggedIn(folder, server);

        // Stores an avatar key in the user's leaderboard map, which must not leak into the
        // tournament write that follows.
        run.Await(run.Adapter.SubmitScoreToLeaderboard(5, 0, new Dictionary<string, object?> { ["avatar"] = "a1" }));
        LeaderboardRecord record = run.Await(run.Adapter.SubmitScoreToTournament("cup", 7, 2));

        LoopbackGameServer.Received write = Assert.Single(server.To("/v2/tournament/cup"));
        // Tournament scores are sent with PUT, whereas leaderboard scores are sent with POST.
        Assert.Equal("PUT", write.Method);
        JObject body = JObject.Parse(write.Body);
        Assert.Equal(("7", "2", "NO_OVERRIDE"), ((string?)body["score"], (string?)body["subscore"], (string?)body["operator"]));
        // Compared as whole text, so a stray avatar key from the leaderboard write would show up
        // here.
        Assert.Equal("{\"avatar_url\":\"\",\"country\":\"\",\"lang\":\"" + Utils.GetLanguageCode() + "\",\"display_name\":\"\"}", (string?)body["metadata"]);
        Assert.Equal(("cup", "7", "2"), (record.LeaderboardId, record.Score, record.Subscore));
        // The stored maps are checked as well as the request: the key stays under
        // LeaderboardRecord and is missing from TournamentRecord.
        Assert.Equal("a1", run.Adapter.User!.MetadataDict[MetadataType.LeaderboardRecord]["avatar"]);
        Assert.False(run.Adapter.User.MetadataDict[MetadataType.TournamentRecord].ContainsKey("avatar"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Joining_a_tournament_is_true_once_the_server_accepts_and_false_with_a_log_when_it_refuses(bool refuse)
    {
        using var folder = new TempFolder();
        using var server = new LoopbackGameServer { RefuseJoin = refuse };
        using var run = NakamaRun.LoggedIn(folder, server);
        // The error is announced only for the refusing row.
        if (refuse)
            run.Log.ExpectError("Error join tournament: 404:Tournament not found");

        bool joined = run.Await(run.Adapter.JoinTournament("cup"));

        Assert.Equal(!refuse, joined);
        // The request goes out in both rows; only the server's answer decides the result.
        Assert.Equal("POST", Assert.Single(server.To("/v2/tournament/cup/join")).Method);
        Assert.Equal(refuse, run.Log.Contains("[BrevantSDK]<Nakama> Error join tournament: 404:Tournament not found"));
    }

    [Fact]
    public void Refused_procedures_give_the_neutral_results_and_log_their_messages()
    {
        using var folder = new TempFolder();
        using var server = new LoopbackGameServer();
        using var run = NakamaRun.LoggedIn(folder, server);
        // Set after the login, so the start succeeds and only the procedures called below are
        // refused.
        server.RefuseProcedures = 500;
        run.Log.ExpectError("Error get leaderboards: 500:Procedure failed");
        run.Log.ExpectError("Error list leaderboard records: 500:Procedure failed");
        run.Log.ExpectError("Error get tournaments: 500:Procedure failed");
        run.Log.ExpectError("Error list tournament records: 500:Procedure failed");

        LeaderboardList boards = run.Await(run.Adapter.GetLeaderboards());
        LeaderboardRecordList records = run.Await(run.Adapter.ListLeaderboardRecordsAroundMe("board"));
        TournamentList tournaments = run.Await(run.Adapter.GetTournaments());
        TournamentRecordList tournamentRecords = run.Await(run.Adapter.ListTournamentRecords("cup", null));

        // The result objects themselves are not null, only their members, so callers have to check
        // the lists before walking them.
        Assert.Equal((null, null), (boards.Cursor, boards.Leaderboards));
        Assert.Equal((null, null, null, null, null), (records.NextCursor, records.PrevCursor, records.RankCount, records.OwnerRecords, records.Records));
        Assert.Equal((null, null), (tournaments.Cursor, tournaments.Tournaments));
        Assert.Equal((null, null), (tournamentRecords.Records, tournamentRecords.OwnerRecords));
        // One request for each of the four calls: a refused procedure is not tried again.
        Assert.Equal(4, server.Requests.Count(r => r.Path.StartsWith("/v2/rpc/", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_reply_that_does_not_read_as_its_record_gives_the_empty_result_and_a_log_line()
    {
        using var folder = new TempFolder();
        using var server = new LoopbackGameServer();
        // Valid JSON of the wrong shape: metadata has to be text, and here it is an object. The
        // reply below is not JSON at all; both must end the same way.
        server.ProcedureReplies["GetTournaments"] = "{\"tournaments\":[{\"metadata\":{\"title\":\"not text\"}}]}";
        server.ProcedureReplies["GetLeaderboards"] = "<html>";
        using var run = NakamaRun.LoggedIn(folder, server);
        // The status is 0 although the server did answer, because the failure lies in reading the
        // reply and not in an HTTP status.
        run.Log.ExpectError("Error get tournaments: 0:Unreadable reply of GetTournaments");
        run.Log.ExpectError("Error get leaderboards: 0:Unreadable reply of GetLeaderboards");

        Assert.Null(run.Await(run.Adapter.GetTournaments()).Tournaments);
        Assert.Null(run.Await(run.Adapter.GetLeaderboards()).Leaderboards);
    }

    [Fact]
    public void A_score_write_without_a_session_fails_its_task()
    {
        using var folder = new TempFolder();
        using var server = new LoopbackGameServer { RefuseAuthentication = true };
        // LoggedIn can't be used here, since it throws when the start fails.
        using var run = new NakamaRun(folder.Path);
        run.Log.ExpectError("Error authenticate device: 401:");
        run.Log.ExpectError("Nakama client failed with error: ");
        run.Log.ExpectError("Failed to initialize adapter: BrevantNakamaAdapter");
        Assert.False(run.Start(NakamaRun.ConfigFor(server)).Success);

        // The failed start still gave the adapter its configuration, so the board lookup passes
        // and the missing session surfaces through the task, unlike the call before any start,
        // which raises directly.
        Task<LeaderboardRecord> write = run.Adapter.SubmitScoreToLeaderboard(10);
        // StepUntil is used instead of Await, which would rethrow the task's exception here.
        Assert.True(run.StepUntil(() => write.IsCompleted));
        Assert.IsType<InvalidOperationException>(write.Exception!.InnerException);
        // The write must stop before anything is sent to the board.
        Assert.Empty(server.To("/v2/leaderboard/com.korvath.test_l_weekly"));
    }

    [Fact]
    public void An_awaiting_caller_resumes_on_the_main_thread()
    {
        using var folder = new TempFolder();
        using var server = new LoopbackGameServer();
        using var run = NakamaRun.LoggedIn(folder, server);

        // The thread is checked after each await; the second call is itself made from a
        // continuation, so both a first and a chained resumption are covered.
        async Task<(bool, bool)> Caller()
        {
            await run.Adapter.GetLeaderboards();
            bool afterListing = MainThread.IsMainThread;
            await run.Adapter.SubmitScoreToLeaderboard(1);
            return (afterListing, MainThread.IsMainThread);
        }

        // Await steps the frames that run the continuations; blocking on the task here would leave
        // them waiting.
        Assert.Equal((true, true), run.Await(Caller()));
    }
}
