using Newtonsoft.Json;
using OlvoStudio.Converters;

namespace OlvoStudio.RemoteConfigs;

/// <summary>The framework's remote configuration for the idle kit: notification texts and the parsed building and character values.</summary>
public sealed class RemoteConfig
{
    /// <summary>Remote value: a text holding a JSON array of messages.</summary>
    [JsonProperty("notificationMessages")]
    [JsonConverter(typeof(StringListConverter))]
    public List<NotificationMessage> notificationMessages = [RemoteConfigData.DefaultNotificationMessage];

    [JsonIgnore]
    public IdleRemoteItems buildings = [];

    [JsonIgnore]
    public IdleRemoteItems characters = [];
}
