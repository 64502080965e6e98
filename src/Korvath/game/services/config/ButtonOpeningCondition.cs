using Newtonsoft.Json;

namespace _Game.Scripts.Scripts_Korvath.Managers;

/// <summary>When a HUD button first shows. Part of the remote configuration; a remote value replaces the whole record.</summary>
public struct ButtonOpeningCondition
{
    [JsonProperty("die_count_before_show")]
    public int dieCountBeforeShow;

    [JsonProperty("required_building_before_first_show")]
    public string? requiredBuildingBeforeFirstShow;
}
