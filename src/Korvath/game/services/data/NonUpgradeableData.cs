using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using Newtonsoft.Json;

namespace _Game.Scripts.Scripts_Korvath.Data;

/// <summary>A data asset with fixed stats: its level-0 stats only.</summary>
public class NonUpgradeableData : Data
{
    [JsonProperty("default_upgrade_stats")]
    public UpgradeStats defaultUpgradeStats = new();
}
