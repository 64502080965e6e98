namespace _Game.Scripts.Scripts_Korvath.IAPShop;

public partial class IAPShop
{
    /// <summary>The word a tile prints after an amount of a currency.</summary>
    public static string GetCurrencyString(CurrencyTypes currencyTypes) => currencyTypes switch
    {
        CurrencyTypes.Coin => "COINS",
        CurrencyTypes.MilitaryTag => "TAGS",
        CurrencyTypes.Ruby => "RUBIES",
        CurrencyTypes.Ticket => "TICKETS",
        _ => "N/A",
    };
}
