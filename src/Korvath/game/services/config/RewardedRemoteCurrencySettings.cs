using Newtonsoft.Json;
using _Game.Scripts.Scripts_Korvath;

namespace _Game.Scripts.Scripts_Korvath.Managers;

/// <summary>The rewarded currency offers: how long a button shows, the pause between buttons and the reward per currency. Part of the remote configuration; a remote value replaces the whole record.</summary>
public struct RewardedRemoteCurrencySettings
{
    /// <summary>Seconds a button stays on screen.</summary>
    [JsonProperty("button_show_duration")]
    public float buttonShowDuration;

    /// <summary>Seconds between two buttons.</summary>
    [JsonProperty("duration_between_buttons")]
    public float durationBetweenButtons;

    [JsonProperty("rewards")]
    public Dictionary<CurrencyTypes, RewardedCurrencyData>? rewards;

    [JsonProperty("ticket_pass_amount")]
    public int ticketPassAmount;

    [JsonProperty("earning_check_interval")]
    public int earningCheckInterval;

    [JsonProperty("has_double_button")]
    public bool hasDoubleButton;
}
