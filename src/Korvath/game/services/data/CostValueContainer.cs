using Newtonsoft.Json;

namespace _Game.Scripts.Scripts_Korvath.CharacterUpgrades;

/// <summary>One purchasable step of a stat: the value it gives and its price.</summary>
public class CostValueContainer
{
    [JsonProperty("value")]
    public float value;

    [JsonProperty("cost_group")]
    public CostGroup costGroup = new(new Exchange.CurrencyGroup());
}
