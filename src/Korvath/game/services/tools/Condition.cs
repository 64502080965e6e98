using Newtonsoft.Json;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>One remote condition: its kind and a value whose meaning depends on the kind (a count, a building key, seconds, a list).</summary>
public class Condition
{
    [JsonProperty("condition_type")]
    public ConditionTypes conditionTypes;

    [JsonProperty("value")]
    public object? value;
}
