using Korvath.Engine;

namespace BrevantSDK.Core.DataModels;

/// <summary>The attribution event tokens of this process, set once from remote configuration after start-up.</summary>
public static class TokenCollection
{
    public const string GlobalPurchase = "global_purchase";

    public static Dictionary<string, PlatformData>? AdjustEventTokens { get; private set; }

    [StaticReset]
    private static void ResetStatics()
    {
        AdjustEventTokens = null;
    }

    public static void SetAdjustTokens(Dictionary<string, PlatformData>? table) => AdjustEventTokens = table;

    /// <summary>Adds a token for a product when a table is set; an id already present keeps its token.</summary>
    public static void AddAdjustToken(string productId, string token)
    {
        if (AdjustEventTokens is null || AdjustEventTokens.ContainsKey(productId))
            return;
        AdjustEventTokens[productId] = new PlatformData(null, token);
    }

    public static string? GetAdjustToken(string productId) =>
        AdjustEventTokens is not null && AdjustEventTokens.TryGetValue(productId, out PlatformData? data) ? data?.Value : null;
}
