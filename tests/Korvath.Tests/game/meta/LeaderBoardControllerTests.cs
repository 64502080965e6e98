/*
 * Plays kills, tournaments, a refused login and a restart through the leaderboard controller and
 * checks what reaches a local game server that records its requests. LeaderBoardRun.Start logs in,
 * runs the beforeController callback and only then creates the controller, so server records and
 * saves that the controller must find are seeded in that callback. StepUntil waits for a condition
 * while replies come in, and StepSeconds moves game time past the score window. The controller
 * keeps its player, tournament and initialised state in static members, which the tests read
 * directly.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.LeaderBoard;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using Korvath.Tests.Sdk.Core;
using EngineSaves = Korvath.Engine.Persistence.SaveFiles;

namespace Korvath.Tests.game.meta;

public sealed class LeaderBoardControllerTests
{
    /// <summary>
    /// Score writes to the board are POST requests on this path, while tournament scores go out as
    /// PUT on the tournament's own path.
    /// </summary>
    private const string BoardPath = "/v2/leaderboard/" + LeaderBoardRun.Board;

    /// <summary>
    /// For m4_enemy, level 1 gives 3 and level 5 gives 6, while level 12 lies past the table's end
    /// and gives the last entry, 9. Level 0 is accepted too, and an enemy without a table scores 0.
    /// </summary>
    [Theory]
    [InlineData("m4_enemy", 5, 6)]
    [InlineData("m4_enemy", 1, 3)]
    [InlineData("m4_enemy", 12, 9)]
    [InlineData("mini_gun_boss", 1, 50)]
    [InlineData("glock_enemy", 0, 2)]
    [InlineData("unknown_enemy", 1, 0)]
    public void A_kill_scores_the_table_entry_of_its_level_or_the_last_one(string enemy, int level, int expected)
    {
        var table = new KorvathRemoteConfig().leaderBoardRemoteSettings.enemyScores!;
        Assert.Equal(expected, LeaderBoardController.ScoreOf(table.GetValueOrDefault(enemy), level));
    }

    /// <summary>
    /// The first kill (2) is sent at once and opens a five-second window. The next two kills (3 and
    /// 6) are held and leave as one write of 9 when it ends.
    /// </summary>
    [Fact]
    public void Kills_worth_2_3_and_6_within_five_seconds_write_2_at_once_and_9_when_the_window_ends()
    {
        using var run = LeaderBoardRun.Start();
        run.Controller.OnEnemyDeath("glock_enemy", 1);
        run.Controller.OnEnemyDeath("m4_enemy", 1);
        run.Controller.OnEnemyDeath("glock_enemy", 7);
        Assert.True(run.StepUntil(() => run.Server.Writes("POST", BoardPath).Count == 1));
        // Two seconds in, the window is still open, so the held kills must not have been written
        // yet.
        run.StepSeconds(2f);
        Assert.Equal([(2L, 0L)], run.Server.Writes("POST", BoardPath));

        // Brings the total to 5.2 seconds, just past the window.
        run.StepSeconds(3.2f);
        Assert.True(run.StepUntil(() => run.Server.Writes("POST", BoardPath).Count == 2));
        Assert.Equal([(2L, 0L), (9L, 0L)], run.Server.Writes("POST", BoardPath));
        string playerId = LeaderBoardController.player!.Id!;
        // The server adds the writes up, 2 + 9 = 11, so the game must send increments and not
        // running totals.
        Assert.Equal(11, run.Server.Ranked(LeaderBoardRun.Board).Single(r => r.OwnerId == playerId).Score);

        // An unknown enemy writes nothing, and the next kill after the window runs at once.
        run.Controller.OnEnemyDeath("unknown_enemy", 1);
        run.Controller.OnEnemyDeath("kukri_enemy", 1);
        Assert.True(run.StepUntil(() => run.Server.Writes("POST", BoardPath).Count == 3));
        Assert.Equal((1L, 0L), run.Server.Writes("POST", BoardPath)[2]);
    }

    [Fact]
    public void A_running_tournament_takes_the_kill_scores_and_the_leaderboard_gets_none()
    {
        LeaderBoardRemoteSettings settings = LeaderBoardRun.Settings();
        settings.isTournamentActive = true;
        settings.tournamentData = new TournamentData { id = "cup", rewards = [] };
        // Started an hour ago and lasting two days, so it is running when the controller looks for
        // it.
        using var run = LeaderBoardRun.Start(settings, beforeController: r => r.Server.AddTournament("cup", Clock.UtcNow.AddHours(-1), TimeSpan.FromDays(2)));
        bool settled = false;
        void OnSet() => settled = true;
        LeaderBoardController.onHasTournamentSet += OnSet;
        try
        {
            // Checks the flag as well as the event, because Start has already stepped the
            // controller and the event may have fired before the handler was attached.
            Assert.True(run.StepUntil(() => settled || LeaderBoardController.hasTournament));
            Assert.True(run.StepUntil(() => run.Server.Requests.Any(r => r.Path == "/v2/tournament/cup/join")));
            Assert.True(LeaderBoardController.hasTournament);
            Assert.Equal("cup", LeaderBoardController.currentTournament!.Id);

            run.Controller.OnEnemyDeath("m4_enemy", 3);
            Assert.True(run.StepUntil(() => run.Server.Writes("PUT", "/v2/tournament/cup").Count == 1));
            Assert.Equal((3L, 0L), run.Server.Writes("PUT", "/v2/tournament/cup")[0]);
            // Checked after the tournament write has arrived, so the kill has been handled and an
            // empty list means something.
            Assert.Empty(run.Server.Writes("POST", BoardPath));
            // The running tournament is remembered for its reward later.
            Assert.True(run.StepUntil(() => run.Controller.JoinedTournament is not null));
            Assert.Equal("cup", run.Controller.JoinedTournament!.tournamentData.id);
        }
        finally
        {
            LeaderBoardController.onHasTournamentSet -= OnSet;
        }
    }

    /// <summary>
    /// Rewards are listed by rank, first place first: rank 2 takes the second list, 300 coins and 2
    /// tickets.
    /// </summary>
    [Fact]
    public void An_ended_saved_tournament_at_rank_2_opens_the_claim_with_the_second_reward_and_clears_the_save()
    {
        List<List<CurrencyGroup>> rewards =
        [
            [new CurrencyGroup(CurrencyTypes.Ruby, 50)],
            [new CurrencyGroup(CurrencyTypes.Coin, 300), new CurrencyGroup(CurrencyTypes.Ticket, 2)],
            [new CurrencyGroup(CurrencyTypes.Coin, 100)],
        ];
        using var run = LeaderBoardRun.Start(screens: true, beforeController: r =>
        {
            // The player's id is known here because the callback runs after login.
            string me = r.Nakama.Adapter.User!.Id!;
            // Began three days ago and lasted one, so it ended two days ago, matching the saved
            // endTime. Scores of 900, 400 and 10 put the player second.
            r.Server.AddTournament("old_cup", Clock.UtcNow.AddDays(-3), TimeSpan.FromDays(1));
            r.Server.AddRecord("old_cup", "rival-x", "rival", 900);
            r.Server.AddRecord("old_cup", me, "me", 400);
            r.Server.AddRecord("old_cup", "rival-y", "other", 10);
            EngineSaves.Save(LeaderBoardController.Key, new JoinedTournamentData
            {
                tournamentData = new TournamentData { id = "old_cup", rewards = rewards },
                endTime = Clock.UtcNow.AddDays(-2),
            }, LeaderBoardController.FilePath);
        }, settings: WithTournamentSwitch());
        LeaderBoardRewardClaimPopup popup = run.Controller.leaderBoardRewardClaimPopup!;
        Assert.True(run.StepUntil(() => popup.isOpened));
        Assert.Equal([(CurrencyTypes.Coin, 300f), (CurrencyTypes.Ticket, 2f)], popup.Rewards.Select(g => (g.currencyType, g.value)));
        Assert.Null(run.Controller.JoinedTournament);
        Assert.Null(EngineSaves.Load<JoinedTournamentData?>(LeaderBoardController.Key, LeaderBoardController.FilePath, null));
        // The popup has three reward labels and this reward has two groups, so the third label
        // must be inactive; it is read here as an empty string.
        Assert.Equal(["Coin 300", "Ticket 2", ""], popup.rewardGroups.Select(t => t.gameObject.activeSelf ? Plain(t.text) : ""));
    }

    /// <summary>
    /// Turns "&lt;sprite name=Coin&gt;300" into "Coin 300".
    /// </summary>
    private static string Plain(string rewardText) => rewardText.Replace("<sprite name=", "", StringComparison.Ordinal).Replace(">", " ", StringComparison.Ordinal);

    // The claim of an ended tournament is looked for while tournaments are switched on (none runs now).
    private static LeaderBoardRemoteSettings WithTournamentSwitch()
    {
        LeaderBoardRemoteSettings settings = LeaderBoardRun.Settings();
        settings.isTournamentActive = true;
        // No test adds next_cup to the server, so the switch is on without a tournament to join.
        settings.tournamentData = new TournamentData { id = "next_cup", rewards = [] };
        return settings;
    }

    [Fact]
    public void A_failed_login_leaves_the_leaderboard_uninitialised_and_its_button_hidden()
    {
        // A wrong server key makes the login fail. Waiting for initialisation is turned off
        // because it never comes in this run.
        using var run = LeaderBoardRun.Start(screens: true, waitForInit: false,
            config: server => { var c = Sdk.Adapters.Nakama.NakamaRun.ConfigFor(server); c.ServerKey = "not-the-key"; return c; },
            beforeController: r =>
            {
                // These expectations are registered after the login attempt has returned, since
                // beforeController runs only then.
                r.Nakama.Log.ExpectError("Error authenticate device: 401");
                r.Nakama.Log.ExpectError("Nakama client failed with error: ");
                r.Nakama.Log.ExpectError("Failed to initialize adapter: BrevantNakamaAdapter");
            });
        run.StepSeconds(1f);
        Assert.False(LeaderBoardController.isInit);
        Assert.False(run.Controller.leaderBoardScreenButton!.gameObject.activeSelf);
        // Counts requests of every kind, so the kill below may not cause even a failed write.
        int before = run.Server.Requests.Count;
        run.Controller.OnEnemyDeath("m4_enemy", 1);
        run.StepSeconds(0.5f);
        Assert.Equal(before, run.Server.Requests.Count);
    }

    [Fact]
    public void A_restart_of_game_and_server_keeps_the_players_record()
    {
        // Both runs share this folder, which holds the local saves and the server's store file.
        // Because folder and server are passed in, the run does not dispose of them, and the
        // records outlive the first run.
        using var folder = new TempFolder();
        string store = Path.Combine(folder.Path, "server", Korvath.Services.GameServer.LocalGameServer.StoreFileName);
        string me;
        // Usings are released in reverse order, so the game stops before its server does.
        using (var server = new RecordingGameServer(store))
        using (var run = LeaderBoardRun.Start(folder: folder, server: server))
        {
            me = LeaderBoardController.player!.Id!;
            run.Controller.OnEnemyDeath("boom_boss", 1);
            Assert.True(run.StepUntil(() => server.Writes("POST", BoardPath).Count == 1));
        }

        using (var server = new RecordingGameServer(store))
        using (var run = LeaderBoardRun.Start(folder: folder, server: server))
        {
            Assert.Equal(me, LeaderBoardController.player!.Id);
            var list = run.Nakama.Await(run.Controller.GetLeaderBoardRecords());
            Assert.Equal("150", list.OwnerRecords!.Single().Score);
            Assert.Equal("4", list.OwnerRecords!.Single().Rank); // behind rivals of 480, 310 and 205
            // Nine seeded rivals and the player make ten records.
            Assert.Equal(10, list.Records!.Count);
        }
    }
}
