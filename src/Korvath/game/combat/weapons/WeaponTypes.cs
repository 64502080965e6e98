/*
 * Gives each weapon a fixed number and a serialized name, while WeaponKinds separately decides its
 * kind, data key and haptic; a member missing from those switches counts as ranged, has a null key
 * and gets the light haptic.
 */
using System.Runtime.Serialization;

namespace _Game.Scripts.Scripts_Korvath.WeaponShop;

/// <summary>The weapon catalogue; the value names double as keys and the JSON names key the remote per-weapon tables.</summary>
public enum WeaponTypes
{
    [EnumMember(Value = "pistol")]
    Pistol = 0,

    [EnumMember(Value = "smg")]
    Smg = 1,

    /// <summary>
    /// The serialized name differs from the upgrade-data key, which GetWeaponKey gives as
    /// auto_rifle.
    /// </summary>
    [EnumMember(Value = "rifle")]
    Rifle = 2,

    [EnumMember(Value = "deleted")]
    Deleted = 3,

    [EnumMember(Value = "shotgun")]
    Shotgun = 4,

    [EnumMember(Value = "sniper")]
    Sniper = 5,

    [EnumMember(Value = "burst_rifle")]
    BurstRifle = 6,

    [EnumMember(Value = "deagle")]
    Deagle = 7,

    [EnumMember(Value = "wrap")]
    Wrap = 8,

    [EnumMember(Value = "machette")]
    Machette = 9,

    [EnumMember(Value = "kukri")]
    Kukri = 10,

    [EnumMember(Value = "axe")]
    Axe = 11,

    [EnumMember(Value = "polygon_pistol")]
    PolygonPistol = 12,

    [EnumMember(Value = "special_weapon_1")]
    SpecialWeapon1 = 13,

    [EnumMember(Value = "special_weapon_2")]
    SpecialWeapon2 = 14,

    [EnumMember(Value = "special_axe")]
    SpecialAxe = 15,

    /// <summary>
    /// Absent from IsWeaponMelee, so equipping it replaces the ranged weapon, whereas IronManBlade
    /// replaces the melee one.
    /// </summary>
    [EnumMember(Value = "iron_man_turret")]
    IronManTurret = 16,

    [EnumMember(Value = "iron_man_blade")]
    IronManBlade = 17,

    [EnumMember(Value = "default_bazooka")]
    DefaultBazooka = 18,
}
