/*
 * Numbers three power-ups explicitly, so reordering the lines changes no value.
 */
namespace _Game.Scripts.Scripts_Korvath.Managers;

/// <summary>The shop power-ups.</summary>
public enum PowerUpType
{
    BonusExp = 0,
    BonusDamage = 1,
    BonusCoin = 2,
}
