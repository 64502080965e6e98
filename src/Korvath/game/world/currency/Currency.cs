using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>Base of the currency components: the currency this object stands for.</summary>
public class Currency : Behaviour
{
    public CurrencyItem? currencyItem;

    /// <summary>The item's currency (Coin without an item).</summary>
    public CurrencyTypes CurrencyType => currencyItem is { } item ? item.currencyType : CurrencyTypes.Coin;
}

/// <summary>A currency shown on the screen.</summary>
public class UiCurrency : Currency
{
}
