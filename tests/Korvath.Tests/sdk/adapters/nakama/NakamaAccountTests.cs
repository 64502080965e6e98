/*
 * These tests run the logged-in Nakama adapter against a loopback server and cover account
 * updates, notifications by listing and by push, the socket, and fetching the user. Each one
 * builds a temporary folder, a server and a NakamaRun in that order; they are disposed in reverse,
 * so the server outlives the client that talks to it. The adapter's work moves on as the run steps
 * its engine host, which Await and StepUntil take care of. Results are checked on both sides: in
 * the adapter's user, log and saved tokens, and in the requests the server recorded. Refusals are
 * switched on after login, so the login itself meets a server that answers.
 */
using BrevantNakama;
using BrevantSDK.Core;
using BrevantSDK.Core.Adapters.Nakama;
using BrevantSDK.Core.Utilities;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Tests.Sdk.Core;
using Newtonsoft.Json.Linq;

namespace Korvath.Tests.Sdk.Adapters.Nakama;

public class NakamaAccountTests
{
    [Fact]
    public void UpdateUser_with_only_a_user_name_sends_the_account_in_PascalCase_without_nulls_and_renews_the_session()
    {
        using var folder = new TempFolder();
        using var server = new LoopbackGameServer();
        using var run = NakamaRun.LoggedIn(folder, server);
        User user = run.Adapter.User!;
        // Both tokens are read before the update, because a renewal rewrites the saved session
        // token.
        string authBefore = Preferences.GetString(BrevantNakamaAdapter.AuthTokenKey);
        string refreshBefore = Preferences.GetString(BrevantNakamaAdapter.RefreshTokenKey);

        run.Await(run.Adapter.UpdateUser("hero"));

        string lang = Utils.GetLanguageCode();
        string payload = Assert.Single(server.ProcedurePayloads("UpdateAccount"));
        // The payload is compared as one whole string, so property order counts too. DisplayName
        // and AvatarUrl are missing because they are null. MetadataDict goes out empty, and the
        // account map travels as escaped JSON text in Metadata. The time zone passes through
        // JsonConvert.ToString to get the same quoting and escaping as the serializer's.
        string expected = "{\"Id\":\"" + user.Id + "\",\"Username\":\"hero\",\"Lang\":\"" + lang + "\",\"Location\":\"\",\"Timezone\":"
            + Newtonsoft.Json.JsonConvert.ToString(user.Timezone) + ",\"MetadataDict\":{},\"Metadata\":\"{\\\"lang\\\":\\\"" + lang + "\\\"}\","
            + "\"Online\":false,\"Devices\":[\"" + Brevant.VendorId + "\"]}";
        Assert.Equal(expected, payload);
        // The arguments left out of the call end up as null on the user.
        Assert.Null(user.DisplayName);
        Assert.Null(user.AvatarUrl);
        // The indexer throws for a missing key, so this also shows that the record map holds
        // display_name with a null value.
        Assert.Null(user.MetadataDict[MetadataType.LeaderboardRecord]["display_name"]);
        Assert.Null(user.MetadataDict[MetadataType.TournamentRecord]["avatar_url"]);

        // The session is renewed after the update: refreshed, only the session token rewritten.
        Assert.Single(server.To("/v2/account/session/refresh"));
        Assert.NotEqual(authBefore, Preferences.GetString(BrevantNakamaAdapter.AuthTokenKey));
        Assert.Equal(refreshBefore, Preferences.GetString(BrevantNakamaAdapter.RefreshTokenKey));
    }

    [Fact]
    public void UpdateUser_with_an_avatar_keeps_it_in_the_account_map_and_later_score_writes_carry_the_new_profile()
    {
        using var folder = new TempFolder();
        using var server = new LoopbackGameServer();
        using var run = NakamaRun.LoggedIn(folder, server);
        User user = run.Adapter.User!;

        // The extra map offers a language of its own, "xx", to show that the adapter's language
        // code overwrites it, while the avatar entry is kept.
        run.Await(run.Adapter.UpdateUser("hero", "Hero One", null, new Dictionary<string, object?> { ["avatar"] = "{\"icon\":3}", ["lang"] = "xx" }));
        // The score is sent after the update has finished, since its metadata is expected to come
        // from the rebuilt record map.
        run.Await(run.Adapter.SubmitScoreToLeaderboard(10));

        string lang = Utils.GetLanguageCode();
        Dictionary<string, object?> account = user.MetadataDict[MetadataType.Account];
        Assert.Equal(["avatar", "lang"], account.Keys);
        Assert.Equal("{\"icon\":3}", account["avatar"]);
        // Parsing the payload removes one level of escaping; Metadata is still JSON text, in which
        // the avatar is itself a string of JSON.
        JObject sent = JObject.Parse(Assert.Single(server.ProcedurePayloads("UpdateAccount")));
        Assert.Equal("{\"avatar\":\"{\\\"icon\\\":3}\",\"lang\":\"" + lang + "\"}", (string?)sent["Metadata"]);
        Assert.Equal("Hero One", (string?)sent["DisplayName"]);
        // A property that is absent gives a C# null here, whereas one sent as JSON null would give
        // a token. The account payload leaves the avatar URL out; the score metadata below sends
        // it as an explicit null.
        Assert.Null(sent["AvatarUrl"]);
        // The record's metadata is JSON text inside the JSON body, so it has to be parsed a second
        // time.
        string metadata = (string)JObject.Parse(Assert.Single(server.To("/v2/leaderboard/com.korvath.test_l_weekly")).Body)["metadata"]!;
        Assert.Equal("Hero One", (string?)JObject.Parse(metadata)["display_name"]);
        Assert.Equal(JTokenType.Null, JObject.Parse(metadata)["avatar_url"]!.Type);
    }

    [Fact]
    public void A_refused_account_update_keeps_the_local_changes_and_leaves_the_session_alone()
    {
        using var folder = new TempFolder();
        using var server = new LoopbackGameServer();
        using var run = NakamaRun.LoggedIn(folder, server);
        server.RefuseProcedures = 500;
        run.Log.ExpectError("Error update user: 500:Procedure failed");

        // The refusal doesn't fault the task; it shows only in the log, so a caller can't learn of
        // it from the await.
        run.Await(run.Adapter.UpdateUser("hero", "Hero One", "https://a/1.png"));

        Assert.True(run.Log.Contains("[BrevantSDK]<Nakama> Error update user: 500:Procedure failed", LogLevel.Error));
        // The new values are put on the user whatever the server answers, and they are not rolled
        // back.
        Assert.Equal(("hero", "Hero One", "https://a/1.png"), (run.Adapter.User!.Username, run.Adapter.User.DisplayName, run.Adapter.User.AvatarUrl));
        Assert.Empty(server.To("/v2/account/session/refresh"));
        // The one device login is the run's own, so the refused update led neither to a refresh
        // nor to a new login.
        Assert.Single(server.To("/v2/account/authenticate/device"));
    }

    [Fact]
    public void Listing_keeps_only_this_apps_notifications_with_their_content_parsed_and_the_cursor()
    {
        using var folder = new TempFolder();
        using var server = new LoopbackGameServer();
        server.StoredNotifications.Add(LoopbackGameServer.NotificationJson("n1", "{\"bundle_id\":\"com.korvath.test\",\"reward\":50}", code: 2));
        server.StoredNotifications.Add(LoopbackGameServer.NotificationJson("n2", "{\"bundle_id\":\"com.other.game\"}"));
        server.StoredNotifications.Add(LoopbackGameServer.NotificationJson("n3", "{\"reward\":1}"));
        // This id differs from the app's only in case and is still dropped, so the comparison is
        // case-sensitive.
        server.StoredNotifications.Add(LoopbackGameServer.NotificationJson("n4", "{\"bundle_id\":\"COM.KORVATH.TEST\"}"));
        using var run = NakamaRun.LoggedIn(folder, server);

        NotificationList list = run.Await(run.Adapter.ListNotifications(cursor: "page-1"));

        Notification kept = Assert.Single(list.Notifications);
        Assert.Equal(("n1", NotificationCode.EarnedReward, "subject", true), (kept.Id, kept.Code, kept.Subject, kept.Persistent));
        Assert.Equal(50L, kept.ContentDict!["reward"]);
        Assert.Equal(new DateTime(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc), kept.CreateUtcTime);
        Assert.Equal("next-page", list.CacheableCursor);
        // The filter runs on the client: the server returns all four notifications, and the
        // request carries only a limit and a cursor.
        LoopbackGameServer.Received request = Assert.Single(server.To("/v2/notification"));
        Assert.Contains("limit=100", request.Query, StringComparison.Ordinal);
        Assert.Contains("cacheable_cursor=page-1", request.Query, StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows sit on both sides of the limit: 101 is cut to 100 with a warning, 100 passes
    /// unchanged without one, and 5 shows that small requests aren't raised.
    /// </summary>
    [Theory]
    [InlineData(250, 100, true)]
    [InlineData(101, 100, true)]
    [InlineData(100, 100, false)]
    [InlineData(5, 5, false)]
    public void Listing_asks_for_at_most_one_hundred_and_warns_once_when_asked_for_more(int asked, int sent, bool warns)
    {
        using var folder = new TempFolder();
        using var server = new LoopbackGameServer();
        using var run = NakamaRun.LoggedIn(folder, server);

        run.Await(run.Adapter.ListNotifications(asked));

        // The trailing "&" ends the number, so "limit=5" can't be satisfied by a value such as 50.
        Assert.Contains("limit=" + sent + "&", Assert.Single(server.To("/v2/notification")).Query, StringComparison.Ordinal);
        Assert.Equal(warns ? 1 : 0, run.Log.Count("List notification limit should not be greater than 100 at a time"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Deleting_notifications_sends_the_ids_and_reports_whether_the_server_took_them(bool refuse)
    {
        using var folder = new TempFolder();
        using var server = new LoopbackGameServer();
        using var run = NakamaRun.LoggedIn(folder, server);
        // When refusing, the server answers 500 for any method on this path; otherwise the delete
        // goes on to the local server's normal handling.
        server.RefuseNotifications = refuse;
        if (refuse)
            run.Log.ExpectError("Error delete notification: 500:Notifications unavailable");

        bool deleted = run.Await(run.Adapter.DeleteNotifications(["n1", "n2"]));

        Assert.Equal(!refuse, deleted);
        // The request is recorded in both cases, so the false result comes from the server's
        // answer and not from a call that was never made.
        LoopbackGameServer.Received request = Assert.Single(server.To("/v2/notification"));
        Assert.Equal("DELETE", request.Method);
        // Each id becomes its own "ids" parameter, in the order given.
        Assert.Contains("ids=n1&ids=n2", request.Query, StringComparison.Ordinal);
    }

    [Fact]
    public void A_refused_listing_gives_an_empty_list_and_a_log_line()
    {
        using var folder = new TempFolder();
        using var server = new LoopbackGameServer();
        using var run = NakamaRun.LoggedIn(folder, server);
        server.RefuseNotifications = true;
        run.Log.ExpectError("Error list notification: 500:Notifications unavailable");

        NotificationList list = run.Await(run.Adapter.ListNotifications());

        // The list object itself is returned, but its Notifications is null rather than an empty
        // collection, so callers must check it before looping.
        Assert.Equal((null, null), (list.CacheableCursor, list.Notifications));
    }

    [Fact]
    public void A_pushed_notification_of_this_app_reaches_subscribers_on_the_main_thread_and_others_are_dropped()
    {
        using var folder = new TempFolder();
        using var server = new LoopbackGameServer();
        var received = new List<(Notification Notification, bool OnMainThread)>();
        // The thread is noted inside the handler, since it can't be told afterwards.
        Action<Notification> handler = n => received.Add((n, MainThread.IsMainThread));
        using var run = NakamaRun.LoggedIn(folder, server);
        run.Adapter.OnReceivedNotification += handler;

        // One notification names another app, one names none and the last names this app; only the
        // last should reach the handler.
        server.Push(LoopbackGameServer.NotificationJson("p1", "{\"bundle_id\":\"com.other.game\"}"));
        server.Push(LoopbackGameServer.NotificationJson("p2", "{\"reward\":7}"));
        server.Push(LoopbackGameServer.NotificationJson("p3", "{\"bundle_id\":\"com.korvath.test\",\"reward\":9}", code: 3));
        // The content is logged for dropped notifications as well, so three log lines prove that
        // all three arrived. Without this wait, a late one could pass for a dropped one.
        Assert.True(run.StepUntil(() => run.Log.Count("Notification content: ") >= 3));
        // The extra frames give a wrongly accepted notification time to reach the handler before
        // the count is checked.
        run.Host.StepFrames(3);

        (Notification notification, bool onMainThread) = Assert.Single(received);
        Assert.True(onMainThread);
        Assert.Equal(("p3", NotificationCode.TournamentEnd), (notification.Id, notification.Code));
        Assert.Equal(9L, notification.ContentDict!["reward"]);
        Assert.True(run.Log.Contains("Notification content: {\"bundle_id\":\"com.other.game\"}"));
        Assert.True(run.Log.Contains("[BrevantSDK]<Nakama> Received: "));

        run.Adapter.OnReceivedNotification -= handler;
        server.Push(LoopbackGameServer.NotificationJson("p4", "{\"bundle_id\":\"com.korvath.test\"}"));
        // The count includes the three earlier lines, so 4 means that the push after unsubscribing
        // has been received, and the unchanged list then shows that nobody was called.
        Assert.True(run.StepUntil(() => run.Log.Count("Notification content: ") >= 4));
        run.Host.StepFrames(2);
        Assert.Single(received);
    }

    [Fact]
    public void A_subscriber_that_throws_is_logged_and_the_game_goes_on()
    {
        using var folder = new TempFolder();
        using var server = new LoopbackGameServer();
        using var run = NakamaRun.LoggedIn(folder, server);
        run.Log.ExpectError("subscriber failed");
        int calls = 0;
        // The counter goes up before the throw, so the test can see that the handler was reached.
        run.Adapter.OnReceivedNotification += _ =>
        {
            calls++;
            throw new InvalidOperationException("subscriber failed");
        };

        server.Push(LoopbackGameServer.NotificationJson("p1", "{\"bundle_id\":\"com.korvath.test\"}"));
        Assert.True(run.StepUntil(() => calls > 0));
        // The frame is read after the failure; two more steps must raise it by exactly 2, which
        // shows that the loop survived the exception.
        int frame = Time.frameCount;
        run.Host.StepFrames(2);

        // The failed notification is not delivered a second time.
        Assert.Equal(1, calls);
        Assert.Equal(frame + 2, Time.frameCount);
        Assert.True(run.Log.Contains("subscriber failed", LogLevel.Error));
    }

    [Fact]
    public void A_second_socket_replaces_the_first_so_a_push_arrives_once()
    {
        using var folder = new TempFolder();
        using var server = new LoopbackGameServer();
        using var run = NakamaRun.LoggedIn(folder, server);
        int calls = 0;
        run.Adapter.OnReceivedNotification += _ => calls++;

        // Login has already opened one socket, so this call makes the second, as the count of 2
        // below confirms.
        Assert.True(run.Await(run.Adapter.ConnectSocket()));
        // A push goes to every connected client, so the test waits for the client to close the
        // first socket before pushing.
        Assert.True(run.StepUntil(() => server.SocketClosedByClient == 1));
        server.Push(LoopbackGameServer.NotificationJson("p1", "{\"bundle_id\":\"com.korvath.test\"}"));
        Assert.True(run.StepUntil(() => calls > 0));
        run.Host.StepFrames(3);

        Assert.Equal(2, server.SocketConnections);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void UpdateUser_for_a_user_without_a_device_id_fails_its_task_after_sending_the_update()
    {
        using var folder = new TempFolder();
        using var server = new LoopbackGameServer();
        using var run = NakamaRun.LoggedIn(folder, server);
        // The device list is emptied only after login, which needs the device id itself.
        run.Adapter.User!.Devices = [];

        // The task is kept and stepped to its end instead of going through Await, so that its
        // exception can be examined. Task.Exception is an AggregateException, hence InnerException
        // below.
        Task update = run.Adapter.UpdateUser("hero");
        Assert.True(run.StepUntil(() => update.IsCompleted));

        Assert.IsType<InvalidOperationException>(update.Exception!.InnerException);
        // The account update has already reached the server when the task fails, so a failed task
        // doesn't mean that nothing was changed there; only the session renewal is missing.
        Assert.Single(server.ProcedurePayloads("UpdateAccount"));
        Assert.Empty(server.To("/v2/account/session/refresh"));
    }

    [Fact]
    public void A_refused_account_fetch_stands_in_a_local_user_from_the_session_and_the_device()
    {
        using var folder = new TempFolder();
        using var server = new LoopbackGameServer();
        using var run = NakamaRun.LoggedIn(folder, server);
        // The account call carries a token the server no longer knows once it forgets its sessions.
        server.ForgetSessions();
        run.Log.ExpectError("Error fetch user: 401:Auth token invalid");

        User user = run.Await(run.Adapter.FetchUser())!;

        Assert.Equal(run.Adapter.User!.Id, user.Id);
        Assert.Equal(run.Adapter.User.Username, user.Username);
        // The server supplied no account, so the device list is filled with this device's vendor
        // id and the language comes from the local setting.
        Assert.Equal([Brevant.VendorId], user.Devices!);
        Assert.Equal(Utils.GetLanguageCode(), user.MetadataDict[MetadataType.Account]["lang"]);
        Assert.NotSame(run.Adapter.User, user);
    }
}
