using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using Korvath.Engine;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath;

// Stand-in: only what the callers need until the full component lands.
/// <summary>The player's weapon changer: equips what a weapon shop closes on and remembers it.</summary>
public class WeaponChanger : Behaviour
{
    private Action<WeaponTypes>? _onShopWeapon;

    protected override void OnEnable() => WeaponShopUIController.OnWeaponChanged += _onShopWeapon ??= OnShopWeapon;

    protected override void OnDisable() => WeaponShopUIController.OnWeaponChanged -= _onShopWeapon;

    public void ChangeWeapon(WeaponTypes weaponTypes)
    {
        if (PersistManager.Instance is not { } persist)
            return;
        if (KorvathExtensions.IsWeaponMelee(weaponTypes))
            persist.LastEquippedMeleeWeapon = weaponTypes;
        else
            persist.LastEquippedWeapon = weaponTypes;
    }

    private void OnShopWeapon(WeaponTypes weaponTypes)
    {
        if (PersistManager.Instance is { } persist
            && (KorvathExtensions.IsWeaponMelee(weaponTypes) ? persist.LastEquippedMeleeWeapon : persist.LastEquippedWeapon) == weaponTypes)
            return;
        ChangeWeapon(weaponTypes);
    }
}
