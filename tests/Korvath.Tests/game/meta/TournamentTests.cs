using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.LeaderBoard;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Engine.Scenes;
using Korvath.Services.GameServer;
using Korvath.Tests.Sdk.Adapters.Nakama;
using Korvath.Tests.Sdk.Core;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Korvath.Tests.game.meta;

/// <summary>
/// The weekly tournament of the local game server, played in Level1 as a player meets it: the remote values
/// switch it on, the server runs it, kills score in it, it ends, and its reward reaches the wallet once.
/// </summary>
public sealed class TournamentTests
{
    private const string Cup = "com.korvath.test_t_weekly";

    // Today's date: the game-server client checks its tokens against the system's clock.
    private static readonly DateTime Today = Clock.SystemUtcNow.Date;

    private static readonly List<CurrencyGroup> FirstPrize = [new(CurrencyTypes.Ruby, 150), new(CurrencyTypes.Ticket, 10)];

    [Fact]
    public void The_remote_tournament_is_joined_scored_by_kills_ended_and_paid_once_even_after_a_quit_with_the_claim_open()
    {
        using var folder = new TempFolder();
        string values = Path.Combine(folder.Path, "remote-config.json");
        File.WriteAllText(values, new JObject { ["leader_board_remote_settings"] = JObject.FromObject(Settings()) }.ToString(Formatting.None));
        Assert.Equal(Cup, EmbeddedGameServer.TournamentOf(values));
        var clock = new MovableClock(Today);
        Clock.Set(clock.Now);
        _ = EmbeddedGameServer.Start(folder.Path, values);
        // The server a run asks for first is the one started for it, once its start is over.
        using LocalGameServer server = LocalGameServer.Embedded!;
        try
        {
            string me;
            float rubies;
            using (Level1Game game = Level1Game.Start(folder, clock))
            {
                Assert.True(game.Nakama.StepUntil(() => LeaderBoardController.hasTournament));
                Assert.True(game.Nakama.StepUntil(() => game.Controller.JoinedTournament is not null));
                me = LeaderBoardController.player!.Id!;
                Assert.Equal(Cup, LeaderBoardController.currentTournament!.Id);
                Assert.Equal(Today + EmbeddedGameServer.TournamentLength, LeaderBoardController.currentTournament.EndDateUtc, TimeSpan.FromSeconds(5));

                Korvath.Tests.game.combat.enemies.KillScoreTests.KillAGrunt(game.Nakama);
                Assert.True(game.Nakama.StepUntil(() => Score(server, me) == 7));
                Assert.DoesNotContain(server.Ranked(LeaderBoardRun.Board), r => r.OwnerId == me && r.Score > 0);
                rubies = Rubies();
            }

            // The week is over: the next start finds the next period running and the ended one's rank rewarded.
            clock.Jump(EmbeddedGameServer.TournamentLength + TimeSpan.FromHours(2));
            using (Level1Game game = Level1Game.Start(folder, clock))
            {
                LeaderBoardRewardClaimPopup popup = game.Controller.leaderBoardRewardClaimPopup!;
                Assert.True(game.Nakama.StepUntil(() => popup.isOpened));
                Assert.Equal(FirstPrize.Select(g => (g.currencyType, g.value)), popup.Rewards.Select(g => (g.currencyType, g.value)));
                Assert.True(LeaderBoardController.hasTournament);
                Assert.True(LeaderBoardController.currentTournament!.EndDateUtc > clock.Now());
                Assert.Equal(0, Score(server, me));
                Assert.Equal(9, server.Ranked(Cup).Count);
                Assert.Equal(rubies, Rubies());
                // Quit with the popup open and untouched: the reward is still owed.
            }

            using (Level1Game game = Level1Game.Start(folder, clock))
            {
                LeaderBoardRewardClaimPopup popup = game.Controller.leaderBoardRewardClaimPopup!;
                Assert.True(game.Nakama.StepUntil(() => popup.isOpened));
                Assert.Equal(rubies, Rubies());
                game.Nakama.Host.Input.PressTouch(new Vector2(300f, 300f));
                Assert.True(game.Nakama.StepUntil(() => !popup.isOpened));
                game.Nakama.Host.Input.ReleaseTouch();
                Assert.Equal(rubies + 150f, Rubies());
                Assert.Null(game.Controller.PendingReward);
            }

            using (Level1Game game = Level1Game.Start(folder, clock))
            {
                Assert.True(game.Nakama.StepUntil(() => game.Controller.JoinedTournament is { } joined && joined.endTime > clock.Now()));
                game.Nakama.Host.StepSeconds(2f);
                Assert.False(game.Controller.leaderBoardRewardClaimPopup!.isOpened);
                Assert.Equal(rubies + 150f, Rubies());
            }
        }
        finally
        {
            server.Dispose();
            Clock.Set((Func<DateTime>?)null);
        }
    }

    // The wallet's rubies, to the whole ruby.
    private static float Rubies()
    {
        float n = 0f;
        while (CurrencyManager.HasCurrency(CurrencyTypes.Ruby, n + 1f))
            n++;
        return n;
    }

    private static long Score(LocalGameServer server, string me) =>
        server.Ranked(Cup).Where(r => r.OwnerId == me).Select(r => r.Score).DefaultIfEmpty(0).Single();

    internal static LeaderBoardRemoteSettings Settings()
    {
        LeaderBoardRemoteSettings settings = LeaderBoardRun.Settings();
        settings.enemyScores = new Dictionary<string, List<int>> { ["enemy_grunt"] = [7] };
        settings.isTournamentActive = true;
        // A prize for each of the first ten ranks: the seeded rivals' 480 to 5 points put a 7-point player ninth.
        settings.tournamentData = new TournamentData { id = Cup, rewards = [.. Enumerable.Repeat(FirstPrize, 10)] };
        return settings;
    }

    /// <summary>The wall clock of these runs: a fixed date moved on by the frames and by jumps.</summary>
    private sealed class MovableClock(DateTime start)
    {
        private TimeSpan _jumped;

        public DateTime Now() => start + _jumped + TimeSpan.FromSeconds(Time.RealtimeSinceStartupAsDouble);

        public void Jump(TimeSpan by) => _jumped += by;
    }

    /// <summary>Level1 with the managers on the embedded game server, its leaderboard settings as the remote values give them.</summary>
    private sealed class Level1Game : IDisposable
    {
        private Level1Game(NakamaRun nakama) => Nakama = nakama;

        public NakamaRun Nakama { get; }

        public LeaderBoardController Controller => LeaderBoardController.Instance!;

        public static Level1Game Start(TempFolder folder, MovableClock clock)
        {
            var nakama = new NakamaRun(folder.Path, TimeSpan.FromSeconds(2), [KorvathScenes.Definitions[1], KorvathScenes.Definitions[2]]);
            try
            {
                Clock.Set(clock.Now);
                RemoteManager remote = RemoteManager.Instance!;
                remote.KorvathRemoteConfig ??= new KorvathRemoteConfig();
                remote.KorvathRemoteConfig.leaderBoardRemoteSettings = Settings();
                Assert.True(nakama.Start(new BrevantSDK.Core.DataModels.NakamaConfig { IsEnabled = true }).Success);
                AsyncOperation load = SceneManager.LoadSceneAsync(1, LoadSceneMode.Additive);
                Assert.True(nakama.StepUntil(() => load.isDone));
                SceneManager.SetActiveScene(SceneManager.GetSceneByName(KorvathScenes.Level1Name));
                Assert.True(nakama.StepUntil(() => LeaderBoardController.isInit));
                return new Level1Game(nakama);
            }
            catch
            {
                nakama.Dispose();
                throw;
            }
        }

        public void Dispose()
        {
            Application.Quit();
            Nakama.Dispose();
        }
    }
}
