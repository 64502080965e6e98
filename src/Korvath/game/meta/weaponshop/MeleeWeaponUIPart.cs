namespace _Game.Scripts.Scripts_Korvath.WeaponShop.MeleeWeaponShop;

/// <summary>A weapon card of the melee weapon shop.</summary>
public class MeleeWeaponUIPart : WeaponUIPart
{
}
