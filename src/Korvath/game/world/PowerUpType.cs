using System.Runtime.Serialization;

namespace _Game.Scripts.Scripts_Korvath.Managers;

/// <summary>The shop's power-ups; the value names are also their preference keys.</summary>
public enum PowerUpType
{
    [EnumMember(Value = "bonus_exp")]
    BonusExp = 0,

    [EnumMember(Value = "bonus_damage")]
    BonusDamage = 1,

    [EnumMember(Value = "bonus_coin")]
    BonusCoin = 2,
}
