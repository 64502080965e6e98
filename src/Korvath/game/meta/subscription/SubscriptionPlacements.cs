namespace _Game.Scripts.Scripts_Korvath.IAP;

/// <summary>The places the subscription screen is opened from; handed to the subscription service as its paywall placement.</summary>
public static class SubscriptionPlacements
{
    public const string WeaponShop = "weapon_shop";
    public const string Button = "button";
    public const string SkinShop = "skin_shop";
    public const string Shop = "shop";
    public const string Icon = "icon";
}
