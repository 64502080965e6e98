using Newtonsoft.Json;

namespace _Game.Scripts.Scripts_Korvath.Exchange;

/// <summary>
/// An amount of one currency: loot, prices, rewards, remote defaults and exchange rows all pass these
/// around, shared by reference. In JSON the currency is written as its number; reading also takes its
/// name ("military_tag").
/// </summary>
public class CurrencyGroup
{
    [JsonProperty("currency_type")]
    public CurrencyTypes currencyType;

    [JsonProperty("value")]
    public float value;

    /// <summary>Coin 0, for callers that fill it afterwards.</summary>
    public CurrencyGroup()
    {
    }

    public CurrencyGroup(CurrencyTypes currencyType, float value)
    {
        this.currencyType = currencyType;
        this.value = value;
    }
}
