/*
 * These tests cover the step from the game server's API objects to the SDK's own records, without
 * a server. The private fakes implement the client library's interfaces with fixed values, and
 * DataTransformer turns them into tournaments and notifications, optionally filtered by bundle id.
 * Other tests set properties on LeaderboardRecord, Notification and User directly, because
 * assigning their JSON text also updates the parsed maps behind them. Much of what is checked is
 * which source wins when a text, a field and a map disagree.
 */
using BrevantNakama;
using BrevantSDK.Core.Adapters.Nakama;
using Korvath.Engine;
using Nakama;

namespace Korvath.Tests.Sdk.Adapters.Nakama;

public sealed class GameServerRecordsTests
{
    /// <summary>
    /// Code 2 is what the tests expect to become NotificationCode.EarnedReward. Content may be null
    /// here although the interface declares it non-null; the "!" only silences the compiler.
    /// </summary>
    private sealed class FakeNotification(string id, string? content) : IApiNotification
    {
        public int Code => 2;

        public string Content => content!;

        public string CreateTime => "2026-01-02T03:04:05Z";

        public string Id => id;

        public bool Persistent => true;

        public string SenderId => "server";

        public string Subject => "reward";
    }

    private sealed class FakeNotificationList(params IApiNotification[] items) : IApiNotificationList
    {
        public string CacheableCursor => "next";

        public IEnumerable<IApiNotification> Notifications => items;
    }

    /// <summary>
    /// Several values disagree on purpose: EndTime doesn't match start plus duration, and Title
    /// differs from the title inside Metadata, so a test can tell which one was used.
    /// </summary>
    private sealed class FakeTournament(string id, string start, int duration) : IApiTournament
    {
        public bool Authoritative => true;

        public bool CanEnter => true;

        public int Category => 1;

        public string CreateTime => "";

        public string Description => "d";

        public int Duration => duration;

        public int EndActive => 0;

        public string EndTime => "2030-01-01T00:00:00Z";

        public string Id => id;

        public bool JoinRequired => false;

        public int MaxNumScore => 3;

        public int MaxSize => 100;

        public string Metadata => "{\"title\":\"Weekly cup\"}";

        public int NextReset => 0;

        public ApiOperator Operator => default;

        public int PrevReset => 0;

        public int Size => 5;

        public int SortOrder => 0;

        public int StartActive => 0;

        public string StartTime => start;

        public string Title => "t";
    }

    private sealed class FakeTournamentList(params IApiTournament[] items) : IApiTournamentList
    {
        public string Cursor => "c";

        public IEnumerable<IApiTournament> Tournaments => items;
    }

    [Fact]
    public void Record_metadata_fills_the_cached_entries_it_has()
    {
        var record = new LeaderboardRecord { Metadata = "{\"avatar_url\":\"https://a/1.png\",\"display_name\":\"Ada\"}" };
        Assert.Equal("https://a/1.png", record.AvatarUrl);
        Assert.Equal("Ada", record.DisplayName);
        // Keys missing from the metadata read as null rather than throwing.
        Assert.Null(record.Country);
        Assert.Null(record.Lang);

        // The map is changed after parsing and Country follows, so the property reads the map at
        // each call instead of keeping a value from the time Metadata was set.
        record.MetadataDict!["country"] = "TR";
        Assert.Equal("TR", record.Country);
    }

    [Fact]
    public void An_empty_record_metadata_text_is_stored_and_nothing_else_happens()
    {
        var record = new LeaderboardRecord { Metadata = "" };
        Assert.Equal("", record.Metadata);
        // Empty text leaves the map null, not empty, so code that uses MetadataDict must allow for
        // null.
        Assert.Null(record.MetadataDict);
        Assert.Null(record.AvatarUrl);
    }

    [Fact]
    public void A_tournament_ends_one_duration_after_its_start_whatever_its_end_text_says()
    {
        Tournament tournament = DataTransformer.Transform(new FakeTournament("com.olvo.korvath.weekly", "2026-03-01T10:00:00Z", 3600));
        // 10:00:00 plus 3600 seconds gives 11:00:00 UTC, while the fake's end text says 2030.
        Assert.Equal(new DateTime(2026, 3, 1, 11, 0, 0, DateTimeKind.Utc), tournament.EndDateUtc);
        Assert.Equal(DateTimeKind.Utc, tournament.StartDateUtc.Kind);
        // The fake's creation time is an empty string, which becomes DateTime.MinValue instead of
        // an error.
        Assert.Equal(DateTime.MinValue, tournament.CreateDateUtc);
        // Title and description come from the metadata JSON: it holds "Weekly cup" but no
        // description, so the fake's own "t" and "d" are ignored.
        Assert.Equal("Weekly cup", tournament.GetTitle());
        Assert.Null(tournament.GetDescription());
    }

    [Fact]
    public void Only_tournaments_of_this_app_pass_the_bundle_filter()
    {
        var list = new FakeTournamentList(
            new FakeTournament("com.olvo.korvath.weekly", "", 60),
            new FakeTournament("com.other.game.weekly", "", 60));
        // Without a bundle id nothing is filtered out, and an empty start time doesn't stop the
        // conversion.
        Assert.Equal(2, DataTransformer.Transform(list).Tournaments.Count);
        TournamentList mine = DataTransformer.Transform(list, "com.olvo.korvath");
        Assert.Equal("com.olvo.korvath.weekly", Assert.Single(mine.Tournaments).Id);
        Assert.Equal("c", mine.Cursor);
    }

    [Fact]
    public void Notifications_are_kept_only_for_this_apps_bundle_id()
    {
        using var host = EngineHost.Create();
        // The three cases are a matching bundle_id, another app's, and none at all; a notification
        // without the key is dropped like a foreign one.
        var list = new FakeNotificationList(
            new FakeNotification("mine", "{\"bundle_id\":\"com.olvo.korvath\",\"amount\":5}"),
            new FakeNotification("other", "{\"bundle_id\":\"com.other\"}"),
            new FakeNotification("none", "{\"amount\":1}"));

        NotificationList kept = DataTransformer.Transform(list, "com.olvo.korvath");

        Notification n = Assert.Single(kept.Notifications);
        Assert.Equal("mine", n.Id);
        Assert.Equal(NotificationCode.EarnedReward, n.Code);
        // JSON integers are parsed as long, so comparing with an int 5 would fail here.
        Assert.Equal(5L, n.ContentDict!["amount"]);
        Assert.Equal(new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc), n.CreateUtcTime);
        Assert.Equal("next", kept.CacheableCursor);
    }

    [Fact]
    public void Unreadable_content_is_logged_and_keeps_the_previous_map()
    {
        using var host = EngineHost.Create();
        host.Log.ExpectError("Exception msg:");
        host.Log.ExpectError("JsonReaderException");
        var n = new Notification { Content = "{\"bundle_id\":\"a\"}" };
        // The text is replaced even though parsing fails, while the map from the first assignment
        // stays. Content and BundleId therefore describe different texts from here on.
        n.Content = "{not json";
        Assert.Equal("{not json", n.Content);
        Assert.Equal("a", n.BundleId);
    }

    [Fact]
    public void The_user_maps_are_rebuilt_from_the_users_fields_not_from_the_metadata_text()
    {
        using var host = EngineHost.Create();
        var user = new User("u1", "ada", "device-1", "de", "DE", "UTC+1");
        Assert.Equal(["device-1"], user.Devices!);
        Assert.Equal("", user.MetadataDict[MetadataType.LeaderboardRecord]["display_name"]);
        Assert.Equal("de", user.MetadataDict[MetadataType.Account]["lang"]);
        // The account map starts with the language only; the display name and country belong to
        // the record maps.
        Assert.Single(user.MetadataDict[MetadataType.Account]);

        // Setting a field alone doesn't touch the maps, so the tournament map still holds the
        // empty name.
        user.DisplayName = "Ada L.";
        Assert.Equal("", user.MetadataDict[MetadataType.TournamentRecord]["display_name"]);

        // Assigning Metadata is what triggers the rebuild, and it takes the current fields: "Ada
        // L." beats "Server Name", and "extra" is not carried over.
        user.Metadata = "{\"display_name\":\"Server Name\",\"extra\":1}";
        Assert.Equal("Ada L.", user.MetadataDict[MetadataType.LeaderboardRecord]["display_name"]);
        Assert.Equal("DE", user.MetadataDict[MetadataType.TournamentRecord]["country"]);
        Assert.False(user.MetadataDict[MetadataType.Account].ContainsKey("extra"));
        Assert.True(host.Log.Contains("Setting user metadata dictionary finished."));

        // Null clears this type's map to an empty one; the entry itself stays, so the indexer
        // still works.
        user.SetMetadataBy(MetadataType.Account, null);
        Assert.Empty(user.MetadataDict[MetadataType.Account]);
    }

    [Fact]
    public void A_new_user_has_the_documented_defaults()
    {
        var user = new User();
        Assert.Equal("en", user.Lang);
        Assert.Equal("", user.DisplayName);
        Assert.Null(user.Id);
        // A map exists for each of the three metadata types from the start, but it stays empty,
        // unlike after the constructor that takes the user's fields.
        Assert.Equal(3, user.MetadataDict.Count);
        Assert.All(user.MetadataDict.Values, Assert.Empty);
    }
}
