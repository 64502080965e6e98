using _Game.Scripts.Scripts_Korvath.IAP;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.WeaponShop;

/// <summary>What each weapon is: its data key, how it is sold (store product, subscription), its kind and its shot's haptic.</summary>
public static class WeaponKinds
{
    /// <summary>The upgrade-data and weapon-shop key of a weapon; null for Deleted and DefaultBazooka.</summary>
    public static string? GetWeaponKey(WeaponTypes weaponTypes) => weaponTypes switch
    {
        WeaponTypes.Pistol => "pistol",
        WeaponTypes.Smg => "smg",
        WeaponTypes.Rifle => "auto_rifle",
        WeaponTypes.Shotgun => "shotgun",
        WeaponTypes.Sniper => "sniper",
        WeaponTypes.BurstRifle => "burst_rifle",
        WeaponTypes.Deagle => "deagle",
        WeaponTypes.Wrap => "wrap",
        WeaponTypes.Machette => "machette",
        WeaponTypes.Kukri => "kukri",
        WeaponTypes.Axe => "axe",
        WeaponTypes.PolygonPistol => "polygon_pistol",
        WeaponTypes.SpecialWeapon1 => "special_weapon_1",
        WeaponTypes.SpecialWeapon2 => "special_weapon_2",
        WeaponTypes.SpecialAxe => "special_axe",
        WeaponTypes.IronManTurret => "iron_man_turret",
        WeaponTypes.IronManBlade => "iron_man_blade",
        _ => null,
    };
    /// <summary>Whether the weapon is sold in the store.</summary>
    public static bool IsWeaponIAP(WeaponTypes weaponTypes) => GetProductType(weaponTypes, out _);
    /// <summary>The store product of a weapon sold in the store.</summary>
    public static bool GetProductType(WeaponTypes weaponTypes, out ProductTypes? productType)
    {
        productType = weaponTypes switch
        {
            WeaponTypes.SpecialWeapon1 => ProductTypes.SpecialGun1,
            WeaponTypes.SpecialWeapon2 => ProductTypes.SpecialGun2,
            _ => null,
        };
        return productType is not null;
    }
    /// <summary>Whether the weapon comes with the subscription.</summary>
    public static bool IsWeaponSubscription(WeaponTypes weaponTypes) => weaponTypes == WeaponTypes.IronManBlade;
    public static bool IsWeaponMelee(WeaponTypes weaponTypes) => weaponTypes is WeaponTypes.Wrap or WeaponTypes.Machette
        or WeaponTypes.Kukri or WeaponTypes.Axe or WeaponTypes.SpecialAxe or WeaponTypes.IronManBlade;
    public static bool IsWeaponTwoHanded(WeaponTypes weaponTypes) => weaponTypes is WeaponTypes.Rifle or WeaponTypes.Shotgun
        or WeaponTypes.Sniper or WeaponTypes.BurstRifle or WeaponTypes.SpecialWeapon2;
    /// <summary>The haptic preset a weapon's shot plays.</summary>
    public static HapticType GetHapticTypeFromWeapon(WeaponTypes weaponTypes) => weaponTypes switch
    {
        WeaponTypes.Pistol or WeaponTypes.PolygonPistol => HapticType.SoftImpact,
        WeaponTypes.Rifle or WeaponTypes.Shotgun or WeaponTypes.Deagle => HapticType.HeavyImpact,
        WeaponTypes.BurstRifle or WeaponTypes.SpecialWeapon2 => HapticType.MediumImpact,
        _ => HapticType.LightImpact,
    };
}
