using Newtonsoft.Json;

namespace Korvath.Services.GameServer;

/// <summary>One ended period of a resetting tournament: when it ended and its records as they stood then.</summary>
public sealed class ServerPeriod
{
    [JsonProperty("start")]
    public DateTime StartUtc { get; set; }

    [JsonProperty("end")]
    public DateTime EndUtc { get; set; }

    [JsonProperty("records")]
    public List<ServerRecord> Records { get; set; } = [];
}
