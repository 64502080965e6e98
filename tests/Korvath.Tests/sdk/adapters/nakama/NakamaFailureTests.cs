/*
 * Checks how the game-server adapter reports a server that refuses connections or accepts them and
 * never answers. The first two tests cover the start, where a failed device login makes the run
 * report failure. The theory logs in to a working server first, then breaks it and issues the
 * calls in Calls together. Failures come back as logged errors and empty results, not as faulted
 * tasks, and NakamaRun steps the frames that let the calls finish. Elapsed time is checked against
 * real-time bounds.
 */
using System.Diagnostics;
using BrevantSDK.Core.Adapters.Nakama;
using Korvath.Engine;
using Korvath.Tests.Sdk.Core;

namespace Korvath.Tests.Sdk.Adapters.Nakama;

/// <summary>A game server that is down or hangs: every call logs and returns its failure within its time-out, and the frames go on.</summary>
public class NakamaFailureTests
{
    /// <summary>
    /// Request time-out given to the adapter; the elapsed-time bounds below must stay well above
    /// it, and the hanging start must take roughly this long.
    /// </summary>
    private static readonly TimeSpan ShortTimeout = TimeSpan.FromMilliseconds(400);

    [Fact]
    public void Starting_against_a_server_that_is_down_reports_failure_at_once()
    {
        using var folder = new TempFolder();
        using var run = new NakamaRun(folder.Path, ShortTimeout);
        run.Log.ExpectError("Error authenticate device: 0:Cannot connect to destination host");
        run.Log.ExpectError("Nakama client failed with error: ");
        run.Log.ExpectError("Failed to initialize adapter: BrevantNakamaAdapter");
        using var server = new LoopbackGameServer();
        var config = NakamaRun.ConfigFor(server);
        // The config names the live server's host and key, but its port is replaced, so the login
        // finds no listener and fails on connecting instead of waiting for the time-out.
        config.Port = LoopbackGameServer.FreePort();

        var watch = Stopwatch.StartNew();
        (bool success, _) = run.Start(config);

        Assert.False(success);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2), "took " + watch.Elapsed);
        Assert.True(run.Log.Contains("[BrevantSDK]<Nakama> Error authenticate device: 0:Cannot connect to destination host"));
    }

    [Fact]
    public void Starting_against_a_server_that_hangs_reports_failure_after_the_request_time_out()
    {
        using var folder = new TempFolder();
        using var server = new LoopbackGameServer { Hang = true };
        // The window's landing: headless, a frame would wait for the hung request (that is what keeps a headless
        // run repeatable); here the frames must go on while it waits.
        using var run = new NakamaRun(folder.Path, ShortTimeout, landing: BackgroundLanding.RealTime);
        run.Log.ExpectError("Error authenticate device: 0:Request timeout");
        run.Log.ExpectError("Nakama client failed with error: ");
        run.Log.ExpectError("Failed to initialize adapter: BrevantNakamaAdapter");

        var watch = Stopwatch.StartNew();
        int firstFrame = Time.frameCount;
        (bool success, _) = run.Start(NakamaRun.ConfigFor(server));

        Assert.False(success);
        // The 50 ms of slack allows for timer granularity: with a 400 ms time-out, anything from
        // 350 ms on counts as having waited.
        Assert.True(watch.Elapsed >= ShortTimeout - TimeSpan.FromMilliseconds(50), "took " + watch.Elapsed);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(3), "took " + watch.Elapsed);
        Assert.True(Time.frameCount > firstFrame + 10, "the frame loop went on while the login waited");
        // One try only: a dead server is not retried with back-off.
        Assert.Single(server.To("/v2/account/authenticate/device"));
    }

    /// <summary>
    /// Each row pairs the start of the expected error line with the call that causes it. Status 0
    /// stands where an HTTP status would be, as no answer arrived. Row order matters: the theory
    /// below reads results by index (0, 2, 5, 10 and 12) and casts them, so add new rows at the
    /// end.
    /// </summary>
    public static TheoryData<string, Func<INakamaAdapter, Task>> Calls => new()
    {
        { "Error get leaderboards: 0:", a => a.GetLeaderboards() },
        { "Error list leaderboard records: 0:", a => a.ListLeaderboardRecords("board", ["u1"]) },
        { "Error submit score leaderboard: 0:", a => a.SubmitScoreToLeaderboard(3) },
        { "Error get tournaments: 0:", a => a.GetTournaments() },
        { "Error list tournament records: 0:", a => a.ListTournamentRecordsAroundMe("cup") },
        { "Error join tournament: 0:", a => a.JoinTournament("cup") },
        { "Error submit score tournament: 0:", a => a.SubmitScoreToTournament("cup", 3) },
        { "Error list notification: 0:", a => a.ListNotifications() },
        { "Error delete notification: 0:", a => a.DeleteNotifications(["n1"]) },
        { "Error update user: 0:", a => a.UpdateUser("hero") },
        { "Error fetch user: 0:", a => a.FetchUser() },
        { "Error authenticate device: 0:", a => a.AuthenticateIfRequired() },
        { "Error socket connection: 0:", a => a.ConnectSocket() },
    };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_call_to_a_server_gone_down_or_hanging_logs_and_returns_its_failure_within_the_time_out(bool hang)
    {
        using var folder = new TempFolder();
        // Not a using declaration, because the test may dispose the server midway. The finally
        // block then disposes it again, after the run inside the try block has gone.
        var server = new LoopbackGameServer();
        try
        {
            using var run = NakamaRun.LoggedIn(folder, server, ShortTimeout);
            run.Log.ExpectError(": 0:");
            if (hang)
                server.Hang = true;
            else
                server.Dispose();

            var watch = Stopwatch.StartNew();
            var pending = new List<(string Message, Task Task)>();
            // The calls start before any frame is stepped, so their time-outs overlap. One after
            // another, thirteen waits of 0.4 s would take 5.2 s and break the 4 s bound.
            foreach (object[] row in Calls)
                pending.Add(((string)row[0], ((Func<INakamaAdapter, Task>)row[1])(run.Adapter)));
            Assert.True(run.StepUntil(() => pending.TrueForAll(p => p.Task.IsCompleted)), run.AdapterLog());

            // Logins take two calls in a row (device, then account); the socket gets one second to connect.
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(4), "took " + watch.Elapsed);
            string reason = hang ? "Request timeout" : "Cannot connect to destination host";
            foreach ((string message, Task task) in pending)
            {
                Assert.True(task.IsCompletedSuccessfully, message + " failed its task: " + task.Exception);
                Assert.True(run.Log.Contains("[BrevantSDK]<Nakama> " + message, LogLevel.Error), message + " was not logged:\n" + run.AdapterLog());
            }
            Assert.True(run.Log.Contains("Error get leaderboards: 0:" + reason));
            // The results are typed per row, so each cast relies on the position in Calls: a list
            // without boards, a record without an id, and false for the join and the socket.
            Assert.Null(run.Await((Task<LeaderboardList>)pending[0].Task).Leaderboards);
            Assert.Null(run.Await((Task<LeaderboardRecord>)pending[2].Task).LeaderboardId);
            Assert.False(run.Await((Task<bool>)pending[5].Task));
            Assert.False(run.Await((Task<bool>)pending[12].Task));
            // Fetching the user is the exception: it still yields a user when the server can't be
            // reached.
            Assert.NotNull(run.Await((Task<User?>)pending[10].Task));
        }
        finally
        {
            server.Dispose();
        }
    }
}
