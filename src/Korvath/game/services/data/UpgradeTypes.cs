/*
 * Keys the stat blocks, step containers and their lookups; JSON carries a member as its number or
 * EnumMember text, so changing either can detach saved levels.
 */
using System.Runtime.Serialization;

namespace _Game.Scripts.Scripts_Korvath.CharacterUpgrades;

/// <summary>The upgradeable stats of the upgrade data.</summary>
public enum UpgradeTypes
{
    /// <summary>
    /// Being 0, this is also the stat of a block whose JSON lacks "upgrade_type".
    /// </summary>
    [EnumMember(Value = "speed")]
    Speed = 0,

    [EnumMember(Value = "hp")]
    Hp = 1,

    [EnumMember(Value = "armor")]
    Armor = 2,

    [EnumMember(Value = "regen")]
    HealthRegenPerSeconds = 3,

    [EnumMember(Value = "damage")]
    Damage = 4,

    [EnumMember(Value = "fire_interval")]
    FireInterval = 5,

    [EnumMember(Value = "range")]
    Range = 6,

    [EnumMember(Value = "accuracy")]
    Accuracy = 7,

    [EnumMember(Value = "bullet_speed")]
    BulletSpeed = 8,

    [EnumMember(Value = "xp")]
    Xp = 9,

    [EnumMember(Value = "loot")]
    Loot = 10,

    [EnumMember(Value = "crit_chance")]
    CritChance = 11,

    [EnumMember(Value = "crit_mult")]
    CritMultiplier = 12,

    /// <summary>
    /// A new stat needs an unused number, since members with equal numbers share one lookup key.
    /// </summary>
    [EnumMember(Value = "income")]
    Income = 13,
}
