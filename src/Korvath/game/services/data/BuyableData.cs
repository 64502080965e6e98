using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Exchange;
using Newtonsoft.Json;

namespace _Game.Scripts.Scripts_Korvath.Data;

/// <summary>An upgradeable asset the player buys: its price, the player level that unlocks it (−1: no gate) and the prices of its levels.</summary>
public class BuyableData : UpgradeableData
{
    [JsonProperty("required_level_to_unlock")]
    public int requiredLevelToUnlock = -1;

    [JsonProperty("cost_group")]
    public CostGroup costGroup = new(new CurrencyGroup());

    [JsonProperty("upgrade_cost_containers")]
    public List<CostGroup> upgradeCostContainers = [];
}
