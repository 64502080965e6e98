using Newtonsoft.Json;

namespace _Game.Scripts.Scripts_Korvath.Managers;

/// <summary>When the first invasion may come. Part of the remote configuration; a remote value replaces the whole record.</summary>
public struct InvadeOpeningConditions
{
    [JsonProperty("die_count_before_action")]
    public int dieCount;

    [JsonProperty("required_buildings")]
    public List<string>? requiredBuildingsBeforeFirstShow;
}
