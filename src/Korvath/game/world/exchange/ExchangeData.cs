using Korvath.Engine;
using Newtonsoft.Json;

namespace _Game.Scripts.Scripts_Korvath.Exchange;

/// <summary>One trade: what it takes and what it gives.</summary>
public struct ExchangePart
{
    [JsonProperty("cost")]
    public CurrencyGroup cost;

    [JsonProperty("value")]
    public CurrencyGroup value;
}

/// <summary>The exchanger's trades in display order; remote configuration may replace it under "exchange_data".</summary>
public sealed class ExchangeData : DataAsset
{
    public const string RemoteKey = "exchange_data";

    [JsonProperty("exchange_parts")]
    public List<ExchangePart> exchangeParts = [];
}
