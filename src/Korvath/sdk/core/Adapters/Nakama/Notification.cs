using BrevantSDK.Core.Utilities;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace BrevantSDK.Core.Adapters.Nakama;

/// <summary>A game-server notification; its content's "bundle_id" tells which app it is for.</summary>
[JsonObject(NamingStrategyType = typeof(CamelCaseNamingStrategy))]
public struct Notification
{
    private string? _content;

    public string? Id { get; set; }

    public NotificationCode Code { get; set; }

    public string? Subject { get; set; }

    public string? SenderId { get; set; }

    public bool Persistent { get; set; }

    public string? CreateTime { get; set; }

    /// <summary>Content JSON text; setting it parses it into <see cref="ContentDict"/> (a failure is logged, the map kept).</summary>
    public string? Content
    {
        readonly get => _content;
        set
        {
            _content = value;
            try
            {
                ContentDict = NakamaJson.ParseMap(value);
            }
            catch (Exception e) when (e is JsonException or ArgumentException)
            {
                BrevantLogger.LogException(e);
            }
        }
    }

    [JsonIgnore]
    public Dictionary<string, object?>? ContentDict { get; set; }

    [JsonIgnore]
    public readonly DateTime CreateUtcTime => NakamaJson.ToUtc(CreateTime);

    /// <summary>The content's "bundle_id"; null without content or entry (a null entry is logged).</summary>
    [JsonIgnore]
    public readonly string? BundleId
    {
        get
        {
            if (ContentDict is null || !ContentDict.TryGetValue("bundle_id", out object? value))
                return null;
            if (value is null)
            {
                BrevantLogger.LogException(new InvalidOperationException("The notification's \"bundle_id\" is null."));
                return null;
            }
            return value.ToString();
        }
    }
}
