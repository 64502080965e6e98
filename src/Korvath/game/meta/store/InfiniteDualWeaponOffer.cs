namespace _Game.Scripts.Scripts_Korvath.IAPShop;

/// <summary>The permanent second gun: offered only while the remote switch allows it; the dual-weapon reward grants it.</summary>
public sealed class InfiniteDualWeaponOffer : NonConsumableOffer
{
    public override bool HasDiscountText => true;

    public override bool IsOnSale => ShopRemote.Config.dualWeaponRemoteSettings.isEnabledIAP;

    protected override void OnEnable()
    {
        if (!IsOnSale)
        {
            gameObject.SetActive(false);
            return;
        }
        base.OnEnable();
    }

    public override void CloseShop() => CloseShopOrPopup();
}
