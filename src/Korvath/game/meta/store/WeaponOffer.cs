using _Game.Scripts.Scripts_Korvath.WeaponShop;

namespace _Game.Scripts.Scripts_Korvath.IAPShop;

/// <summary>A store weapon: once bought it is owned in the ranged weapon shop and equipped.</summary>
public sealed class WeaponOffer : NonConsumableOffer
{
    public WeaponTypes weaponTypes;

    public override void OnPurchaseCompleted()
    {
        base.OnPurchaseCompleted();
        MiniGameManager? hub = MiniGameManager.Instance;
        if (hub && hub!.weaponShopUIController is { } shop && shop)
            shop.BuyWeapon(weaponTypes);
        if (hub && hub!.playerRef is { } player && player && player.weaponChanger is { } changer && changer)
            changer.ChangeWeapon(weaponTypes);
    }
}
