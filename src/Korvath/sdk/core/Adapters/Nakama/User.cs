using BrevantSDK.Core.Utilities;
using Newtonsoft.Json;

namespace BrevantSDK.Core.Adapters.Nakama;

/// <summary>
/// The local model of the player's game-server account, with one metadata map per <see cref="MetadataType"/>.
/// The maps hold only what was set during the run: the server's metadata text never reaches them.
/// </summary>
public class User
{
    private string? _metadata;

    public User()
    {
        MetadataDict = new Dictionary<MetadataType, Dictionary<string, object?>>
        {
            [MetadataType.Account] = [],
            [MetadataType.LeaderboardRecord] = [],
            [MetadataType.TournamentRecord] = [],
        };
    }

    public User(string id, string username, string deviceId, string lang, string location, string timezone)
        : this()
    {
        Id = id;
        Username = username;
        Devices = [deviceId];
        Lang = lang;
        Location = location;
        Timezone = timezone;
        MetadataDict[MetadataType.Account] = new Dictionary<string, object?> { ["lang"] = Lang };
        MetadataDict[MetadataType.LeaderboardRecord] = RecordMap();
        MetadataDict[MetadataType.TournamentRecord] = RecordMap();
    }

    public string? Id { get; set; }

    public string? CustomId { get; set; }

    public string? Username { get; set; }

    public string DisplayName { get; set; } = "";

    public string AvatarUrl { get; set; } = "";

    public string Lang { get; set; } = "en";

    /// <summary>The SDK stores the country code here.</summary>
    public string Location { get; set; } = "";

    public string Timezone { get; set; } = "";

    [JsonIgnore]
    public Dictionary<MetadataType, Dictionary<string, object?>> MetadataDict { get; }

    /// <summary>Stores the text, then rebuilds the maps' entries from the user's own fields (the text is not parsed).</summary>
    public string? Metadata
    {
        get => _metadata;
        set
        {
            _metadata = value;
            BrevantLogger.Log("Setting user metadata dictionary.");
            try
            {
                foreach (MetadataType type in EnumExtensions.Values<MetadataType>())
                {
                    if (!MetadataDict.TryGetValue(type, out Dictionary<string, object?>? map))
                        MetadataDict[type] = map = [];
                    map["lang"] = Lang;
                    if (type == MetadataType.Account)
                        continue;
                    map["avatar_url"] = AvatarUrl;
                    map["country"] = Location;
                    map["display_name"] = DisplayName;
                }
            }
            catch (InvalidOperationException e)
            {
                BrevantLogger.LogException(e);
            }
            BrevantLogger.Log("Setting user metadata dictionary finished.");
        }
    }

    public string? AppleId { get; set; }

    public string? FacebookId { get; set; }

    public string? GoogleId { get; set; }

    public string? GameCenterId { get; set; }

    public bool Online { get; set; }

    public string? Wallet { get; set; }

    public string[]? Devices { get; set; }

    /// <summary>Replaces the map of <paramref name="type"/>; null becomes a new empty map.</summary>
    public void SetMetadataBy(MetadataType type, Dictionary<string, object?>? metadata) => MetadataDict[type] = metadata ?? [];

    private Dictionary<string, object?> RecordMap() => new()
    {
        ["avatar_url"] = AvatarUrl,
        ["country"] = Location,
        ["lang"] = Lang,
        ["display_name"] = DisplayName,
    };
}
