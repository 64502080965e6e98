using _Game.Scripts.Scripts_Korvath.IAP;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.IAPShop;

/// <summary>Bound to buttons that open the shop.</summary>
public sealed class ShopOpener : Behaviour
{
    public void OpenShop() => IAPManager.Shop?.Open();
}
