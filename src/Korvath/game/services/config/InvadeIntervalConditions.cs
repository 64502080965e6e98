using Newtonsoft.Json;

namespace _Game.Scripts.Scripts_Korvath.Managers;

/// <summary>When later invasions may come. Part of the remote configuration; a remote value replaces the whole record.</summary>
public struct InvadeIntervalConditions
{
    [JsonProperty("die_count_before_action")]
    public int dieCount;

    /// <summary>Seconds.</summary>
    [JsonProperty("cooldown")]
    public int cooldown;
}
