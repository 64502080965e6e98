namespace _Game.Scripts.Scripts_Korvath.Managers;

/// <summary>The ids of the base's buildings.</summary>
public static class BuildingIds
{
    /// <summary>The building id of a building, which is also the key of the drop zone that buys it; null for other values.</summary>
    public static string? GetBuildingIdFromBuildingType(BuildingType buildingType) => buildingType switch
    {
        BuildingType.Campfire => "campfire",
        BuildingType.WeaponShop => "weapon_shop",
        BuildingType.MeleeWeaponShop => "mle_wpn_shop",
        BuildingType.UpgradeShop => "upgrade_shop",
        BuildingType.ExchangeShop => "exchanger",
        BuildingType.Stage1Door => "stage1_door",
        BuildingType.Stage2Door => "stage2_door",
        BuildingType.Stage3Door => "stage3_door",
        BuildingType.PolygonDoor => "shooting_range",
        _ => null,
    };
}
