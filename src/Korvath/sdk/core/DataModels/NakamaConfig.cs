using Newtonsoft.Json;

namespace BrevantSDK.Core.DataModels;

/// <summary>
/// The game-server connection from the remote key "nakama". Host and key default to the settings asset's
/// values; the key is never read from or written to JSON.
/// </summary>
public class NakamaConfig
{
    public NakamaConfig()
    {
        BrevantSettings? settings = BrevantSettings.Instance;
        Host = settings?.nakamaHost ?? "";
        ServerKey = settings?.nakamaServerKey ?? "";
    }

    [JsonProperty("enabled")]
    public bool IsEnabled { get; set; }

    [JsonProperty("scheme")]
    public string Scheme { get; set; } = "https";

    [JsonProperty("host")]
    public string Host { get; set; }

    [JsonProperty("port")]
    public int Port { get; set; } = 443;

    [JsonIgnore]
    public string ServerKey { get; set; }
}
