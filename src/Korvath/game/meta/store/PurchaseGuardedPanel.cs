using _Game.Scripts.Scripts_Korvath.IAP;

namespace _Game.Scripts.Scripts_Korvath.IAPShop;

/// <summary>A shop screen that refuses to close while a purchase runs, so the spinner and the store's dialog keep their screen.</summary>
public abstract class PurchaseGuardedPanel : UIPanel
{
    public override void CloseImmediately()
    {
        if (IAPManager.HasOngoingPurchaseProcess)
            return;
        base.CloseImmediately();
    }

    public override void Close()
    {
        if (IAPManager.HasOngoingPurchaseProcess)
            return;
        base.Close();
    }
}
