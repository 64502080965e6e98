/*
 * Holds one ranked entry read from camel-case JSON and exposes four metadata entries as
 * properties. Setting Metadata parses the text into MetadataDict and refreshes the four cached
 * fields; their getters go through Cached, which falls back to the map. As a struct it is copied
 * on assignment, but the copies share one MetadataDict.
 */
using BrevantSDK.Core.Utilities;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace BrevantSDK.Core.Adapters.Nakama;

/// <summary>
/// One entry of a leaderboard or tournament. The metadata's "avatar_url", "country", "lang" and
/// "display_name" are cached in their own members and looked up lazily while empty.
/// </summary>
[JsonObject(NamingStrategyType = typeof(CamelCaseNamingStrategy))]
public struct LeaderboardRecord
{
    private string? _metadata;
    private string? _avatarUrl;
    private string? _country;
    private string? _lang;
    private string? _displayName;

    public string? CreateTime { get; set; }

    public string? ExpiryTime { get; set; }

    public string? LeaderboardId { get; set; }

    public int MaxNumScore { get; set; }

    /// <summary>
    /// Assigning the map directly leaves cached values that are not empty as they were.
    /// </summary>
    [JsonIgnore]
    public Dictionary<string, object?>? MetadataDict { get; set; }

    /// <summary>Metadata JSON text; a non-empty text replaces the map and the four cached entries.</summary>
    public string? Metadata
    {
        readonly get => _metadata;
        set
        {
            _metadata = value;
            // Null or empty text returns here, so the earlier map and cached entries stay although
            // Metadata now reads as empty.
            if (string.IsNullOrEmpty(value))
                return;
            try
            {
                // If parsing throws, the map and caches keep their old values beside the new text.
                // For {"country":"DE"}, Country becomes "DE" and the other three become null, even
                // if set before.
                MetadataDict = NakamaJson.ParseMap(value);
                _avatarUrl = NakamaJson.TextOf(MetadataDict, "avatar_url");
                _country = NakamaJson.TextOf(MetadataDict, "country");
                _lang = NakamaJson.TextOf(MetadataDict, "lang");
                _displayName = NakamaJson.TextOf(MetadataDict, "display_name");
            }
            catch (Exception e) when (e is JsonException or ArgumentException)
            {
                BrevantLogger.LogException(e);
            }
        }
    }

    public int NumScore { get; set; }

    public string? OwnerId { get; set; }

    public string? Rank { get; set; }

    public string? Score { get; set; }

    public string? Subscore { get; set; }

    public string? UpdateTime { get; set; }

    public string? Username { get; set; }

    public string? AvatarUrl
    {
        get => Cached(ref _avatarUrl, "avatar_url");
        set => _avatarUrl = value;
    }

    public string? Country
    {
        get => Cached(ref _country, "country");
        set => _country = value;
    }

    public string? Lang
    {
        get => Cached(ref _lang, "lang");
        set => _lang = value;
    }

    public string? DisplayName
    {
        get => Cached(ref _displayName, "display_name");
        set => _displayName = value;
    }

    /// <summary>
    /// It can be readonly because it writes through the ref, not through this. A missing key yields
    /// null, so the lookup repeats on each read; a value set to empty text is replaced from the
    /// map.
    /// </summary>
    private readonly string? Cached(ref string? cache, string key)
    {
        if (string.IsNullOrEmpty(cache) && MetadataDict is not null)
            cache = NakamaJson.TextOf(MetadataDict, key);
        return cache;
    }
}
