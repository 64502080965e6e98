namespace OlvoStudio.ArcadeIdleSystem.Items;

/// <summary>What an idle-kit building does.</summary>
public enum BuildingType
{
    Simple = 0,
    Producer = 1,
    Crafter = 2,
}

/// <summary>How a requirement is met.</summary>
public enum RequirementType
{
    Currency = 0,
    Rewarded = 1,
}

/// <summary>How the requirements of a group combine.</summary>
public enum RequirementOperand
{
    And = 0,
    Or = 1,
}
