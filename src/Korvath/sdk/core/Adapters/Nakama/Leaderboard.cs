using BrevantSDK.Core.Utilities;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace BrevantSDK.Core.Adapters.Nakama;

/// <summary>A game-server leaderboard: id, metadata (title, description) and creation time.</summary>
[JsonObject(NamingStrategyType = typeof(CamelCaseNamingStrategy))]
public class Leaderboard
{
    private string? _metadata;
    private Dictionary<string, object?>? _metadataDict;

    public string? Id { get; set; }

    /// <summary>Metadata JSON text; setting it also parses it (a failure is logged and keeps the previous map).</summary>
    public string? Metadata
    {
        get => _metadata;
        set
        {
            _metadata = value;
            try
            {
                _metadataDict = NakamaJson.ParseMap(value);
            }
            catch (Exception e) when (e is JsonException or ArgumentException)
            {
                BrevantLogger.LogException(e);
            }
        }
    }

    public string? CreateTime { get; set; }

    [JsonIgnore]
    public DateTime CreateDateUtc => NakamaJson.ToUtc(CreateTime);

    public string? GetTitle() => NakamaJson.TextOf(_metadataDict, "title");

    public string? GetDescription() => NakamaJson.TextOf(_metadataDict, "description");
}
