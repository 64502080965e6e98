namespace _Game.Scripts.Scripts_Korvath.IAPShop;

/// <summary>A one-time product: a successful purchase reports and closes the shop.</summary>
public class NonConsumableOffer : IAPOffer
{
    public override void OnPurchaseCompleted()
    {
        base.OnPurchaseCompleted();
        CloseShop();
    }

    public virtual void CloseShop() => IAP.IAPManager.Shop?.Close();

    /// <summary>The shop when it is open, else the popup offer panel.</summary>
    protected static void CloseShopOrPopup()
    {
        if (UIPanel.IsOpen(IAP.IAPManager.Shop))
            IAP.IAPManager.Shop!.Close();
        else if (IAP.IAPManager.OfferGroupPanel is { } popup && popup)
            popup.Close();
    }
}
