/*
 * Drives the Nakama sample screen, its list scrollers and its row cells as live components inside
 * a test engine host. Two tests log in against a loopback game server through NakamaRun; the
 * others use a bare EngineHost, or none for the plain address check. Objects are built by hand
 * with just the fields a test needs, the host is stepped where start-up has to run, and loads are
 * then awaited or checked as already finished. BuildScreen assembles the whole screen, while
 * Avatars and Cell serve the avatar picking tests.
 */
using BrevantSDK.Core.Adapters.Nakama;
using BrevantSDK.Samples.Scripts.Nakama;
using BrevantSDK.Samples.Scripts.Nakama.Avatar;
using Korvath.Engine;
using Korvath.Engine.UI;
using Korvath.Tests.Sdk.Adapters.Nakama;
using Korvath.Tests.Sdk.Core;

namespace Korvath.Tests.sdk.samples;

public sealed class GameServerSamplesTests
{
    /// <summary>The result of a task that has already finished.</summary>
    private static T Finished<T>(Task<T> task) => task.IsCompletedSuccessfully ? task.Result : throw new InvalidOperationException("The task has not finished.");

    private sealed class Screen
    {
        public NakamaExample Example = null!;
        public PlayerInfo Player = null!;
        /// <summary>
        /// Raised by the avatarSource closure made in BuildScreen, so it counts calls to the
        /// source, not avatars received.
        /// </summary>
        public int AvatarFetches;
    }

    /// <summary>The sample screen with its four tabs, lists without list views, and a counting avatar source.</summary>
    private static Screen BuildScreen(string[]? avatars = null)
    {
        var screen = new Screen();
        var go = new GameObject("NakamaExample");
        // The object stays inactive until every field is filled, so that NakamaExample's start-up
        // does not run on null references. Activating it has to remain the last step of the
        // wiring.
        go.SetActive(false);
        var example = go.AddComponent<NakamaExample>();
        example.btnLeaderboard = new GameObject("Boards").AddComponent<Button>();
        example.btnTournament = new GameObject("Tourneys").AddComponent<Button>();
        example.btnAvatar = new GameObject("Avatars").AddComponent<Button>();
        example.btnNotification = new GameObject("Inbox").AddComponent<Button>();
        example.leaderboardContainer = new GameObject("LeaderboardBody");
        example.tournamentContainer = new GameObject("TournamentBody");
        example.scrollerLeaderboards = new GameObject("Leaderboards").AddComponent<LeaderboardScroller>();
        example.scrollerTournaments = new GameObject("Tournaments").AddComponent<TournamentScroller>();
        example.scrollerNotifications = new GameObject("Notifications").AddComponent<NotificationScroller>();
        example.scrollerAvatar = new GameObject("AvatarList").AddComponent<AvatarScroller>();
        // The closure captures screen, so each call shows up in the object returned to the test.
        // Its task is already completed, which lets a fetch finish without network or frames;
        // without an argument it yields two entries, "a" and "b".
        example.scrollerAvatar.avatarSource = () =>
        {
            screen.AvatarFetches++;
            return Task.FromResult<string[]?>(avatars ?? ["a", "b"]);
        };
        var playerObject = new GameObject("Player");
        screen.Player = playerObject.AddComponent<PlayerInfo>();
        screen.Player.txtId = new GameObject("Id").AddComponent<Text>();
        screen.Player.txtFieldAvatar = new GameObject("Avatar").AddComponent<InputField>();
        example.playerInfo = screen.Player;
        go.SetActive(true);
        screen.Example = example;
        return screen;
    }

    [Fact]
    public void Each_tab_loads_its_list_once_and_the_avatar_tab_fetches_every_time()
    {
        using var folder = new TempFolder();
        using var server = new LoopbackGameServer();
        using var run = NakamaRun.LoggedIn(folder, server);
        // The metadata value is a JSON text inside the JSON reply, hence the double escaping: once
        // the reply is parsed, metadata is the string {"title":"Kills"}, which needs a parse of
        // its own.
        server.ProcedureReplies["GetLeaderboards"] = "{\"leaderboards\":[{\"id\":\"b1\",\"metadata\":\"{\\\"title\\\":\\\"Kills\\\"}\",\"createTime\":\"2026-01-02T00:00:00Z\"}]}";
        server.ProcedureReplies["GetTournaments"] = "{\"tournaments\":[]}";
        Screen screen = BuildScreen();
        // LastLoad is read after the step, because the screen begins its first load once it has
        // started. Awaiting it keeps that load from overlapping with the first click.
        run.Host.Step();
        run.Await(screen.Example.LastLoad);

        var example = screen.Example;
        // Each tab is pressed twice, with the leaderboard button last in the round, so that its
        // body is the one left showing for the checks at the end.
        for (int i = 0; i < 2; i++)
        {
            foreach (var button in new[] { example.btnTournament!, example.btnAvatar!, example.btnNotification!, example.btnLeaderboard! })
            {
                button.onClick.Invoke();
                // The click only starts a load and leaves its task in LastLoad, so each one is
                // awaited before the next button is pressed.
                run.Await(example.LastLoad);
            }
        }

        // One request per procedure after two rounds shows that a second press reuses the list,
        // even the empty tournament list. The avatar source is asked once per round, which makes
        // 2.
        Assert.Single(server.ProcedurePayloads("GetLeaderboards"));
        Assert.Single(server.ProcedurePayloads("GetTournaments"));
        Assert.Equal(2, screen.AvatarFetches);
        Assert.Equal(ScrollerViewState.Loaded, example.scrollerLeaderboards!.State);
        Assert.Equal(1, example.scrollerLeaderboards.GetItemCount());
        Assert.Equal(ScrollerViewState.Loaded, example.scrollerNotifications!.State);
        Assert.Equal(run.Adapter.User!.Id, screen.Player.txtId!.text);
        Assert.True(run.Log.Contains("Nakama user id: " + run.Adapter.User.Id));
        // The last tab pressed shows its body only.
        Assert.True(example.leaderboardContainer!.activeSelf);
        Assert.False(example.tournamentContainer!.activeSelf);
        Assert.False(example.scrollerAvatar!.gameObject.activeSelf);
    }

    [Fact]
    public void Without_a_game_server_the_screen_says_offline_and_asks_nothing()
    {
        using var host = EngineHost.Create();
        Screen screen = BuildScreen();
        host.Step();
        screen.Example.btnTournament!.onClick.Invoke();
        screen.Example.btnAvatar!.onClick.Invoke();
        // Extra frames give a load started by the clicks time to show itself; without them the
        // checks for nothing happening could pass too early.
        host.StepFrames(3);

        Assert.Equal(PlayerInfo.OfflineText, screen.Player.txtId!.text);
        // None, rather than Failed, means the lists never began a load.
        Assert.Equal(ScrollerViewState.None, screen.Example.scrollerLeaderboards!.State);
        Assert.Equal(ScrollerViewState.None, screen.Example.scrollerTournaments!.State);
        Assert.Equal(0, screen.AvatarFetches);
    }

    [Fact]
    public void A_failed_notification_load_returns_false_and_hides_the_loading_object()
    {
        using var host = EngineHost.Create();
        var list = new GameObject("Notifications").AddComponent<NotificationScroller>();
        list.loadingObject = new GameObject("Loading");
        host.Step();

        // No login was made, so the load has to fail. It does so before the call returns, with a
        // false result instead of a faulted task, which is why nothing is awaited.
        Task<bool> load = list.ListNotifications();

        Assert.True(load.IsCompletedSuccessfully);
        Assert.False(Finished(load));
        Assert.Equal(ScrollerViewState.Failed, list.State);
        Assert.False(list.loadingObject.activeSelf);
        // A cast lets any number through the compiler, so the setter itself has to reject values
        // such as 7.
        Assert.Throws<ArgumentOutOfRangeException>(() => list.State = (ScrollerViewState)7);
    }

    /// <summary>
    /// The age is given in the largest unit that fits, rounded down: 90 seconds is 1 minute, 45
    /// days is 1 month and 400 days is 1 year. The unit stays plural even after 1.
    /// </summary>
    [Theory]
    [InlineData(90, "1 minutes ago")]
    [InlineData(20, "20 seconds ago")]
    [InlineData(3 * 3600 + 5, "3 hours ago")]
    [InlineData(400 * 86400, "1 years ago")]
    [InlineData(45 * 86400, "1 months ago")]
    public void A_notification_row_tells_how_long_ago_it_came(int secondsAgo, string text)
    {
        using var host = EngineHost.Create();
        var cell = new GameObject("Cell").AddComponent<NotificationCell>();
        cell.txtCreateDate = new GameObject("Age").AddComponent<Text>();
        // The "o" format writes the instant with its UTC mark, so reading it back does not depend
        // on the culture or time zone of the machine.
        string created = Clock.UtcNow.AddSeconds(-secondsAgo).ToUniversalTime().ToString("o", System.Globalization.CultureInfo.InvariantCulture);

        cell.Configure(new Notification { Id = "n1", CreateTime = created }, 0);

        Assert.Equal(text, cell.txtCreateDate.text);
    }

    [Fact]
    public void A_recycled_notification_row_deletes_once_per_click()
    {
        using var folder = new TempFolder();
        using var server = new LoopbackGameServer();
        using var run = NakamaRun.LoggedIn(folder, server);
        var list = new GameObject("Notifications").AddComponent<NotificationScroller>();
        list.data = new NotificationList { Notifications = [new Notification { Id = "n1" }, new Notification { Id = "n2" }] };
        var cell = new GameObject("Cell").AddComponent<NotificationCell>();
        // One cell is bound to n1 and then twice to n2, as a recycling list would do. If binding
        // piled up delete handlers, a single click would send three requests, one of them for n1.
        list.SetCell(cell, 0);
        list.SetCell(cell, 1);
        list.SetCell(cell, 1);

        cell.OnDeleteClick();
        // The click handler does not wait for the server; LastDelete holds the running request,
        // which must finish before the requests and the log are counted.
        run.Await(list.LastDelete);

        Assert.Single(server.To("/v2/notification"), r => r.Method == "DELETE");
        Assert.Equal(1, run.Log.Count("Notification n2 is deleted successfully"));
    }

    [Fact]
    public void A_leaderboard_without_title_or_description_shows_empty_texts_and_a_null_avatar_is_not_fetched()
    {
        using var host = EngineHost.Create();
        var cell = new GameObject("Cell").AddComponent<LeaderboardCell>();
        cell.txtTitle = new GameObject("Title").AddComponent<Text>();
        cell.txtDescription = new GameObject("Description").AddComponent<Text>();
        // The old text plays the part of what a recycled row still shows, so the empty result
        // proves that Configure overwrites it when the title is missing.
        cell.txtTitle.text = "old";
        cell.Configure(new Leaderboard { Id = "b1" }, 0);
        Assert.Equal(("", ""), (cell.txtTitle.text, cell.txtDescription.text));

        var record = new GameObject("Record").AddComponent<LeaderboardRecordCell>();
        record.imageAvatar = new GameObject("Avatar").AddComponent<Image>();
        record.txtRank = new GameObject("Rank").AddComponent<Text>();
        // AvatarUrl is the four-letter text "null" here, not a null reference. The load must end
        // at once with false and leave the sprite unset.
        record.Configure(new LeaderboardRecord { Rank = "3", AvatarUrl = "null" }, 0);
        Assert.True(record.AvatarLoad.IsCompletedSuccessfully);
        Assert.False(Finished(record.AvatarLoad));
        Assert.Equal("#3", record.txtRank.text);
        Assert.Null(record.imageAvatar.sprite);
    }

    /// <summary>
    /// Only http and https pass. The rooted path is worth its own case, because on Unix systems
    /// .NET parses such a path as an absolute file address, so checking for an absolute address
    /// alone would let it in.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example.com/a.png", true)]
    [InlineData("http://cdn.example.com/a.png", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://cdn.example.com/a.png", false)]
    [InlineData("/local/a.png", false)]
    [InlineData("null", false)]
    [InlineData("", false)]
    public void Avatar_pictures_come_only_from_web_addresses(string url, bool fetched)
    {
        // GetMethod without binding flags finds public methods only, and a null target needs a
        // static one. Renaming IsWebUrl or changing its access therefore breaks this test at run
        // time, not at compile time.
        var method = typeof(LeaderboardCell).Assembly.GetType("BrevantSDK.Samples.Scripts.Nakama.SampleImages")!.GetMethod("IsWebUrl")!;
        Assert.Equal(fetched, (bool)method.Invoke(null, [url])!);
    }

    /// <summary>
    /// Fills a scroller from urls, with current as the address in use, and returns it with a list
    /// that grows on each pick callback. The source is already completed, so the fetch has to be
    /// finished on return and callers need not await anything.
    /// </summary>
    private static (AvatarScroller List, List<AvatarViewModel> Picked) Avatars(EngineHost host, string[] urls, string current)
    {
        var list = new GameObject("Avatars").AddComponent<AvatarScroller>();
        list.avatarSource = () => Task.FromResult<string[]?>(urls);
        host.Step();
        var picked = new List<AvatarViewModel>();
        Task fetch = list.FetchAvatars(current, picked.Add);
        Assert.True(fetch.IsCompletedSuccessfully);
        return (list, picked);
    }

    /// <summary>
    /// Binds a fresh cell to the model at index. As two calls give two separate cells, a selection
    /// can only carry over between them through the scroller and its models.
    /// </summary>
    private static AvatarCell Cell(AvatarScroller list, int index)
    {
        var cell = new GameObject("AvatarCell" + index).AddComponent<AvatarCell>();
        list.SetCell(cell, index);
        return cell;
    }

    [Fact]
    public void With_an_unknown_current_avatar_nothing_is_marked_and_the_first_pick_marks_only_that_one()
    {
        using var host = EngineHost.Create();
        var (list, picked) = Avatars(host, ["a", "b", "c"], "zzz");
        Assert.Null(list.Selected);
        Assert.All(list.data, m => Assert.False(m.IsSelected));

        Cell(list, 1).OnCellClick();

        Assert.Equal([false, true, false], list.data.Select(m => m.IsSelected));
        Assert.Equal(["b"], picked.Select(m => m.Url));
        // The second pick comes through another cell, and the mark has to move from index 1 to
        // index 2 instead of being added to the first.
        Cell(list, 2).OnCellClick();
        Assert.Equal([false, false, true], list.data.Select(m => m.IsSelected));
    }

    [Fact]
    public void Picking_the_selected_avatar_again_calls_nothing()
    {
        using var host = EngineHost.Create();
        var (list, picked) = Avatars(host, ["a", "b"], "b");
        Assert.Equal([false, true], list.data.Select(m => m.IsSelected));

        // Index 1 holds "b", which the fetch has already marked as current, so the click must
        // neither call back nor clear the mark.
        Cell(list, 1).OnCellClick();

        Assert.Empty(picked);
        Assert.Same(list.data[1], list.Selected);
    }

    [Fact]
    public void When_two_avatars_carry_the_current_address_only_the_later_is_marked()
    {
        using var host = EngineHost.Create();
        // The address "x" stands at index 0 and index 2. The later match takes the mark, and
        // Selected must be that same model object, so that the flags and Selected agree.
        var (list, _) = Avatars(host, ["x", "a", "x"], "x");

        Assert.Equal([false, false, true], list.data.Select(m => m.IsSelected));
        Assert.Same(list.data[2], list.Selected);
    }

    [Fact]
    public void A_chosen_avatar_goes_to_the_player_panel()
    {
        using var host = EngineHost.Create();
        var player = new GameObject("Player").AddComponent<PlayerInfo>();
        player.txtFieldAvatar = new GameObject("Avatar").AddComponent<InputField>();
        var user = new User { Id = "u1", Username = "runner", Devices = [] };
        player.Setup(user);
        // Setup has to come first, because SetAvatar writes into the very user object passed there
        // as well as into the input field.
        player.SetAvatar("https://cdn.example.com/b.png");

        Assert.Equal("https://cdn.example.com/b.png", user.AvatarUrl);
        Assert.Equal("https://cdn.example.com/b.png", player.txtFieldAvatar.text);
    }
}
