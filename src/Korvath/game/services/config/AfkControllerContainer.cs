using Newtonsoft.Json;
using _Game.Scripts.Scripts_Korvath.AfkControl;
using _Game.Scripts.Scripts_Korvath.Exchange;

namespace _Game.Scripts.Scripts_Korvath.Managers;

/// <summary>The inactivity trigger and the free-reward popup it opens. Part of the remote configuration; a remote value replaces the whole record.</summary>
public struct AfkControllerContainer
{
    [JsonProperty("has_afk_control")]
    public bool hasAfkControl;

    /// <summary>Still seconds before the trigger fires.</summary>
    [JsonProperty("afk_control_duration")]
    public float afkControlDuration;

    [JsonProperty("afk_control_condition")]
    public AfkControlConditions afkControlCondition;

    [JsonProperty("free_reward_popup_rewards")]
    public List<CurrencyGroup>? freeRewardPopUpRewards;
}
