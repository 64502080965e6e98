using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using Korvath.Engine;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath;

// Stand-in: only what the callers need until the full component lands.
/// <summary>Equips a weapon by remembering it as the last equipped one of its kind.</summary>
public class WeaponChanger : Behaviour
{
    public void ChangeWeapon(WeaponTypes type)
    {
        if (PersistManager.Instance is not { } persist || !persist)
            return;
        if (KorvathExtensions.IsWeaponMelee(type))
            persist.LastEquippedMeleeWeapon = type;
        else
            persist.LastEquippedWeapon = type;
    }
}
