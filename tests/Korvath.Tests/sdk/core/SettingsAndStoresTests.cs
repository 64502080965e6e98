/*
 * Covers the SDK's settings object, its logger, and the helpers that keep preferences, keychain
 * values and small files. Settings tests mostly build their own BrevantSettings, while tests that
 * read the log or change the shared settings open an SdkTestHost, which restores the log level and
 * backend address when disposed. Environment variables, the JSON defaults and the cached settings
 * instance are process-wide, so the tests that change them clean up in finally blocks.
 */
using System.Reflection;
using BrevantSDK.Core;
using BrevantSDK.Core.Utilities;
using Korvath.Engine;
using Korvath.Engine.Json;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Korvath.Tests.Sdk.Core;

public sealed class SettingsAndStoresTests
{
    private sealed class RatingRecord
    {
        public int ShownCount { get; set; }

        /// <summary>
        /// Null until set, so with nulls ignored by the serializer the first save in the round-trip
        /// test leaves this property out.
        /// </summary>
        public string? LastVersion { get; set; }
    }

    [Fact]
    public void The_shipped_asset_loads_with_empty_credentials_and_the_defaults()
    {
        BrevantSettings settings = BrevantSettings.Instance!;
        // The loaded asset is cached: a second read returns the same object, so a change made
        // through one reference is seen by every other holder.
        Assert.Same(settings, BrevantSettings.Instance);
        Assert.Equal(8f, settings.openTimeout);
        Assert.Equal(5, settings.openMaxRetryAttempts);
        Assert.Equal(BrevantAPIType.Prod, settings.apiEnvironment);
        Assert.True(settings.isBannerBackgroundTransparent);
        // The environment can override the secret, so it is expected to be empty only on a machine
        // where the variable is not set.
        if (Environment.GetEnvironmentVariable("KORVATH_APP_SECRET") is null)
            Assert.Equal("", settings.appSecret);
    }

    /// <summary>A host's reset while a worker is loading the settings leaves no instance of that load behind.</summary>
    [Fact]
    public async Task A_reset_during_a_load_on_another_thread_waits_for_it_and_leaves_its_instance_behind_it()
    {
        // The three members are found by name, so renaming one in BrevantSettings still compiles
        // but fails here at run time.
        const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Static;
        object gate = typeof(BrevantSettings).GetField("Gate", Private)!.GetValue(null)!;
        FieldInfo instance = typeof(BrevantSettings).GetField("_instance", Private)!;
        MethodInfo reset = typeof(BrevantSettings).GetMethod("ResetStatics", Private)!;
        var stale = new BrevantSettings { appId = "loaded-for-the-host-before" };
        using var holding = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // The worker: inside the loader's lock, its load ends by keeping what it loaded.
        var worker = new Thread(() =>
        {
            lock (gate)
            {
                // Signalled only once the lock is held, so the reset below is sure to meet a load
                // under way.
                holding.Set();
                // The time limit lets the thread end, and give up the lock, even if the test never
                // releases it.
                release.Wait(TimeSpan.FromSeconds(10));
                instance.SetValue(null, stale);
            }
        });
        worker.Start();
        try
        {
            Assert.True(holding.Wait(TimeSpan.FromSeconds(10)));
            // Runs on a pool thread because the call is expected to block on the lock, which would
            // otherwise stop the test before it could release the worker.
            Task resetting = Task.Run(() => reset.Invoke(null, null));
            // Gives the reset 200 ms to finish too early. One that ignored the lock would normally
            // complete within that time and fail the next assertion.
            await Task.WhenAny(resetting, Task.Delay(200));
            Assert.False(resetting.IsCompleted, "the reset did not wait for the load under way");
            release.Set();
            await resetting.WaitAsync(TimeSpan.FromSeconds(10));
            // The worker stored its instance before leaving the lock, so null here shows that the
            // reset cleared the field afterwards.
            Assert.Null(instance.GetValue(null));
            Assert.NotSame(stale, BrevantSettings.Instance);
        }
        finally
        {
            // Repeats the release for the case where an assertion failed before the first one. The
            // join then comes before the last reset, so the worker's late write cannot outlive it.
            release.Set();
            worker.Join(TimeSpan.FromSeconds(10));
            reset.Invoke(null, null);
        }
    }

    [Fact]
    public void Keys_with_stray_blanks_reach_the_adapters_trimmed()
    {
        // The raw fields keep their blanks; trimming happens in the properties read below, and it
        // covers tabs and line ends as well as spaces.
        var settings = new BrevantSettings
        {
            adjustAndroidAppToken = " token\n",
            applovinMaxSdkKey = "\tkey ",
            applovinMaxAndroidRewardedAdUnitId = " rewarded ",
            facebookClientToken = "client \r\n",
            subscriptionPublicSdkKey = "  pub",
        };
        Assert.Equal("token", settings.AdjustAppToken);
        Assert.Equal("key", settings.ApplovinMaxSdkKey);
        Assert.Equal("rewarded", settings.ApplovinMaxRewardedAdUnitId);
        Assert.Equal("client", settings.FacebookClientToken);
        Assert.Equal("pub", settings.SubscriptionPublicSDKKey);
    }

    [Fact]
    public void Secrets_are_masked_in_the_settings_text()
    {
        var settings = new BrevantSettings { appId = "app-7", appSecret = "s3cr3t", nakamaServerKey = "abcdef", facebookClientToken = "" };
        string text = settings.ToString();
        Assert.Contains("appId: app-7", text, StringComparison.Ordinal);
        Assert.Contains("appSecret: ***", text, StringComparison.Ordinal);
        Assert.Contains("nakamaServerKey: ***", text, StringComparison.Ordinal);
        // An empty secret is printed as empty, with the separating comma right after it, so a
        // missing key can be told from a masked one.
        Assert.Contains("facebookClientToken: ,", text, StringComparison.Ordinal);
        Assert.DoesNotContain("s3cr3t", text, StringComparison.Ordinal);
        Assert.DoesNotContain("abcdef", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Environment_variables_override_the_asset()
    {
        var settings = new BrevantSettings { appSecret = "from-file", nakamaHost = "file.host" };
        Environment.SetEnvironmentVariable("KORVATH_APP_SECRET", "from-env");
        // An empty variable must not wipe the configured value: the host stays "file.host".
        Environment.SetEnvironmentVariable("KORVATH_NAKAMA_HOST", "");
        try
        {
            settings.ApplyEnvironment();
        }
        finally
        {
            Environment.SetEnvironmentVariable("KORVATH_APP_SECRET", null);
            Environment.SetEnvironmentVariable("KORVATH_NAKAMA_HOST", null);
        }
        Assert.Equal("from-env", settings.appSecret);
        Assert.Equal("file.host", settings.nakamaHost);
        // Overrides name their target field as a string, so this catches an entry whose public
        // field was renamed or removed.
        Assert.All(BrevantSettings.EnvironmentOverrides, o => Assert.NotNull(typeof(BrevantSettings).GetField(o.Field)));
    }

    [Fact]
    public void The_logger_prefixes_lines_and_the_suppress_level_silences_all_but_LogAlways()
    {
        using var sdk = new SdkTestHost();
        // The optional second argument becomes the tag in angle brackets; without it the brackets
        // are left out too.
        BrevantLogger.Log("x", "Nakama");
        BrevantLogger.Log("y");
        Assert.True(sdk.Log.Contains("[BrevantSDK]<Nakama> x", LogLevel.Info));
        Assert.True(sdk.Log.Contains("[BrevantSDK] y", LogLevel.Info));

        sdk.Settings.logLevel = BrevantLogLevel.Suppress;
        // Empties the log so that the assertion below sees only the four suppressed calls.
        sdk.Log.Clear();
        BrevantLogger.Log("a");
        BrevantLogger.LogWarning("b");
        BrevantLogger.LogError("c");
        BrevantLogger.LogException(new InvalidOperationException("d"));
        Assert.Empty(sdk.Log.Entries);

        BrevantLogger.LogAlways("kept", BrevantLogType.Warning, "CMP");
        // An enum cast accepts any integer, and the single entry below shows that LogAlways writes
        // nothing for this value.
        BrevantLogger.LogAlways("dropped", (BrevantLogType)7);
        Assert.Single(sdk.Log.Entries);
        Assert.True(sdk.Log.Contains("[BrevantSDK]<CMP> kept", LogLevel.Warning));
    }

    [Fact]
    public void LogException_writes_the_message_line_then_the_exception()
    {
        using var sdk = new SdkTestHost();
        sdk.Log.ExpectError("boom");
        BrevantLogger.LogException(new InvalidOperationException("boom"));
        // The tag position holds the SDK prefix itself, which is why it appears twice. The
        // exception follows as a separate entry.
        Assert.Equal("[BrevantSDK]<[BrevantSDK]> Exception msg: boom", sdk.Log.Entries[0].Message);
        Assert.NotNull(sdk.Log.Entries[1].Exception);
    }

    [Fact]
    public void Preference_keys_get_the_sdk_prefix_once()
    {
        Assert.Equal("com.brevant.sdk.app_rating", PlayerPrefUtils.InjectKeyPrefix("app_rating"));
        Assert.Equal("com.brevant.sdk.app_rating", PlayerPrefUtils.InjectKeyPrefix("com.brevant.sdk.app_rating"));
        // The check for an existing prefix does not include the final dot: this key begins with
        // "com.brevant.sdk" and is left alone, though it lacks the separator.
        Assert.Equal("com.brevant.sdkapp_rating", PlayerPrefUtils.InjectKeyPrefix("com.brevant.sdkapp_rating"));
    }

    [Fact]
    public void Preference_records_round_trip_and_the_second_save_wins()
    {
        using var sdk = new SdkTestHost();
        Func<JsonSerializerSettings>? previous = JsonConvert.DefaultSettings;
        // The expected text depends on these defaults: ShownCount is written as shown_count, and
        // null properties are omitted.
        JsonConvert.DefaultSettings = () => new JsonSerializerSettings { ContractResolver = SnakeCaseContractResolver.Instance, NullValueHandling = NullValueHandling.Ignore };
        try
        {
            // A random key keeps records left by other tests or earlier runs from affecting the
            // result.
            string key = "rating_" + Guid.NewGuid().ToString("N");
            PlayerPrefUtils.SaveData(key, new RatingRecord { ShownCount = 1 });
            PlayerPrefUtils.SaveData(key, new RatingRecord { ShownCount = 2, LastVersion = "0.1.1" });

            Assert.Equal("{\"shown_count\":2,\"last_version\":\"0.1.1\"}", Korvath.Engine.Persistence.Preferences.GetString(PlayerPrefUtils.InjectKeyPrefix(key)));
            RatingRecord back = PlayerPrefUtils.LoadData<RatingRecord>(key)!;
            Assert.Equal(2, back.ShownCount);

            PlayerPrefUtils.DeleteData(key);
            Assert.Null(PlayerPrefUtils.LoadData<RatingRecord>(key));
            PlayerPrefUtils.DeleteData(key);
            // One warning comes from loading the deleted record and one from deleting it again;
            // the first delete found its data and adds none.
            Assert.Equal(2, sdk.Log.Count("No data found for key: com.brevant.sdk." + key, LogLevel.Warning));
        }
        finally
        {
            JsonConvert.DefaultSettings = previous;
        }
    }

    [Fact]
    public void A_corrupt_preference_record_gives_the_default_and_an_error_line()
    {
        using var sdk = new SdkTestHost();
        string key = "broken_" + Guid.NewGuid().ToString("N");
        // Written straight to the preferences under the prefixed key, because SaveData would
        // serialize the text into valid JSON.
        Korvath.Engine.Persistence.Preferences.SetString(PlayerPrefUtils.InjectKeyPrefix(key), "{not json");
        sdk.Log.ExpectError("Failed to load data:");
        // The parse failure is logged and not thrown, and the caller gets null, the default of a
        // reference type.
        Assert.Null(PlayerPrefUtils.LoadData<RatingRecord>(key));
        PlayerPrefUtils.DeleteData(key);
    }

    [Fact]
    public void The_desktop_has_no_keychain()
    {
        using var sdk = new SdkTestHost();
        KeychainUtils.SaveValue("brevant_id", "x");
        Assert.Null(KeychainUtils.GetValue("brevant_id"));
        Assert.False(KeychainUtils.KeyExists("brevant_id"));
        // The three calls above write two warnings in total, so the count must not be read as one
        // per call.
        Assert.Equal(2, sdk.Log.Count("No opt keychain in android platform.", LogLevel.Warning));
    }

    /// <summary>
    /// The names are spelled out because they cannot be derived from the enum: OpenResponseCache
    /// maps to "OpenResponseCacheFile.json", and the extension varies between .json and .dat.
    /// </summary>
    [Theory]
    [InlineData(FileType.BrevantDataQueue, "BrevantDataQueue.json")]
    [InlineData(FileType.BrevantId, "BrevantId.json")]
    [InlineData(FileType.OpenResponseCache, "OpenResponseCacheFile.json")]
    [InlineData(FileType.OfflineSession, "OfflineSession.dat")]
    [InlineData(FileType.FirstInstallTime, "FirstInstallTime.dat")]
    public void Each_file_kind_has_its_fixed_name(FileType type, string name) => Assert.Equal(name, FileUtils.FileName(type));

    [Fact]
    public void Plain_values_are_stored_as_their_text()
    {
        Assert.Equal("1767323045006", FileUtils.ToText(1767323045006L));
        Assert.Equal(1767323045006L, FileUtils.FromText<long>("1767323045006"));
        // Text that is not a number gives 0 without an exception, so a caller cannot tell a
        // damaged file from a stored zero.
        Assert.Equal(0L, FileUtils.FromText<long>("garbage"));
        // When a string is asked for, the text comes back unchanged, even if it is all digits.
        Assert.Equal("1767323000000", FileUtils.FromText<string>("1767323000000"));
    }
}
