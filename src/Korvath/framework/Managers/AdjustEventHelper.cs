using Korvath.Engine;
using _Game.Scripts.Scripts_Korvath;

namespace OlvoStudio.Managers;

/// <summary>The attribution event tokens of the trade-offer packs (settings of the attribution account).</summary>
public static class AdjustEventHelper
{
    [ProcessWide("constant table: written only by its initialiser")]
    private static readonly string[] MilitaryTagTokens = ["t3nqe7", "m4xaru", "k7pyst"];
    [ProcessWide("constant table: written only by its initialiser")]
    private static readonly string[] CoinTokens = ["e2bwno", "y5cfzd", "g1vmle"];

    /// <summary>The token of pack <paramref name="index"/> (0-2) of <paramref name="currency"/>; null for any other pack.</summary>
    public static string? GetTradeOfferEvent(CurrencyTypes currency, int index)
    {
        string[]? tokens = currency switch
        {
            CurrencyTypes.MilitaryTag => MilitaryTagTokens,
            CurrencyTypes.Coin => CoinTokens,
            _ => null,
        };
        return tokens is not null && (uint)index < (uint)tokens.Length ? tokens[index] : null;
    }
}
