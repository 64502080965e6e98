/*
 * Calls the Firebase adapter's operations one at a time on an engine host, without the SDK's
 * start-up, and reads back from the "firebase" service log what reached the services. Other tests
 * cover the holder of the typed remote config record and the JSON defaults installed by the
 * loader. The JSON defaults and the core's plugin are static and outlive a test, so the defaults
 * are saved at construction and `Dispose` sets both again.
 */
using BrevantFirebase;
using BrevantSDK.Core;
using BrevantSDK.Core.Native;
using BrevantSDK.Core.RemoteConfig;
using Korvath.Engine;
using Korvath.Services.Common;
using Korvath.Services.Firebase;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Korvath.Tests.Sdk.Adapters.Firebase;

/// <summary>The Firebase adapter's own operations, called directly on a bare engine host.</summary>
public sealed class FirebaseAdapterTests : IDisposable
{
    /// <summary>
    /// Read in a field initialiser, which runs before the constructor body creates the host, so it
    /// holds the defaults from before this test touched anything.
    /// </summary>
    private readonly Func<JsonSerializerSettings>? _previousJson = JsonConvert.DefaultSettings;
    private readonly EngineHost _host;

    public FirebaseAdapterTests()
    {
        _host = EngineHost.Create();
    }

    public void Dispose()
    {
        BrevantCore.Plugin = new BrevantDesktopWrapper();
        JsonConvert.DefaultSettings = _previousJson;
        _host.Dispose();
    }

    private static FirebaseAdapter Adapter => FirebaseAdapter.Instance!;

    /// <summary>
    /// Takes the newest event, as a test may send several; `Last` throws when none was written.
    /// </summary>
    private static JObject LastEvent() => ServiceLog.Read("firebase").Last(r => (string?)r["kind"] == "event");

    /// <summary>
    /// Pairs a parameter with what the log must hold, where null means the parameter is left out.
    /// An int widens to long, a float to double, and a bool becomes the text "True" or "False";
    /// short, decimal and date values are dropped. 1.5f is exact in binary, so it equals the double
    /// 1.5 after widening, which 0.99f would not do for 0.99.
    /// </summary>
    public static TheoryData<object?, object?> Conversions => new()
    {
        { "gold", "gold" },
        { 5, 5L },
        { 7L, 7L },
        { 1.5f, 1.5 },
        { 2.25, 2.25 },
        { true, "True" },
        { false, "False" },
        { null, null },
        { (short)3, null },
        { 2.5m, null },
        { new DateTime(2026, 1, 2, 0, 0, 0, DateTimeKind.Utc), null },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void SendEvent_converts_each_parameter_by_its_type_and_skips_the_rest(object? value, object? sent)
    {
        Adapter.SendEvent("probe", new Dictionary<string, object?> { ["p"] = value });

        // The indexer gives a null reference only when the key is absent; a parameter written as
        // JSON null would be a token and fail the null check.
        JToken? parameter = LastEvent()["parameters"]!["p"];
        if (sent is null)
            Assert.Null(parameter);
        else
            Assert.True(JToken.DeepEquals(JToken.FromObject(sent), parameter), $"sent {parameter}, expected {sent}");
    }

    [Fact]
    public void SendEvent_keeps_the_table_order_and_without_a_table_sends_the_name_alone()
    {
        Adapter.SendEvent("iap_purchased", new Dictionary<string, object?>
        {
            ["product"] = "ruby_pack_1",
            ["count"] = 2,
            ["price"] = 0.99f,
            ["first"] = true,
            ["other"] = new object(),
        });
        // "other" holds a plain object, which has no conversion, so it drops out while the rest
        // keep the order in which they were added.
        Assert.Equal(["product", "count", "price", "first"], ((JObject)LastEvent()["parameters"]!).Properties().Select(p => p.Name));

        Adapter.SendEvent("app_open", null);
        JObject bare = LastEvent();
        Assert.Equal("app_open", (string?)bare["name"]);
        // A missing table still yields a `parameters` object, only an empty one.
        Assert.Empty((JObject)bare["parameters"]!);
    }

    /// <summary>
    /// Without a supported consent service the outcome is permissive, although both flags are
    /// false. With one, the ad signal follows `personalised` and the consent values follow
    /// `analytics`, as the two mixed rows show: false and true give "false" with "Granted", true
    /// and false give "true" with "Denied".
    /// </summary>
    [Theory]
    [InlineData(false, false, false, "true", "Granted")]
    [InlineData(true, false, true, "false", "Granted")]
    [InlineData(true, true, false, "true", "Denied")]
    public void User_properties_follow_what_the_consent_service_allows(bool hasCmp, bool personalised, bool analytics, string adSignals, string consent)
    {
        // The plugin and the user id must be in place before the update, which reads both.
        BrevantCore.Plugin = new ConsentPlugin(hasCmp, personalised, analytics);
        Adapter.UserId = "user-7";

        Adapter.UpdateUserProperties();

        var records = ServiceLog.Read("firebase");
        // The newest record for a name counts, since a property may be set more than once.
        string? Property(string name) => (string?)records.Last(r => (string?)r["kind"] == "user_property" && (string?)r["name"] == name)["value"];
        Assert.Equal("production", Property("environment"));
        Assert.Equal("0.7.9", Property("brevant_sdk_version"));
        Assert.Equal(adSignals, Property(FirebaseAnalytics.UserPropertyAllowAdPersonalizationSignals));
        var consentValues = (JObject)records.Last(r => (string?)r["kind"] == "consent")["values"]!;
        Assert.Equal(["AdPersonalization", "AdStorage", "AdUserData", "AnalyticsStorage"], consentValues.Properties().Select(p => p.Name));
        Assert.All(consentValues.Properties(), p => Assert.Equal(consent, (string?)p.Value));
        Assert.Contains(records, r => (string?)r["kind"] == "user_id" && (string?)r["value"] == "user-7");
        Assert.Contains(records, r => (string?)r["kind"] == "crash_user_id" && (string?)r["value"] == "user-7");
        Assert.True(FirebaseAnalytics.CollectionEnabled);
    }

    [Fact]
    public void Without_a_user_id_neither_analytics_nor_crash_reports_get_one()
    {
        Adapter.UpdateUserProperties();
        Assert.DoesNotContain(ServiceLog.Read("firebase"), r => (string?)r["kind"] is "user_id" or "crash_user_id");
    }

    [Fact]
    public void The_typed_record_is_nothing_before_a_type_is_registered_and_a_missing_type_keeps_the_holder()
    {
        _host.Log.ExpectError("Provided class type cannot be null.");
        Assert.Null(Adapter.GetRemoteConfigs<RemoteConfigData>());

        Adapter.SetRemoteConfigClass(typeof(FirebaseStartTests.GameRecord));
        FirebaseStartTests.GameRecord first = Adapter.GetRemoteConfigs<FirebaseStartTests.GameRecord>()!;
        // Registering null logs an error and leaves the holder as it was, so the next read returns
        // the same instance, also when asked for by its base type.
        Adapter.SetRemoteConfigClass(null!);

        Assert.True(_host.Log.Contains("SetRemoteConfigClass error: Provided class type cannot be null.", LogLevel.Error));
        Assert.Same(first, Adapter.GetRemoteConfigs<RemoteConfigData>());
        // A type the held record does not derive from gives null instead of a cast exception.
        Assert.Null(Adapter.GetRemoteConfigs<NakamaLikeRecord>());
        Assert.Equal(80, first.InterstitialFrequency);
    }

    [Fact]
    public void The_loader_installs_fresh_snake_case_json_defaults_that_skip_nulls_ignore_unknown_members_and_use_local_iso_dates()
    {
        // Cleared first, so the defaults found afterwards can only be the loader's.
        JsonConvert.DefaultSettings = null;
        FirebaseLoader.LoadAdapter();

        // Each call builds new settings, so a caller that changes its copy does not alter anyone
        // else's.
        Assert.NotSame(JsonConvert.DefaultSettings!(), JsonConvert.DefaultSettings!());
        var sample = new JsonSample
        {
            AppRatingDuration = 120,
            Explicit = "kept",
            Table = new Dictionary<string, int> { ["KeepMe"] = 1 },
            When = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Local),
        };
        string json = JsonConvert.SerializeObject(sample);
        // The expected text stops after the seconds, because a local time is followed by an offset
        // that depends on the machine's time zone. Explicit names and dictionary keys keep their
        // spelling; only plain property names turn to snake_case.
        Assert.StartsWith("{\"app_rating_duration\":120,\"ExplicitKey\":\"kept\",\"table\":{\"KeepMe\":1},\"when\":\"2026-01-02T03:04:05", json, StringComparison.Ordinal);
        Assert.DoesNotContain("nothing", json, StringComparison.Ordinal);

        JsonSample back = JsonConvert.DeserializeObject<JsonSample>("{\"app_rating_duration\":5,\"not_a_member\":1,\"when\":\"2026-01-02T03:04:05Z\"}")!;
        Assert.Equal(5, back.AppRatingDuration);
        Assert.Equal(DateTimeKind.Local, back.When.Kind);
        Assert.Equal(new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc).ToLocalTime(), back.When);
    }

    public sealed class NakamaLikeRecord
    {
        public bool Enabled { get; set; }
    }

    public sealed class JsonSample
    {
        public long AppRatingDuration { get; set; }

        /// <summary>
        /// Stays null in the sample, so its name must be missing from the JSON.
        /// </summary>
        public string? Nothing { get; set; }

        [JsonProperty("ExplicitKey")]
        public string? Explicit { get; set; }

        public Dictionary<string, int>? Table { get; set; }

        public DateTime When { get; set; }
    }
}
