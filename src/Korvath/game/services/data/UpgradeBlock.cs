using Newtonsoft.Json;

namespace _Game.Scripts.Scripts_Korvath.CharacterUpgrades;

/// <summary>One saved stat of an object: its current value, which stat, and how many steps were bought (0 for the default).</summary>
public class UpgradeBlock
{
    [JsonProperty("value")]
    public float value;

    [JsonProperty("upgrade_type")]
    public UpgradeTypes upgradeType;

    // No explicit JSON name: remote documents use the process-wide snake_case form ("current_level").
    public ushort currentLevel;

    public UpgradeBlock()
    {
    }

    public UpgradeBlock(float value, UpgradeTypes upgradeType, ushort currentLevel)
    {
        this.value = value;
        this.upgradeType = upgradeType;
        this.currentLevel = currentLevel;
    }

    /// <summary>Takes the value of the next step and counts the step.</summary>
    public void Upgrade(float newValue)
    {
        value = newValue;
        currentLevel++;
    }

    /// <summary>A new block with the same three fields.</summary>
    public UpgradeBlock Copy() => new(value, upgradeType, currentLevel);
}
