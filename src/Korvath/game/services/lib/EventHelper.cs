using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.DropZones;
using _Game.Scripts.Scripts_Korvath.WeaponShop;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The words the game puts into analytics event segments for currencies, weapons, upgrades and bosses.
/// Null means the value has no word.
/// </summary>
public static class EventHelper
{
    public static string? CurrencyTypeToEventString(CurrencyTypes currencyTypes) => currencyTypes switch
    {
        CurrencyTypes.Coin => "coin",
        CurrencyTypes.Wood => "wood",
        CurrencyTypes.Stone => "stone",
        CurrencyTypes.Ruby => "ruby",
        CurrencyTypes.Bolt => "bolt",
        CurrencyTypes.Engine => "engine",
        CurrencyTypes.Anchor => "anchor",
        CurrencyTypes.Rudder => "rudder",
        CurrencyTypes.MilitaryTag => "tag",
        CurrencyTypes.Ticket => "ticket",
        _ => null,
    };

    public static string? WeaponTypeToEventString(WeaponTypes weaponTypes) => weaponTypes switch
    {
        WeaponTypes.Pistol => "pistol",
        WeaponTypes.Smg => "smg",
        WeaponTypes.Rifle => "rifle",
        WeaponTypes.Shotgun => "shotgun",
        WeaponTypes.BurstRifle => "m4",
        WeaponTypes.Deagle => "deagle",
        WeaponTypes.Wrap => "wrap",
        WeaponTypes.Machette => "machette",
        WeaponTypes.Kukri => "kukri",
        WeaponTypes.Axe => "axe",
        WeaponTypes.SpecialWeapon1 => "special_weapon_1",
        WeaponTypes.SpecialWeapon2 => "special_weapon_2",
        WeaponTypes.SpecialAxe => "special_axe",
        WeaponTypes.IronManBlade => "iron_man_blade",
        _ => null,
    };

    public static string? UpgradeTypeToEventString(UpgradeTypes upgradeTypes) => upgradeTypes switch
    {
        UpgradeTypes.Speed => "speed",
        UpgradeTypes.Hp => "health",
        UpgradeTypes.Armor => "armor",
        UpgradeTypes.HealthRegenPerSeconds => "regen",
        UpgradeTypes.CritChance => "crt_chc",
        UpgradeTypes.CritMultiplier => "crt_mult",
        UpgradeTypes.Income => "income",
        _ => null,
    };

    /// <summary>"boss_1" to "boss_3" for the three boss keys, compared exactly; null for any other.</summary>
    public static string? ConvertBossNameToEventBossName(string? bossName) => bossName switch
    {
        "mini_gun_boss" => "boss_1",
        "flame_thrower_boss" => "boss_2",
        "boom_boss" => "boss_3",
        _ => null,
    };

    /// <summary>The stage word of a boss key ("stage_1" to "stage_3"); null for any other.</summary>
    public static string? ConvertBossNameToStage(string? bossName) => bossName switch
    {
        "mini_gun_boss" => "stage_1",
        "flame_thrower_boss" => "stage_2",
        "boom_boss" => "stage_3",
        _ => null,
    };

    /// <summary>
    /// The word of a drop zone's price: a single currency's word; "multiple1" for wood then stone,
    /// "multiple2" for wood, stone, bolt (in these orders); null for no price or any other mix.
    /// </summary>
    public static string? GetEventName(List<DropZoneOpeningRequirement>? costs)
    {
        if (costs is null || costs.Count == 0)
            return null;
        if (costs.Count == 1)
            return CurrencyTypeToEventString(costs[0].currencyTypes);
        if (costs.Count == 2 && costs[0].currencyTypes == CurrencyTypes.Wood && costs[1].currencyTypes == CurrencyTypes.Stone)
            return "multiple1";
        if (costs.Count == 3 && costs[0].currencyTypes == CurrencyTypes.Wood && costs[1].currencyTypes == CurrencyTypes.Stone
            && costs[2].currencyTypes == CurrencyTypes.Bolt)
            return "multiple2";
        return null;
    }
}
