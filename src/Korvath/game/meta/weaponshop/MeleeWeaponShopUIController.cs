/*
 * Fits the base shop's hooks to melee weapons, while loading, paying, upgrading and the screen run
 * in WeaponShopUIController, which calls these overrides. PreBuy and MakeMaxUpgrades take effect
 * on each load, FireTutorialProgress on each close. Prices reach the melee building's icon through
 * IndicatorHandler, and without a controller those calls do nothing.
 */
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.BuıldıngIndicatorController;
using _Game.Scripts.Scripts_Korvath.Tutorial;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.WeaponShop.MeleeWeaponShop;

/// <summary>The melee weapon shop: saved under "MeleeWeapons", starts with the wrap, and its icon takes every price.</summary>
public class MeleeWeaponShopUIController : WeaponShopUIController
{
    public const int SubscriptionBladeLevel = 9;

    public override string DataKey => "MeleeWeapons";

    protected override bool IsMelee => true;

    public override void PreBuy() => Own(WeaponTypes.Wrap);

    public override void MakeMaxUpgrades() => MakeMaxUpgrade(WeaponTypes.IronManBlade);

    /// <summary>
    /// Ownership stays as saved, but the level is overwritten on each load, whatever the save held.
    /// </summary>
    public override void MakeMaxUpgrade(WeaponTypes type)
    {
        if (!_weaponDatas.TryGetValue(type, out WeaponSaveData? record))
            _weaponDatas[type] = record = new WeaponSaveData();
        record.level = SubscriptionBladeLevel;
        SaveData();
    }

    public override void FireSound() => SoundManager.Instance?.PlaySound(SoundType.MeleeWeaponShop);

    public override void FireTutorialProgress()
    {
        if (_weaponDatas.TryGetValue(WeaponTypes.Wrap, out WeaponSaveData? wrap) && wrap.level != 0)
            KorvathTutorial.Instance?.OnMeleeWeaponUpgradesDone();
    }

    protected override WeaponTypes LastEquipped =>
        PersistManager.Instance is { } persist ? persist.LastEquippedMeleeWeapon : WeaponTypes.Wrap;

    /// <summary>
    /// With SpecialAxe as the last equipped weapon, closing the shop raises no OnWeaponChanged,
    /// even on an owned card.
    /// </summary>
    public override bool CanChangeWeapon() => base.CanChangeWeapon() && LastEquipped != WeaponTypes.SpecialAxe;

    protected override BuildingIndicatorHandler? IndicatorHandler => BuildingIndicatorController.Instance?.meleeWeaponShopHandler;

    /// <summary>
    /// The whole price goes under one key, so the removal below needs no second key.
    /// </summary>
    public override void UpdateIndicator(string key, CostGroup price) => IndicatorHandler?.AddOrUpdateTarget(key, price);

    public override void RemoveWeaponFromIndicator(string key) => IndicatorHandler?.RemoveTarget(key);
}
