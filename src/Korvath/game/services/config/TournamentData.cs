using Newtonsoft.Json;
using _Game.Scripts.Scripts_Korvath.Exchange;

namespace _Game.Scripts.Scripts_Korvath.Managers;

/// <summary>The running tournament and its rewards per rank. Part of the remote configuration; a remote value replaces the whole record.</summary>
public struct TournamentData
{
    [JsonProperty("id")]
    public string? id;

    [JsonProperty("rewards")]
    public List<List<CurrencyGroup>>? rewards;
}
