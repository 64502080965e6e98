using _Game.Scripts.Scripts_Korvath.Profile;
using _Game.Scripts.Scripts_Korvath.SkinSystem.CharacterSkinSystem;

namespace _Game.Scripts.Scripts_Korvath.IAP;

/// <summary>What the store sells: the shop section of each currency, the skin and avatar icon of each product, the frames that shine, and store prices.</summary>
public static class StoreCatalogue
{
    /// <summary>The shop section that sells a currency; currencies the shop does not sell open the first section.</summary>
    public static PanelTypes GetPanelType(CurrencyTypes currencyTypes) => currencyTypes switch
    {
        CurrencyTypes.Coin or CurrencyTypes.MilitaryTag => PanelTypes.CoinsAndTags,
        CurrencyTypes.Ruby => PanelTypes.Rubies,
        CurrencyTypes.Ticket => PanelTypes.Tickets,
        _ => PanelTypes.NoAds,
    };
    /// <summary>The skin a product unlocks; the subscription's weekly and monthly contents unlock IronMan.</summary>
    public static CharacterSkinTypes GetSkinTypeFromProductType(ProductTypes productTypes) => productTypes switch
    {
        ProductTypes.HarleeQuien => CharacterSkinTypes.HarleyQuinn,
        ProductTypes.CyberSamurai => CharacterSkinTypes.CyberSamurai,
        ProductTypes.GhostRider => CharacterSkinTypes.GhostRider,
        ProductTypes.DevilWoman => CharacterSkinTypes.DevilWoman,
        ProductTypes.WeeklyContent or ProductTypes.MonthlyContent => CharacterSkinTypes.IronMan,
        _ => CharacterSkinTypes.Default,
    };
    /// <summary>The avatar icon a product unlocks.</summary>
    public static AvatarIconTypes GetIconTypeFromProductType(ProductTypes productTypes) => productTypes switch
    {
        ProductTypes.HarleeQuien => AvatarIconTypes.HarleeQuien,
        ProductTypes.CyberSamurai => AvatarIconTypes.CyberSamurai,
        ProductTypes.GhostRider => AvatarIconTypes.GhostRider,
        ProductTypes.DevilWoman => AvatarIconTypes.DevilWoman,
        ProductTypes.WeeklyContent or ProductTypes.MonthlyContent => AvatarIconTypes.IronMan,
        _ => AvatarIconTypes.Default,
    };
    /// <summary>The product that sells a skin; free skins answer NoAds.</summary>
    public static ProductTypes GetProductTypeFromSkinType(CharacterSkinTypes skinTypes) => skinTypes switch
    {
        CharacterSkinTypes.CyberSamurai => ProductTypes.CyberSamurai,
        CharacterSkinTypes.HarleyQuinn => ProductTypes.HarleeQuien,
        CharacterSkinTypes.GhostRider => ProductTypes.GhostRider,
        CharacterSkinTypes.DevilWoman => ProductTypes.DevilWoman,
        CharacterSkinTypes.IronMan => ProductTypes.WeeklyContent,
        _ => ProductTypes.NoAds,
    };
    /// <summary>Skins bought one by one in the store.</summary>
    public static bool IsIAPSkin(CharacterSkinTypes skinTypes) => skinTypes is CharacterSkinTypes.CyberSamurai
        or CharacterSkinTypes.HarleyQuinn or CharacterSkinTypes.GhostRider or CharacterSkinTypes.DevilWoman;
    /// <summary>The skin that comes with the subscription.</summary>
    public static bool IsSubscriptionSkin(CharacterSkinTypes skinTypes) => skinTypes == CharacterSkinTypes.IronMan;
    /// <summary>Frames drawn with the shine effect.</summary>
    public static bool HasShineEffect(AvatarFrameTypes frameTypes) => frameTypes is AvatarFrameTypes.RainBow or AvatarFrameTypes.Yellow;
    /// <summary>The store's localised price text of a product; "N/A" when the store has none.</summary>
    public static string GetProductCost(ProductTypes productTypes) =>
        IAPManager.GetProduct(productTypes)?.PriceString is { Length: > 0 } price ? price : "N/A";
}
