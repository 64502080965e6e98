/*
 * Supplies the default settings and the JSON key under which each one is fetched. RemoteConfig
 * builds a record through the parameterless constructor, then lets Json.NET overwrite the members
 * whose keys the fetched table holds, so an absent key keeps its default. The same keys name the
 * entries when a record is turned back into a table of defaults.
 */
using BrevantSDK.Core.DataModels;
using BrevantSDK.Core.Utilities.Converters;
using Newtonsoft.Json;

namespace BrevantSDK.Core.RemoteConfig;

/// <summary>
/// The SDK's remote-config record: switches and numbers under explicit keys with their defaults. The game's
/// record derives from it, so one typed record carries the SDK's keys and the game's.
/// </summary>
public class RemoteConfigData
{
    /// <summary>
    /// Runs before any JSON value is applied and before a derived record's own constructor body,
    /// which may therefore change these defaults. A table holding only "inter_freq" = 30 gives
    /// InterstitialFrequency 30 while IsBannerEnabled stays true.
    /// </summary>
    public RemoteConfigData()
    {
        IsAdsOff = false;
        IsLoadAdsOnStart = true;
        IsInterstitialEnabled = true;
        IsInterstitialTimeBased = false;
        InterstitialFrequency = 80;
        IsBannerEnabled = true;
        IsRewardedEnabled = true;
        IsMRecEnabled = false;
        IsAppRatingEnabled = true;
        IsAppRatingTimeBased = false;
        AppRatingDuration = 120;
        IsOfflinePlayEnabled = true;
        IsSubscriptionEnabled = true;
        UseIapPackageToSubscribe = false;
    }

    /// <summary>
    /// The key must match the remote one: a fetched key that names no member is ignored, and the
    /// default stays without an error.
    /// </summary>
    [JsonProperty("ads_off")]
    public bool IsAdsOff { get; set; }

    [JsonProperty("load_ads_start")]
    public bool IsLoadAdsOnStart { get; set; }

    [JsonProperty("inter_enabled")]
    public bool IsInterstitialEnabled { get; set; }

    [JsonProperty("inter_time_based")]
    public bool IsInterstitialTimeBased { get; set; }

    /// <summary>Seconds between interstitials.</summary>
    [JsonProperty("inter_freq")]
    public int InterstitialFrequency { get; set; }

    [JsonProperty("banner_enabled")]
    public bool IsBannerEnabled { get; set; }

    [JsonProperty("rewarded_enabled")]
    public bool IsRewardedEnabled { get; set; }

    [JsonProperty("mrec_enabled")]
    public bool IsMRecEnabled { get; set; }

    [JsonProperty("app_rating_enabled")]
    public bool IsAppRatingEnabled { get; set; }

    [JsonProperty("app_rating_time_based")]
    public bool IsAppRatingTimeBased { get; set; }

    [JsonProperty("app_rating_duration")]
    public long AppRatingDuration { get; set; }

    [JsonProperty("offline_play_enabled")]
    public bool IsOfflinePlayEnabled { get; set; }

    /// <summary>
    /// Not set by the constructor, so it is null until a fetch supplies the key; readers must
    /// check.
    /// </summary>
    [JsonProperty("adjust_event_tokens")]
    [JsonConverter(typeof(DictionaryConverter))]
    public Dictionary<string, PlatformData>? AdjustEventTokens { get; set; }

    /// <summary>Empty when the key is absent: the game server then counts as switched off.</summary>
    [JsonProperty("nakama")]
    [JsonConverter(typeof(DictionaryConverter))]
    public NakamaConfig? NakamaConfig { get; set; }

    [JsonProperty("subscription_enabled")]
    public bool IsSubscriptionEnabled { get; set; }

    [JsonProperty("use_iap_package_to_subscribe")]
    public bool UseIapPackageToSubscribe { get; set; }

    /// <summary>
    /// Nullable so that an absent key (null) can be told from an explicit false.
    /// </summary>
    [JsonProperty("applovin_max_on_main_thread")]
    public bool? IsApplovinMaxOnMainThread { get; set; }
}
