namespace BrevantSDK.Core.DataModels;

/// <summary>The product ids the SDK knows itself (the two no-ads products).</summary>
public static class IAPProductList
{
    public const string NoAds = "nc_noads";
    public const string NoAdsBundle = "nc_noads_bundle";

    public static HashSet<IAPProduct> GetDefaultProducts() =>
    [
        new IAPProduct(NoAds, IAPProductType.NonConsumable, true),
        new IAPProduct(NoAdsBundle, IAPProductType.NonConsumable, true),
    ];
}
