using Newtonsoft.Json;

namespace _Game.Scripts.Scripts_Korvath.Managers;

/// <summary>Which buildings an invasion of one stage attacks. Part of the remote configuration; a remote value replaces the whole record.</summary>
public struct InvadeStageConfig
{
    [JsonProperty("buildings_to_attack")]
    public List<string>? buildingsToAttack;

    [JsonProperty("min_building_count_to_attack")]
    public int minBuildingCountToAttack;

    [JsonProperty("max_building_count_to_attack")]
    public int maxBuildingCountToAttack;
}
