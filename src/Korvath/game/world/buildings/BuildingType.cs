namespace _Game.Scripts.Scripts_Korvath.Managers;

/// <summary>The buildings the player buys through drop zones; each has a building id (<c>BuildingIds.GetBuildingIdFromBuildingType</c>) that is also its drop zone's key.</summary>
public enum BuildingType
{
    Campfire = 0,
    WeaponShop = 1,
    MeleeWeaponShop = 2,
    UpgradeShop = 3,
    ExchangeShop = 4,
    Stage1Door = 5,
    Stage2Door = 6,
    Stage3Door = 7,
    PolygonDoor = 8,
}
