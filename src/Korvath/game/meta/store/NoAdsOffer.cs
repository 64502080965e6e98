namespace _Game.Scripts.Scripts_Korvath.IAPShop;

/// <summary>Removes advertisements; the purchase manager drops the banner, this tile reports and closes the shop.</summary>
public class NoAdsOffer : NonConsumableOffer
{
}
