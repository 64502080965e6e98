using Newtonsoft.Json;

namespace _Game.Scripts.Scripts_Korvath.Managers;

/// <summary>One step of a priced table: what it costs and the value it gives (a power-up level).</summary>
public class BasicCostValueData
{
    [JsonProperty("cost")]
    public float cost;

    [JsonProperty("value")]
    public float value;

    public BasicCostValueData()
    {
    }

    public BasicCostValueData(float cost, float value)
    {
        this.cost = cost;
        this.value = value;
    }
}
