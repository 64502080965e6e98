using _Game.Scripts.Scripts_Korvath.LeaderBoard;
using Korvath.Engine;
using Korvath.Engine.UI;

namespace Korvath.Tests.game.meta;

public sealed class LeaderBoardPanelTests
{
    // The server seeds nine rivals scoring 480, 310, 205, 120, 64, 40, 25, 12 and 5.
    [Theory]
    [InlineData(1000, 1, PlayerLeaderBoardDirections.Top)]
    [InlineData(100, 5, PlayerLeaderBoardDirections.Middle)]
    [InlineData(0, 10, PlayerLeaderBoardDirections.Bottom)]
    public void The_panel_pins_the_players_row_top_middle_or_bottom_by_rank(int score, int rank, PlayerLeaderBoardDirections expected)
    {
        using var run = LeaderBoardRun.Start(screens: true);
        LeaderBoardPanel panel = OpenWhenWritten(run, score);

        Assert.Equal(expected, panel.Direction);
        Assert.Equal(expected == PlayerLeaderBoardDirections.Top, panel.topPlayerCell!.gameObject.activeSelf);
        Assert.Equal(expected == PlayerLeaderBoardDirections.Bottom, panel.bottomPlayerCell!.gameObject.activeSelf);
        Assert.Equal(rank.ToString(), panel.bottomPlayerCell.rankText!.text);
        Assert.Equal("Player 1", panel.bottomPlayerCell.nameText!.text);
        Assert.Equal(10, panel.records.Count);

        // The list's rows show the records in rank order, the player's highlighted.
        LeaderBoardCell first = Rows(panel).First(c => c.index == 0);
        Assert.Equal("1", first.rankText!.text);
        Assert.Equal(rank == 1 ? "Player 1" : "Vexa", first.nameText!.text);
        Assert.All(Rows(panel), c => Assert.Equal(c.isPlayer, c.rank == rank));
    }

    [Fact]
    public void Scrolling_the_players_row_into_view_takes_the_pinned_row_away()
    {
        using var run = LeaderBoardRun.Start(screens: true);
        LeaderBoardPanel panel = OpenWhenWritten(run, 0);
        Assert.Equal(PlayerLeaderBoardDirections.Bottom, panel.Direction);
        // At the top of a list longer than its window only the mark of more rows below shows.
        Assert.False(panel.topScrollImage!.gameObject.activeSelf);
        Assert.True(panel.bottomScrollImage!.gameObject.activeSelf);
        panel.ScrollToPlayer();
        // The list glides there: part of the way after a frame, in view when the scroll ends.
        Assert.True(panel.IsScrolling);
        run.Host.Step();
        Assert.Equal(PlayerLeaderBoardDirections.Bottom, panel.Direction);
        Assert.True(run.StepUntil(() => !panel.IsScrolling));
        Assert.Equal(PlayerLeaderBoardDirections.Middle, panel.Direction);
        Assert.True(panel.topScrollImage.gameObject.activeSelf);
        Assert.False(panel.bottomScrollImage.gameObject.activeSelf);
        Assert.False(panel.bottomPlayerCell!.gameObject.activeSelf);
    }

    [Fact]
    public void A_press_on_a_row_stops_a_running_scroll_where_it_stands()
    {
        using var run = LeaderBoardRun.Start(screens: true);
        LeaderBoardPanel panel = OpenWhenWritten(run, 0);
        panel.ScrollToPlayer();
        run.Host.Step();
        float stopped = panel.list!.ScrollPosition;
        Assert.True(stopped > 0f);
        Rows(panel).First().GetComponent<LeaderBoardScrollKiller>()!.OnPointerDown(new PointerEventData(0));
        Assert.False(panel.IsScrolling);
        run.StepSeconds(1.5f);
        Assert.Equal(stopped, panel.list.ScrollPosition);
        Assert.Equal(PlayerLeaderBoardDirections.Bottom, panel.Direction);
        // The next press on the player's row scrolls again.
        panel.ScrollToPlayer();
        Assert.True(panel.IsScrolling);
    }

    [Fact]
    public void Other_players_names_are_drawn_as_plain_cleaned_text()
    {
        using var run = LeaderBoardRun.Start(screens: true, beforeController: r =>
            r.Server.AddRecord(LeaderBoardRun.Board, "rival-z", "z", 9000,
                "{\"avatar\":\"{\\\"display_name\\\":\\\"<color=red>Boss</color>\\\\u0007 of everyone on this server\\\",\\\"icon_type\\\":2,\\\"frame_type\\\":1}\"}"));
        LeaderBoardPanel panel = OpenWhenWritten(run, 0);
        LeaderBoardCell top = Rows(panel).First(c => c.index == 0);
        Assert.False(top.nameText!.richText);
        Assert.StartsWith("<color=red>Boss", top.nameText.text, StringComparison.Ordinal);
        Assert.DoesNotContain('\u0007', top.nameText.text);
        Assert.True(top.nameText.text.Length <= _Game.Scripts.Scripts_Korvath.ProfileCustomization.ProfileUIData.MaxDisplayNameLength);
    }

    [Fact]
    public void A_server_that_goes_down_mid_game_leaves_the_game_playing_and_the_board_saying_it_is_offline()
    {
        using var run = LeaderBoardRun.Start(screens: true);
        // The adapter logs every call that finds nobody there (a call in flight as the server stops may get a refusal).
        run.Nakama.Log.ExpectError("Error submit score leaderboard: ");
        run.Nakama.Log.ExpectError("Error list leaderboard records: ");
        run.Nakama.Log.ExpectError("Error update user: ");
        run.Nakama.Log.ExpectError("Error authenticating: ");
        run.TakeServerDown();

        run.Controller.OnEnemyDeath("m4_enemy", 1);
        LeaderBoardPanel panel = run.Controller.leaderBoardPanel!;
        panel.Open();
        Assert.True(run.StepUntil(() => panel.IsLoaded));
        Assert.True(panel.IsOffline);
        Assert.True(LeaderBoardController.isOffline);
        Assert.Equal(LeaderBoardPanel.OfflineText, panel.statusText!.text);
        Assert.True(panel.statusText.gameObject.activeSelf);
        Assert.Empty(panel.records);

        // Frames keep coming and later kills are taken without a hang.
        int frame = Time.frameCount;
        run.Controller.OnEnemyDeath("m4_enemy", 1);
        run.StepSeconds(6f);
        Assert.True(Time.frameCount > frame + 300);
        Assert.True(panel.isOpened);
    }

    private static IEnumerable<LeaderBoardCell> Rows(LeaderBoardPanel panel) =>
        panel.list!.cells.OfType<LeaderBoardCell>();

    [Fact]
    public void On_a_first_start_the_board_opened_before_the_players_record_is_written_shows_the_player_once_it_is()
    {
        using var run = LeaderBoardRun.Start(screens: true);
        string me = LeaderBoardController.player!.Id!;
        LeaderBoardPanel panel = run.Controller.leaderBoardPanel!;
        // Opened at once on a fresh account: the list comes back before the profile's first push has written
        // the player's record.
        panel.Open();
        Assert.True(run.StepUntil(() => panel.IsLoaded));
        Assert.DoesNotContain(panel.records, r => r.OwnerId == me);
        Assert.False(panel.bottomPlayerCell!.gameObject.activeSelf);

        // The record lands and the open panel shows the player, pinned at the bottom at rank 10, without a reopening.
        Assert.True(run.StepUntil(() => panel.records.Exists(r => r.OwnerId == me)));
        Assert.True(run.StepUntil(() => panel.IsLoaded));
        run.Host.Step();
        Assert.Equal(PlayerLeaderBoardDirections.Bottom, panel.Direction);
        Assert.True(panel.bottomPlayerCell.gameObject.activeSelf);
        Assert.Equal("10", panel.bottomPlayerCell.rankText!.text);
    }

    /// <summary>Writes the player's score, waits for the profile push, opens the panel and waits for its records.</summary>
    private static LeaderBoardPanel OpenWhenWritten(LeaderBoardRun run, int score)
    {
        string me = LeaderBoardController.player!.Id!;
        // The profile's first push writes the player's record (score 0) with the "avatar" metadata.
        Assert.True(run.StepUntil(() => run.Server.Ranked(LeaderBoardRun.Board).Any(r => r.OwnerId == me && r.Metadata.Contains("avatar", StringComparison.Ordinal))));
        if (score > 0)
            run.Server.AddRecord(LeaderBoardRun.Board, me, "player1", score);
        LeaderBoardPanel panel = run.Controller.leaderBoardPanel!;
        panel.Open();
        Assert.True(run.StepUntil(() => panel.IsLoaded));
        run.Host.Step();
        return panel;
    }
}
