using Newtonsoft.Json;
using _Game.Scripts.Scripts_Korvath.Exchange;

namespace _Game.Scripts.Scripts_Korvath.Managers;

/// <summary>The special-axe offer. Part of the remote configuration; a remote value replaces the whole record.</summary>
public struct SpecialAxeRemoteSettings
{
    [JsonProperty("is_enabled")]
    public bool isEnabled;

    [JsonProperty("use_duration")]
    public int useDuration;

    [JsonProperty("deactive_duration")]
    public int deactiveDuration;

    [JsonProperty("active_duration")]
    public int activeDuration;

    [JsonProperty("maximum_take_count_per_day")]
    public int maximumTakeCountPerDay;

    [JsonProperty("pass_currency_group")]
    public CurrencyGroup? passCurrencyGroup;
}
