using Newtonsoft.Json;
using _Game.Scripts.Scripts_Korvath.Exchange;

namespace _Game.Scripts.Scripts_Korvath.Managers;

/// <summary>The med-kit offer. Part of the remote configuration; a remote value replaces the whole record.</summary>
public struct MedKitRemoteSettings
{
    [JsonProperty("is_enabled")]
    public bool isEnabled;

    [JsonProperty("show_below_health_percentage")]
    public int showBelowHealthPercentage;

    [JsonProperty("pass_currency_group")]
    public CurrencyGroup? passCurrencyGroup;
}
