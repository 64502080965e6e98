/*
 * Runs the SDK's whole start-up with the Firebase adapter, fed from a `remote-config.json` in a
 * temporary folder, and checks the typed record, signals, progress and ids that result. `Start`
 * builds the run, writes or removes the values file and registers the record type;
 * `UntilInitialised` then steps the engine to the SDK's event. Simulated failures, plugins and
 * damaged files must be put in place between those two steps. Ids and tokens may arrive later, so
 * their tests step further. Whenever values cannot be obtained or converted, the record must keep
 * its defaults and start-up must still end.
 */
using BrevantFirebase;
using BrevantSDK.Core;
using BrevantSDK.Core.DataModels;
using BrevantSDK.Core.RemoteConfig;
using BrevantSDK.Core.Utilities;
using Korvath.Engine;
using Korvath.Services.Firebase;
using Korvath.Tests.Sdk.Core;
using Newtonsoft.Json;

namespace Korvath.Tests.Sdk.Adapters.Firebase;

/// <summary>The Firebase adapter inside the SDK's start-up, on the desktop stand-in.</summary>
public sealed class FirebaseStartTests
{
    /// <summary>A game record on top of the SDK's: one explicit key, one snake_case name.</summary>
    public class GameRecord : RemoteConfigData
    {
        /// <summary>
        /// The default of 3 differs from the 7 in `Values`, so a test can tell a fetched value from
        /// an untouched one.
        /// </summary>
        [JsonProperty("continue_inter_freq")]
        public int ContinueInterFreq { get; set; } = 3;

        /// <summary>
        /// Has no explicit key, so it is filled from `is_smart_look_active` only through the
        /// snake_case naming of the JSON defaults.
        /// </summary>
        public bool IsSmartLookActive { get; set; }
    }

    /// <summary>A record that cannot be written, so the defaults table cannot be built.</summary>
    public sealed class BrokenRecord : RemoteConfigData
    {
        /// <summary>
        /// The serializer reads this getter while writing the record, and wraps the exception in
        /// its own message, "Error getting value from 'Broken'".
        /// </summary>
        [JsonProperty("broken")]
        public int Broken => throw new InvalidOperationException("record cannot be written");
    }

    /// <summary>
    /// Names the point at which start-up is made to fail. `NoValuesFile` and `BrokenDefaults` are
    /// produced by the arguments given to `Start`; the others are set by the switch in the test.
    /// </summary>
    public enum FailurePath
    {
        Unavailable,
        CheckFaulted,
        NoValuesFile,
        FetchError,
        Throttled,
        OtherReason,
        Pending,
        BrokenDefaults,
    }

    /// <summary>
    /// Each value is a string, numbers, flags and the nested token table included, so the record is
    /// right only if the adapter converts them. `not_a_member` matches no property and must be
    /// ignored.
    /// </summary>
    private const string Values = """
        {
          "inter_freq": "30",
          "load_ads_start": "false",
          "adjust_event_tokens": "{\"global_purchase\":{\"android\":\"gp1tok\"}}",
          "continue_inter_freq": "7",
          "is_smart_look_active": "true",
          "not_a_member": "ignored"
        }
        """;

    private sealed class Start : IDisposable
    {
        private readonly TempFolder _folder = new();

        public Start(string? values, Type recordType)
        {
            Run = new SdkRun(_folder.Path);
            string path = Path.Combine(_folder.Path, "remote-config.json");
            // `File.Delete` does nothing when the file is absent, so null means "no values file"
            // whether or not the run made one.
            if (values is null)
                File.Delete(path);
            else
                File.WriteAllText(path, values);
            Adapter = FirebaseAdapter.Instance!;
            // Subscribed before start-up, so no signal can be missed.
            Adapter.OnInitialized += (ok, message) => Signals.Add((ok, message));
            // The boot registers the game's record before it starts the SDK.
            Adapter.SetRemoteConfigClass(recordType);
        }

        public SdkRun Run { get; }

        public FirebaseAdapter Adapter { get; }

        public List<(bool Ok, string? Message)> Signals { get; } = [];

        /// <summary>
        /// Keeps the order in which the steps were reported, which the tests compare or take the
        /// last of.
        /// </summary>
        public IEnumerable<float> FirebaseProgress => Run.Progress.Where(p => p.Tag == Tag.BrevantFirebase).Select(p => p.Progress);

        /// <summary>
        /// Fails the test if the event does not come, then steps up to ten more frames so that late
        /// or repeated signals also show.
        /// </summary>
        public void UntilInitialised()
        {
            Brevant.Initialize();
            Assert.True(Run.StepUntil(() => Run.InitializedCount > 0), "the SDK never raised its initialised event");
            Run.StepUntil(() => false, maxFrames: 10);
        }

        public void Dispose()
        {
            // The token table is static, so tokens fetched in one test would otherwise still be
            // there in the next.
            TokenCollection.SetAdjustTokens(null);
            Run.Dispose();
            _folder.Dispose();
        }
    }

    [Fact]
    public void With_a_values_file_the_record_read_at_the_initialised_event_carries_the_fetched_values()
    {
        using var start = new Start(Values, typeof(GameRecord));
        GameRecord? atEvent = null;
        RemoteConfigData? coreView = null;
        // Reads the record inside the event, not after the extra frames, which proves it is
        // already filled when game code first hears of the initialisation.
        void OnInitialised()
        {
            atEvent = Brevant.FirebaseAdapter!.GetRemoteConfigs<GameRecord>();
            coreView = Brevant.FirebaseAdapter!.GetRemoteConfigs<RemoteConfigData>();
        }
        // The event is static, so the handler is removed in the finally block even when start-up
        // fails; otherwise it would run in later tests.
        BrevantCallbacks.OnSDKInitialized += OnInitialised;
        try
        {
            start.UntilInitialised();
        }
        finally
        {
            BrevantCallbacks.OnSDKInitialized -= OnInitialised;
        }

        Assert.Equal([(true, "")], start.Signals);
        Assert.NotNull(atEvent);
        // Both type arguments reach one shared instance, so the core and the game see the same
        // values.
        Assert.Same(atEvent, coreView);
        Assert.Equal(30, atEvent.InterstitialFrequency);
        Assert.False(atEvent.IsLoadAdsOnStart);
        Assert.Equal("gp1tok", atEvent.AdjustEventTokens!["global_purchase"].Value);
        // The core hands the fetched tokens on once the adapters have started.
        Assert.Equal("gp1tok", TokenCollection.GetAdjustToken("global_purchase"));
        Assert.Equal(7, atEvent.ContinueInterFreq);
        Assert.True(atEvent.IsSmartLookActive);
        // Its key is not in `Values`, so this is the record's own default surviving the fill.
        Assert.True(atEvent.IsRewardedEnabled);
        // Raw reads by key see the same activated values.
        Assert.Equal("30", FirebaseRemoteConfig.DefaultInstance.GetValue("inter_freq").StringValue);
        // Compared as a sequence in the order reported, where 0.7 comes after 0.8, so sorting or
        // dropping a step would fail here.
        Assert.Equal([0.1f, 0.3f, 0.5f, 0.6f, 0.8f, 0.7f, 1f], start.FirebaseProgress);
        Assert.True(start.Run.Host.Log.Contains("Remote data loaded and ready"));
        Assert.True(start.Adapter.IsInitialized);
    }

    /// <summary>
    /// The message is matched as a prefix, so details may follow it. Progress reaches 1 on each
    /// path except the broken defaults table, whose exception ends the work after the first report
    /// of 0.1.
    /// </summary>
    [Theory]
    [InlineData(FailurePath.Unavailable, "Could not resolve all Firebase dependencies: UnavailableMissing", 1f)]
    [InlineData(FailurePath.CheckFaulted, "Could not resolve all Firebase dependencies: play services crashed", 1f)]
    [InlineData(FailurePath.NoValuesFile, "Fetch failed for unknown reason", 1f)]
    [InlineData(FailurePath.FetchError, "Fetch failed for unknown reason", 1f)]
    [InlineData(FailurePath.Throttled, "Fetch throttled until 01/02/2026 03:04:05", 1f)]
    [InlineData(FailurePath.OtherReason, "Unknown Reason", 1f)]
    [InlineData(FailurePath.Pending, FirebaseAdapter.FetchPendingMessage, 1f)]
    [InlineData(FailurePath.BrokenDefaults, "Error getting value from 'Broken'", 0.1f)]
    public void Every_failure_signals_once_keeps_the_defaults_and_lets_start_up_go_on(FailurePath path, string message, float lastProgress)
    {
        using var start = new Start(path == FailurePath.NoValuesFile ? null : Values, path == FailurePath.BrokenDefaults ? typeof(BrokenRecord) : typeof(GameRecord));
        var log = start.Run.Host.Log;
        // One list of errors serves all the paths and is declared before start-up, when they are
        // logged.
        log.ExpectError("Failed to initialize adapter: FirebaseAdapter reason: " + message);
        log.ExpectError("Could not resolve all Firebase dependencies");
        log.ExpectError("Error getting value from 'Broken'");
        log.ExpectError("Exception msg");
        switch (path)
        {
            case FailurePath.Unavailable:
                FirebaseApp.SimulatedStatus = DependencyStatus.UnavailableMissing;
                break;
            case FailurePath.CheckFaulted:
                FirebaseApp.SimulatedCheckFault = "play services crashed";
                break;
            case FailurePath.FetchError:
                FirebaseRemoteConfig.SimulatedFailureReason = FetchFailureReason.Error;
                break;
            case FailurePath.Throttled:
                FirebaseRemoteConfig.SimulatedFailureReason = FetchFailureReason.Throttled;
                // The end time appears in the expected message month first: 2 January 2026 at
                // 03:04:05 becomes "01/02/2026 03:04:05".
                FirebaseRemoteConfig.SimulatedThrottledEndTime = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
                break;
            case FailurePath.OtherReason:
                FirebaseRemoteConfig.SimulatedFailureReason = FetchFailureReason.Invalid;
                break;
            case FailurePath.Pending:
                FirebaseRemoteConfig.SimulatePendingFetch = true;
                break;
        }

        start.UntilInitialised();

        // Exactly one signal is allowed; a second one, even with the same message, fails.
        var signal = Assert.Single(start.Signals);
        Assert.False(signal.Ok);
        Assert.StartsWith(message, signal.Message, StringComparison.Ordinal);
        Assert.Equal(1, start.Run.InitializedCount);
        // Finished means that the adapter has given its answer, good or bad, while `IsInitialized`
        // stays false after a failure.
        Assert.True(start.Adapter.IsFinishedInitialization);
        Assert.False(start.Adapter.IsInitialized);
        RemoteConfigData record = start.Adapter.GetRemoteConfigs<RemoteConfigData>()!;
        Assert.Equal(80, record.InterstitialFrequency);
        Assert.True(record.IsLoadAdsOnStart);
        Assert.Null(record.AdjustEventTokens);
        // The broken-defaults path registers `BrokenRecord`, which lacks this property, hence the
        // type test.
        if (record is GameRecord game)
            Assert.Equal(3, game.ContinueInterFreq);
        Assert.Equal(lastProgress, start.FirebaseProgress.Last());
    }

    [Fact]
    public void The_shipped_example_values_file_names_the_seventeen_sdk_keys_and_changes_no_default()
    {
        string example = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "remote-config.example.json"));
        using var start = new Start(example, typeof(RemoteConfigData));
        start.UntilInitialised();

        Assert.Equal([(true, "")], start.Signals);
        // `Single` throws for a property without an explicit JSON name, so a property added to the
        // SDK record needs both a key attribute and an entry in the example file, and the count
        // below must rise with it.
        var sdkKeys = typeof(RemoteConfigData).GetProperties()
            .Select(p => p.GetCustomAttributes(typeof(JsonPropertyAttribute), false).Cast<JsonPropertyAttribute>().Single().PropertyName)
            .Order(StringComparer.Ordinal);
        // Comments in the example are skipped while parsing, and both lists are sorted the same
        // way, so only the set of names matters.
        var fileKeys = Newtonsoft.Json.Linq.JObject.Parse(example, new Newtonsoft.Json.Linq.JsonLoadSettings { CommentHandling = Newtonsoft.Json.Linq.CommentHandling.Ignore })
            .Properties().Select(p => p.Name).Order(StringComparer.Ordinal);
        Assert.Equal(sdkKeys, fileKeys);
        Assert.Equal(17, fileKeys.Count());
        RemoteConfigData record = start.Adapter.GetRemoteConfigs<RemoteConfigData>()!;
        // Comparing the serialised records checks all the written properties at once against a
        // fresh one.
        Assert.Equal(JsonConvert.SerializeObject(new RemoteConfigData()), JsonConvert.SerializeObject(record));
        Assert.Null(record.IsApplovinMaxOnMainThread);
        Assert.Null(record.AdjustEventTokens);
    }

    [Fact]
    public void A_value_that_does_not_convert_leaves_the_defaults_and_still_reports_success()
    {
        // "eighty" is no number, while "false" would convert. The flag is nevertheless expected to
        // stay true below, so one bad value keeps the whole record at its defaults. Success is
        // still reported, because the fetch itself worked.
        using var start = new Start("""{ "inter_freq": "eighty", "load_ads_start": "false" }""", typeof(GameRecord));
        start.Run.Host.Log.ExpectError("Exception msg");
        start.Run.Host.Log.ExpectError("eighty");
        start.UntilInitialised();

        Assert.Equal([(true, "")], start.Signals);
        RemoteConfigData record = start.Adapter.GetRemoteConfigs<RemoteConfigData>()!;
        Assert.Equal(80, record.InterstitialFrequency);
        Assert.True(record.IsLoadAdsOnStart);
    }

    [Fact]
    public void A_tester_list_naming_this_devices_advertising_id_marks_the_tester_before_the_record_is_filled()
    {
        // The tester list is JSON inside a string and maps a label to an advertising id; the id
        // must equal the one the plugin below reports.
        using var start = new Start("""{ "premium_users": "{\"qa phone\":\"ad-id-42\"}", "inter_freq": "31" }""", typeof(GameRecord));
        // Set after the run is built and before start-up, when the id is compared with the list.
        BrevantCore.Plugin = new ConsentPlugin(hasSupportedCmp: false, advertisementId: "ad-id-42");
        start.UntilInitialised();

        try
        {
            Assert.True(RemoteDebugger.Instance.IsPremiumUser);
            Assert.True(start.Run.Host.Log.Contains("isPremiumUser: True"));
            Assert.Equal(31, start.Adapter.GetRemoteConfigs<RemoteConfigData>()!.InterstitialFrequency);
        }
        finally
        {
            // The tester flag is process-wide: leave this process a non-tester again.
            RemoteDebugger.Instance.SetPremiumUsers(new Dictionary<string, object?> { ["nobody"] = "no-such-id" });
        }
    }

    [Fact]
    public void The_messaging_token_becomes_the_cores_push_token()
    {
        using var start = new Start("{}", typeof(GameRecord));
        start.UntilInitialised();

        // The token is not guaranteed by the time of the initialised event, so the engine is
        // stepped until the core has it.
        Assert.True(start.Run.StepUntil(() => start.Run.Core.devicePushToken.Length > 0));
        Assert.StartsWith("desktop-", start.Run.Core.devicePushToken, StringComparison.Ordinal);
        Assert.Equal(start.Run.Core.devicePushToken, Brevant.DevicePushToken);
    }

    [Fact]
    public void Start_up_gives_analytics_and_crash_reports_the_backend_id_and_the_instance_id_arrives()
    {
        using var start = new Start("{}", typeof(GameRecord));
        start.UntilInitialised();
        Assert.True(start.Run.StepUntil(() => start.Adapter.AnalyticsInstanceId is not null));

        Assert.False(string.IsNullOrEmpty(start.Adapter.UserId));
        Assert.Equal(start.Run.Core.BrevantId, start.Adapter.UserId);
        var records = Korvath.Services.Common.ServiceLog.Read("firebase");
        Assert.Contains(records, r => (string?)r["kind"] == "user_id" && (string?)r["value"] == start.Adapter.UserId);
        Assert.Contains(records, r => (string?)r["kind"] == "crash_user_id" && (string?)r["value"] == start.Adapter.UserId);
        Assert.Equal(32, start.Adapter.AnalyticsInstanceId!.Length);
    }

    /// <summary>
    /// Names what stands at the values path in place of a normal file.
    /// </summary>
    public enum BadValuesFile
    {
        Huge,
        Fifo,
        Folder,
        RandomBytes,
        Empty,
        LinkToDevice,
        Device,
    }

    /// <summary>
    /// Creates a named pipe through the C library and returns 0 on success. Opening such a pipe for
    /// reading normally blocks until a writer appears, which is the hang this case provokes.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    [Theory]
    [InlineData(BadValuesFile.Huge)]
    [InlineData(BadValuesFile.Fifo)]
    [InlineData(BadValuesFile.Folder)]
    [InlineData(BadValuesFile.RandomBytes)]
    [InlineData(BadValuesFile.Empty)]
    [InlineData(BadValuesFile.LinkToDevice)]
    [InlineData(BadValuesFile.Device)]
    public void A_values_file_that_cannot_be_read_leaves_the_defaults_and_start_up_ends_in_bounded_time(BadValuesFile bad)
    {
        // Passing null clears the path first; a folder, pipe or link could not be created over an
        // existing file.
        using var start = new Start(null, typeof(GameRecord));
        string path = Path.Combine(start.Run.DataDirectory, "remote-config.json");
        switch (bad)
        {
            case BadValuesFile.Huge:
                // Valid JSON, one byte over the bound.
                using (var huge = File.Create(path))
                {
                    huge.Write("{\"inter_freq\":\"30\"}"u8);
                    // The JSON above takes 19 bytes, so adding the maximum less 18 gives the
                    // maximum plus 1, the smallest size that must be refused.
                    huge.Write(new byte[(int)FirebaseRemoteConfig.MaxValuesBytes - 18]);
                }
                Assert.Equal(FirebaseRemoteConfig.MaxValuesBytes + 1, new FileInfo(path).Length);
                break;
            case BadValuesFile.Fifo:
                // C# has no octal literals, so the mode is parsed from text: 600 in base 8 is 384,
                // read and write for the owner only.
                Assert.Equal(0, mkfifo(path, Convert.ToUInt32("600", 8)));
                break;
            case BadValuesFile.Folder:
                Directory.CreateDirectory(path);
                break;
            case BadValuesFile.RandomBytes:
                var bytes = new byte[64 * 1024];
                // The fixed seed gives the same bytes on each run, so a failure can be repeated.
                new Random(1).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case BadValuesFile.Empty:
                File.WriteAllText(path, "");
                break;
            case BadValuesFile.LinkToDevice:
                // This device never reaches an end, so a reader without a bound would not return.
                File.CreateSymbolicLink(path, "/dev/urandom");
                break;
            case BadValuesFile.Device:
                // Points the reader straight at the device, without a link in the data folder.
                FirebaseRemoteConfig.ValuesPathOverride = "/dev/urandom";
                break;
        }
        start.Run.Host.Log.ExpectError("Failed to initialize adapter: FirebaseAdapter reason: Fetch failed for unknown reason");
        // Taken just before start-up, so the difference covers only the frames stepped from here
        // on.
        float began = Time.unscaledTime;

        start.UntilInitialised();

        Assert.Equal(1, start.Run.InitializedCount);
        Assert.True(Time.unscaledTime - began < 5f, "start-up took " + (Time.unscaledTime - began) + " s of game time");
        Assert.Equal([(false, "Fetch failed for unknown reason")], start.Signals);
        var record = start.Adapter.GetRemoteConfigs<GameRecord>()!;
        Assert.Equal(80, record.InterstitialFrequency);
        Assert.Equal(3, record.ContinueInterFreq);
        Assert.True(start.Run.Host.Log.Contains("Firebase stand-in: remote values at ", LogLevel.Warning));
    }

    /// <summary>
    /// One value has acceptable characters but is 1,048,576 of them long; the other is short but
    /// holds a space, a line break and angle brackets. Length and content are thus tested apart.
    /// </summary>
    public static TheoryData<string, string> DamagedInstanceIds => new()
    {
        { "far too long", new string('7', 1024 * 1024) },
        { "not an id", "abc def\n<script>" },
    };

    [Theory]
    [MemberData(nameof(DamagedInstanceIds))]
    public void A_damaged_stored_instance_id_is_made_anew_and_never_logged_whole(string what, string stored)
    {
        using var start = new Start("{}", typeof(GameRecord));
        // Written after the run has made its data folder and before start-up, so the damaged id is
        // already there when the service looks for one.
        string file = Path.Combine(start.Run.DataDirectory, "services", "firebase", "analytics_instance_id");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, stored);

        start.UntilInitialised();
        Assert.True(start.Run.StepUntil(() => start.Adapter.AnalyticsInstanceId is not null), what);

        Assert.Matches("^[0-9a-f]{32}$", start.Adapter.AnalyticsInstanceId);
        // The new id also replaces the stored one, so the damage does not return at the next
        // start.
        Assert.Equal(start.Adapter.AnalyticsInstanceId, File.ReadAllText(file));
        Assert.True(start.Run.Host.Log.Contains("analytics_instance_id", LogLevel.Warning));
        // The megabyte value would break this limit if any entry quoted it in full.
        Assert.All(start.Run.Host.Log.Entries, e => Assert.True(e.Message.Length < 2000, "a log line of " + e.Message.Length + " characters"));
    }

    /// <summary>
    /// Letters, digits, hyphens and underscores pass; null, empty text, white space and letters
    /// outside ASCII do not.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef", true)]
    [InlineData("A-b_9", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("has space", false)]
    [InlineData("line\nbreak", false)]
    [InlineData("ünïcode", false)]
    public void Only_a_short_plain_instance_id_is_taken_from_the_service(string? id, bool usable)
    {
        Assert.Equal(usable, FirebaseAdapter.IsUsableInstanceId(id));
        // The limit is inclusive: an id of exactly the maximum length passes and one character
        // more is refused.
        Assert.False(FirebaseAdapter.IsUsableInstanceId(new string('a', FirebaseAdapter.MaxInstanceIdLength + 1)));
        Assert.True(FirebaseAdapter.IsUsableInstanceId(new string('a', FirebaseAdapter.MaxInstanceIdLength)));
    }

    [Fact]
    public void An_unreadable_messaging_token_is_logged_and_a_fresh_one_still_reaches_the_core()
    {
        using var start = new Start("{}", typeof(GameRecord));
        // A folder where the token file belongs: it can be neither read nor replaced.
        Directory.CreateDirectory(Path.Combine(start.Run.DataDirectory, "services", "firebase", "messaging_token"));

        start.UntilInitialised();

        // The token must arrive although it cannot be stored, so a failed read or write may not
        // stop the hand-over to the core.
        Assert.True(start.Run.StepUntil(() => start.Run.Core.devicePushToken.Length > 0));
        Assert.StartsWith("desktop-", start.Run.Core.devicePushToken, StringComparison.Ordinal);
        Assert.True(start.Run.Host.Log.Contains("could not read firebase/messaging_token", LogLevel.Warning));
    }
}
