using _Game.Scripts.Scripts_Korvath.IAP;
using BrevantSDK.Core.DataModels;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>One store product of the purchase settings: its store id, the game's name for it, its store kind and whether it removes advertisements.</summary>
public struct ProductContainer
{
    public string productId;
    public ProductTypes productType;
    public IAPProductType iapProductType;
    public bool containsNoAds;
}
