namespace OlvoStudio.ArcadeIdleSystem.Items;

/// <summary>The upgrades of an idle-kit building.</summary>
public enum BuildingUpgradeType
{
    ProduceDuration = 0,
    InputCapacity = 1,
    OutputCapacity = 2,
}
