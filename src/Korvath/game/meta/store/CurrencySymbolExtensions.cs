/*
 * Turns an ISO currency code into the text put before an amount, by a lookup in a fixed table;
 * IAPOffer uses it for the struck-through price.
 */
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.Extensions;

/// <summary>The symbol printed before a price of an ISO currency code; an unknown code prints itself.</summary>
public static class CurrencySymbolExtensions
{
    /// <summary>
    /// Matching is ordinal and so case-sensitive: "USD" gives "$" but "usd" comes back as "usd".
    /// Several codes share a symbol, so a symbol cannot be turned back into its code.
    /// </summary>
    [ProcessWide("a constant table of currency symbols, filled once and only read")]
    private static readonly Dictionary<string, string> Symbols = new(StringComparer.Ordinal)
    {
        ["USD"] = "$", ["EUR"] = "€", ["GBP"] = "£", ["JPY"] = "¥",
        ["CNY"] = "¥", ["INR"] = "₹", ["RUB"] = "₽", ["TRY"] = "₺",
        ["BRL"] = "R$", ["MXN"] = "$", ["ARS"] = "$", ["CLP"] = "$",
        ["COP"] = "$", ["PEN"] = "S/", ["CAD"] = "C$", ["AUD"] = "A$",
        ["NZD"] = "NZ$", ["HKD"] = "HK$", ["SGD"] = "S$", ["JMD"] = "J$",
        ["DOP"] = "RD$", ["ZAR"] = "R", ["NGN"] = "₦", ["PHP"] = "₱",
        ["IDR"] = "Rp", ["MYR"] = "RM", ["THB"] = "฿", ["VND"] = "₫",
        ["UAH"] = "₴", ["CHF"] = "CHF", ["DKK"] = "kr", ["SEK"] = "kr",
        ["NOK"] = "kr", ["ISK"] = "kr", ["SAR"] = "ر.س", ["QAR"] = "ر.ق",
        ["AED"] = "د.إ", ["KWD"] = "د.ك", ["BHD"] = "د.ب", ["OMR"] = "ر.ع.",
    };

    /// <summary>
    /// Null gives an empty string, so callers can join the result to a number without a check.
    /// </summary>
    public static string GetCurrencySymbol(this string? isoCode) =>
        isoCode is not null && Symbols.TryGetValue(isoCode, out string? symbol) ? symbol : isoCode ?? "";
}
