using Newtonsoft.Json;
using _Game.Scripts.Scripts_Korvath.Exchange;

namespace _Game.Scripts.Scripts_Korvath.Managers;

/// <summary>Terms of the revive offer. Part of the remote configuration; a remote value replaces the whole record.</summary>
public struct ReviveRemoteSettings
{
    [JsonProperty("revive_cost")]
    public CurrencyGroup? reviveCost;

    /// <summary>Seconds of the offer's countdown; the key is spelled as the console has it.</summary>
    [JsonProperty("reviveCount_down_duration")]
    public float reviveCountDownDuration;

    [JsonProperty("continue_button_show_delay")]
    public float continueButtonShowDelay;

    [JsonProperty("gained_earn_multiplier")]
    public float gainedEarnMultiplier;

    [JsonProperty("die_count_before_first_show")]
    public int dieCountBeforeFirstShow;
}
