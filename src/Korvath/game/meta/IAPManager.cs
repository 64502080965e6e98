using BrevantSDK.Core;
using BrevantSDK.Core.DataModels;
using Korvath.Engine;
using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath.IAP;

/// <summary>
/// The game's purchase manager. What other screens need of it so far: the store product behind one of the
/// game's products, and the shop screens whose open state decides where currency icons fly. Purchases,
/// their events and the shop screens themselves come with the meta-game.
/// </summary>
public sealed class IAPManager : Singleton<IAPManager>
{
    /// <summary>The in-app shop screen; set by the shop when it is built.</summary>
    public static UIPanel? Shop;

    /// <summary>The top-up screen; set by it when it is built.</summary>
    public static UIPanel? TopUp;

    /// <summary>The offer popup; set by it when it is built.</summary>
    public static UIPopup? OfferGroupPanel;

    /// <summary>
    /// The store product of <paramref name="type"/>: its store id from the purchase settings, looked up in
    /// the SDK's purchase adapter; null without settings, without an entry, or without the adapter.
    /// </summary>
    public static IAPProduct? GetProduct(ProductTypes type)
    {
        // The shipped asset is the one instance the game manager carries too.
        IAPSettings? settings = Resources.Load<IAPSettings>(Settings.ResourcesFolder + nameof(IAPSettings));
        if (settings is null)
            return null;
        List<ProductContainer> products = settings.productList;
        for (int i = 0; i < products.Count; i++)
        {
            if (products[i].productType == type)
                return string.IsNullOrEmpty(products[i].productId) ? null : Brevant.IAPAdapter?.GetProduct(products[i].productId);
        }
        return null;
    }
}
