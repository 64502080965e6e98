/*
 * Checks how fetched remote values become a typed record and how that record turns back into a
 * table. RemoteConfig.Set takes a dictionary keyed by JSON name, Configs returns the resulting
 * record, and ToDictionary gives the table of its current values. The last tests cover the tester
 * list and the attribution token table that sit beside it. Some state is process-wide: the JSON
 * default settings, BrevantSettings.Instance and the TokenCollection table, so a test that changes
 * one of them has to put it back or clear it.
 */
using BrevantSDK.Core;
using BrevantSDK.Core.DataModels;
using BrevantSDK.Core.RemoteConfig;
using Korvath.Engine;
using Korvath.Engine.Json;
using Newtonsoft.Json;

namespace Korvath.Tests.Sdk.Core;

/// <summary>The conversions run with the process-wide serializer settings the game installs at start-up.</summary>
public sealed class RemoteConfigTests : IDisposable
{
    /// <summary>
    /// A field initialiser runs before the constructor body, so this holds the settings that were
    /// in force before the constructor replaces them.
    /// </summary>
    private readonly Func<JsonSerializerSettings>? _previous = JsonConvert.DefaultSettings;

    public RemoteConfigTests()
    {
        JsonConvert.DefaultSettings = () => new JsonSerializerSettings
        {
            ContractResolver = SnakeCaseContractResolver.Instance,
            NullValueHandling = NullValueHandling.Ignore,
            MissingMemberHandling = MissingMemberHandling.Ignore,
            DateFormatHandling = DateFormatHandling.IsoDateFormat,
        };
    }

    /// <summary>
    /// xUnit builds a new instance for each test and disposes it afterwards, so the replaced
    /// settings last for one test.
    /// </summary>
    public void Dispose() => JsonConvert.DefaultSettings = _previous;

    /// <summary>
    /// Values are passed as text even for numbers and booleans, so the conversion to the member's
    /// type is part of what is tested. A repeated key would keep its last value.
    /// </summary>
    private static Dictionary<string, object?> Texts(params (string Key, string Value)[] pairs)
    {
        var table = new Dictionary<string, object?>();
        foreach ((string key, string value) in pairs)
            table[key] = value;
        return table;
    }

    [Fact]
    public void Without_fetched_values_the_record_holds_every_default()
    {
        // Set is not called, so the values below come from the record itself.
        RemoteConfigData data = new RemoteConfig<RemoteConfigData>().Configs;
        Assert.False(data.IsAdsOff);
        Assert.True(data.IsLoadAdsOnStart);
        Assert.True(data.IsInterstitialEnabled);
        Assert.False(data.IsInterstitialTimeBased);
        Assert.Equal(80, data.InterstitialFrequency);
        Assert.True(data.IsBannerEnabled);
        Assert.True(data.IsRewardedEnabled);
        Assert.False(data.IsMRecEnabled);
        Assert.True(data.IsAppRatingEnabled);
        Assert.False(data.IsAppRatingTimeBased);
        Assert.Equal(120, data.AppRatingDuration);
        Assert.True(data.IsOfflinePlayEnabled);
        Assert.Null(data.AdjustEventTokens);
        Assert.Null(data.NakamaConfig);
        Assert.True(data.IsSubscriptionEnabled);
        Assert.False(data.UseIapPackageToSubscribe);
        // This member is nullable: null means that no value was fetched, which differs from a
        // fetched false.
        Assert.Null(data.IsApplovinMaxOnMainThread);
    }

    [Fact]
    public void Fetched_texts_convert_to_their_members_and_the_rest_keeps_defaults()
    {
        var holder = new RemoteConfig<RemoteConfigData>();
        RemoteConfigData before = holder.Configs;
        // The upper-case "TRUE" must still convert to a boolean, and the unknown key must be
        // skipped without an error.
        holder.Set(Texts(("load_ads_start", "false"), ("inter_freq", "30"), ("applovin_max_on_main_thread", "TRUE"), ("unknown_key", "1")));

        RemoteConfigData data = holder.Configs;
        // Set swaps in a new record and leaves the old one untouched, so code that kept the
        // earlier reference goes on seeing the earlier values.
        Assert.NotSame(before, data);
        Assert.True(before.IsLoadAdsOnStart);
        Assert.False(data.IsLoadAdsOnStart);
        Assert.Equal(30, data.InterstitialFrequency);
        Assert.True(data.IsApplovinMaxOnMainThread);
        Assert.True(data.IsBannerEnabled);
        Assert.Equal(120, data.AppRatingDuration);
    }

    [Fact]
    public void A_value_that_does_not_convert_keeps_the_whole_record_and_is_logged()
    {
        using var host = EngineHost.Create();
        var holder = new RemoteConfig<RemoteConfigData>();
        // A first value of 45 differs from the default of 80, so the checks below can tell "record
        // kept" from "record reset to defaults".
        holder.Set(Texts(("inter_freq", "45")));
        RemoteConfigData kept = holder.Configs;
        host.Log.ExpectError("inter_freq");
        host.Log.ExpectError("Could not convert");

        // The first pair converts and the second does not. The good ads_off value must not get
        // through either: Set applies the whole table or nothing, and the exception reaches the
        // caller.
        Assert.ThrowsAny<JsonException>(() => holder.Set(Texts(("ads_off", "true"), ("inter_freq", "often"))));

        Assert.Same(kept, holder.Configs);
        Assert.False(holder.Configs.IsAdsOff);
        Assert.Equal(45, holder.Configs.InterstitialFrequency);
        Assert.True(host.Log.Contains("Exception msg:", LogLevel.Error));
    }

    [Fact]
    public void A_nested_record_with_only_some_fields_keeps_its_constructor_values_for_the_rest()
    {
        BrevantSettings settings = BrevantSettings.Instance!;
        string host = settings.nakamaHost;
        string key = settings.nakamaServerKey;
        // The settings object is shared by the process, so the old host and key are saved above
        // and restored in the finally block even when an assertion fails.
        settings.nakamaHost = "game.example.test";
        settings.nakamaServerKey = new string('a', 64);
        try
        {
            var holder = new RemoteConfig<RemoteConfigData>();
            // The text sets enabled and also carries a serverKey, yet the record must show the
            // host and key from the settings, with its own scheme and port.
            holder.Set(Texts(("nakama", "{\"enabled\":true,\"serverKey\":\"stolen\"}")));
            NakamaConfig nakama = holder.Configs.NakamaConfig!;
            Assert.True(nakama.IsEnabled);
            Assert.Equal("https", nakama.Scheme);
            Assert.Equal(443, nakama.Port);
            Assert.Equal("game.example.test", nakama.Host);
            Assert.Equal(new string('a', 64), nakama.ServerKey);
        }
        finally
        {
            settings.nakamaHost = host;
            settings.nakamaServerKey = key;
        }
    }

    [Fact]
    public void Attribution_tokens_keep_only_the_android_value()
    {
        var holder = new RemoteConfig<RemoteConfigData>();
        holder.Set(Texts(("adjust_event_tokens", "{\"global_purchase\":{\"android\":\"tok1\",\"ios\":\"other\"},\"level_up\":{\"android\":\"tok2\"}}")));
        Dictionary<string, PlatformData> tokens = holder.Configs.AdjustEventTokens!;
        // The constant has to match the JSON key global_purchase, or this lookup would throw.
        Assert.Equal("tok1", tokens[TokenCollection.GlobalPurchase].Value);
        Assert.Equal("tok2", tokens["level_up"].ToString());
    }

    [Fact]
    public void A_null_nested_value_leaves_the_member_empty()
    {
        var holder = new RemoteConfig<RemoteConfigData>();
        // The table is built by hand because Texts takes strings only, while this case needs real
        // nulls.
        holder.Set(new Dictionary<string, object?> { ["nakama"] = null, ["adjust_event_tokens"] = null });
        Assert.Null(holder.Configs.NakamaConfig);
        Assert.Null(holder.Configs.AdjustEventTokens);
    }

    [Fact]
    public void The_defaults_table_uses_the_json_keys_and_leaves_out_empty_members()
    {
        var holder = new RemoteConfig<RemoteConfigData>();
        Dictionary<string, object?> table = holder.ToDictionary();
        Assert.Equal(false, table["ads_off"]);
        // Whole numbers come back as long, hence the L suffix here and on the nested port.
        Assert.Equal(80L, table["inter_freq"]);
        Assert.Equal(true, table["offline_play_enabled"]);
        Assert.False(table.ContainsKey("nakama"));
        Assert.False(table.ContainsKey("adjust_event_tokens"));
        Assert.False(table.ContainsKey("applovin_max_on_main_thread"));

        holder.Set(Texts(("nakama", "{\"enabled\":true,\"port\":7350}")));
        // A nested record becomes a dictionary of its own under the parent's key, with its members
        // named by their JSON keys.
        var nested = (Dictionary<string, object?>)holder.ToDictionary()["nakama"]!;
        Assert.Equal(7350L, nested["port"]);
        Assert.False(nested.ContainsKey("server_key"));
    }

    [Fact]
    public void The_tester_list_matches_the_advertising_id_against_its_values_only()
    {
        using var sdk = new SdkTestHost();
        var debugger = new RemoteDebugger();
        // An empty list has its own log message, which differs from the one for a list without a
        // match.
        debugger.SetPremiumUsers([]);
        Assert.False(debugger.IsPremiumUser);
        Assert.True(sdk.Log.Contains("No premium user"));

        // The desktop has no advertising id, so no list can make it a tester.
        debugger.SetPremiumUsers(new Dictionary<string, object?> { ["qa phone"] = "ad-123" });
        Assert.False(debugger.IsPremiumUser);
        Assert.True(sdk.Log.Contains("isPremiumUser: False"));
    }

    [Fact]
    public void Attribution_token_table_adds_only_new_ids_and_only_once_set()
    {
        // The table is static, so it is cleared first. While there is none, an added token is
        // ignored and does not create one.
        TokenCollection.SetAdjustTokens(null);
        TokenCollection.AddAdjustToken("p1", "t1");
        Assert.Null(TokenCollection.GetAdjustToken("p1"));

        TokenCollection.SetAdjustTokens(new Dictionary<string, PlatformData> { ["p1"] = new(null, "remote") });
        // The id p1 already has a token, so the added one is ignored and "remote" stays. Only p2,
        // which is new, is taken in.
        TokenCollection.AddAdjustToken("p1", "local");
        TokenCollection.AddAdjustToken("p2", "t2");
        Assert.Equal("remote", TokenCollection.GetAdjustToken("p1"));
        Assert.Equal("t2", TokenCollection.GetAdjustToken("p2"));
        Assert.Null(TokenCollection.GetAdjustToken("p3"));
        TokenCollection.SetAdjustTokens(null);
    }
}
