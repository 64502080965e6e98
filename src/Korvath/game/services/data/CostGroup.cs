using _Game.Scripts.Scripts_Korvath.Exchange;
using Newtonsoft.Json;

namespace _Game.Scripts.Scripts_Korvath.CharacterUpgrades;

/// <summary>
/// A price: one main currency group and, for compound prices, further groups of other currencies paid
/// together with it (the list may be absent). The wallet tests and spends it whole.
/// </summary>
public class CostGroup
{
    [JsonProperty("main_currency_group")]
    public CurrencyGroup mainCurrencyGroup;

    [JsonProperty("multiple_currency_group")]
    public List<CurrencyGroup>? multipleCurrencyGroup;

    public CostGroup(CurrencyGroup mainCurrencyGroup) => this.mainCurrencyGroup = mainCurrencyGroup;

    // For the readers of data files, which fill the fields afterwards.
    [JsonConstructor]
    private CostGroup() => mainCurrencyGroup = new CurrencyGroup();

    /// <summary>Whether a price asks for <paramref name="currencyTypes"/> in its main group or in any further group.</summary>
    public bool HasCurrencyType(CurrencyTypes currencyTypes)
    {
        if (mainCurrencyGroup is { } main && main.currencyType == currencyTypes)
            return true;
        List<CurrencyGroup>? more = multipleCurrencyGroup;
        if (more is null)
            return false;
        for (int i = 0; i < more.Count; i++)
        {
            if (more[i] is { } group && group.currencyType == currencyTypes)
                return true;
        }
        return false;
    }
}
