using Newtonsoft.Json;

namespace _Game.Scripts.Scripts_Korvath.CharacterUpgrades;

/// <summary>The steps of one stat, one entry per purchasable step in buying order.</summary>
public class UpgradeContainer
{
    [JsonProperty("upgrade_type")]
    public UpgradeTypes upgradeTypes;

    [JsonProperty("groups")]
    public List<CostValueContainer> groups = [];
}
