namespace OlvoStudio.ArcadeIdleSystem.Items;

/// <summary>The upgrades of an idle-kit worker character.</summary>
public enum CharacterUpgradeType
{
    CollectCapacity = 0,
    MovementSpeed = 1,
    StackDuration = 2,
}
