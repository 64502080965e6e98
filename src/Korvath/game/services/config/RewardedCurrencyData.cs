using Newtonsoft.Json;

namespace _Game.Scripts.Scripts_Korvath.Managers;

/// <summary>The reward of one currency's rewarded offer. Part of the remote configuration; a remote value replaces the whole record.</summary>
public struct RewardedCurrencyData
{
    [JsonProperty("base_value")]
    public int baseValue;

    [JsonProperty("max_amount_till_complete")]
    public int maxAmountTillComplete;

    [JsonProperty("is_static_value")]
    public bool isStaticValue;
}
