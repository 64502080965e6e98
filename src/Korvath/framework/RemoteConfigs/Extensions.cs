/*
 * Translates between the property types found in remote keys and the separate upgrade enums of
 * characters and buildings, and looks up level tables in the parsed result. The two directions of
 * each mapping mirror one another, so a new upgrade type needs an arm in both. A value without a
 * counterpart throws, while a missing level table is reported by the return value.
 */
using OlvoStudio.ArcadeIdleSystem.Items;

namespace OlvoStudio.RemoteConfigs;

/// <summary>Conversions between remote property types and the idle kit's upgrade types, and a safe level look-up.</summary>
public static class Extensions
{
    /// <summary>
    /// Only three properties apply to a character; Buy, Hire and the building properties, such as
    /// InputCapacity, throw.
    /// </summary>
    public static CharacterUpgradeType ToCharacterUpgradeType(this IdleRemotePropertyType propertyType) => propertyType switch
    {
        IdleRemotePropertyType.Capacity => CharacterUpgradeType.CollectCapacity,
        IdleRemotePropertyType.MovementSpeed => CharacterUpgradeType.MovementSpeed,
        IdleRemotePropertyType.StackDuration => CharacterUpgradeType.StackDuration,
        _ => throw new ArgumentOutOfRangeException(nameof(propertyType), propertyType, null),
    };

    /// <summary>
    /// Buildings keep input and output capacity apart, so the plain Capacity throws here, as do Buy
    /// and Hire.
    /// </summary>
    public static BuildingUpgradeType ToBuildingUpgradeType(this IdleRemotePropertyType propertyType) => propertyType switch
    {
        IdleRemotePropertyType.ProduceDuration => BuildingUpgradeType.ProduceDuration,
        IdleRemotePropertyType.InputCapacity => BuildingUpgradeType.InputCapacity,
        IdleRemotePropertyType.OutputCapacity => BuildingUpgradeType.OutputCapacity,
        _ => throw new ArgumentOutOfRangeException(nameof(propertyType), propertyType, null),
    };

    /// <summary>
    /// Inverse of ToCharacterUpgradeType: CollectCapacity becomes Capacity, which maps back to
    /// CollectCapacity.
    /// </summary>
    public static IdleRemotePropertyType ToPropertyType(this CharacterUpgradeType characterUpgradeType) => characterUpgradeType switch
    {
        CharacterUpgradeType.CollectCapacity => IdleRemotePropertyType.Capacity,
        CharacterUpgradeType.MovementSpeed => IdleRemotePropertyType.MovementSpeed,
        CharacterUpgradeType.StackDuration => IdleRemotePropertyType.StackDuration,
        _ => throw new ArgumentOutOfRangeException(nameof(characterUpgradeType), characterUpgradeType, null),
    };

    public static IdleRemotePropertyType ToPropertyType(this BuildingUpgradeType buildingUpgradeType) => buildingUpgradeType switch
    {
        BuildingUpgradeType.ProduceDuration => IdleRemotePropertyType.ProduceDuration,
        BuildingUpgradeType.InputCapacity => IdleRemotePropertyType.InputCapacity,
        BuildingUpgradeType.OutputCapacity => IdleRemotePropertyType.OutputCapacity,
        _ => throw new ArgumentOutOfRangeException(nameof(buildingUpgradeType), buildingUpgradeType, null),
    };

    /// <summary>The level table of <paramref name="id"/> and <paramref name="propertyType"/>; false (and null) when either is missing.</summary>
    public static bool TryGetPropertyLevels(this IdleRemoteItems dict, string id, IdleRemotePropertyType propertyType, out Dictionary<int, IdleRemoteItem>? levels)
    {
        levels = null;
        // Dictionary look-ups throw on a null key; catching that turns a null id into an ordinary
        // miss.
        try
        {
            // The id is looked up first, then the property within its table. A level table that
            // exists but is empty still counts as found, so callers must check for the level they
            // want.
            if (dict.TryGetValue(id, out IdleRemotePropertyDictionary? table) && table.TryGetValue(propertyType, out levels))
                return true;
        }
        catch (ArgumentNullException)
        {
        }
        levels = null;
        return false;
    }
}
