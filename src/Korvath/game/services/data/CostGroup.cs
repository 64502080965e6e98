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
}
