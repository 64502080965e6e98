using Newtonsoft.Json;
using _Game.Scripts.Scripts_Korvath.Exchange;

namespace _Game.Scripts.Scripts_Korvath.Managers;

/// <summary>The second-gun offers and the second gun's damage. Part of the remote configuration; a remote value replaces the whole record.</summary>
public struct DualWeaponRemoteSettings
{
    [JsonProperty("is_enabled_iap")]
    public bool isEnabledIAP;

    [JsonProperty("is_enabled_rwr")]
    public bool isEnabledRwr;

    [JsonProperty("maximum_take_count_per_day")]
    public int maximumTakeCountPerDay;

    [JsonProperty("pass_currency_group")]
    public CurrencyGroup? passCurrencyGroup;

    [JsonProperty("die_count_before_first_show")]
    public int dieCountBeforeFirstShow;

    [JsonProperty("damage_multiplier")]
    public float damageMultiplier;
}
