namespace _Game.Scripts.Scripts_Korvath.CharacterUpgrades;

/// <summary>A component that applies the stats its object's data controller pushes (health, movement, weapons, loot, the wallet...).</summary>
public interface IUpdateableData
{
    void UpdateData(UpgradeStats stats);
}
