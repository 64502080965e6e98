using Newtonsoft.Json;

namespace _Game.Scripts.Scripts_Korvath.Managers;

/// <summary>Helicopter invasions. Part of the remote configuration; a remote value replaces the whole record.</summary>
public struct InvadeRemoteSettings
{
    [JsonProperty("is_enabled")]
    public bool isEnabled;

    [JsonProperty("opening_conditions")]
    public InvadeOpeningConditions openingConditions;

    [JsonProperty("interval_conditions")]
    public InvadeIntervalConditions intervalConditions;

    [JsonProperty("loot_duration_to_get_drop_zone_cost")]
    public int lootDurationToGetDropZoneCost;

    [JsonProperty("invade_configs_per_stage")]
    public List<InvadeStageConfig>? invadeConfigsPerStage;
}
