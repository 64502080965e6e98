namespace BrevantSDK.Core.DataModels;

/// <summary>The revenue of one paid advertisement impression, from the ad-mediation adapter to attribution.</summary>
public struct AdRevenue
{
    public string Source { get; set; }

    public double? Revenue { get; set; }

    public string Currency { get; set; }

    public int? AdImpressionsCount { get; set; }

    public string AdRevenueNetwork { get; set; }

    public string AdRevenueUnit { get; set; }

    public string AdRevenuePlacement { get; set; }

    public string NetworkPlacement { get; set; }

    public string AdFormat { get; set; }

    public string CreativeIdentifier { get; set; }
}
