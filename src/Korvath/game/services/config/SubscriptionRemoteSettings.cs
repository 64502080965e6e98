using Newtonsoft.Json;

namespace _Game.Scripts.Scripts_Korvath.Managers;

/// <summary>The subscription store. Part of the remote configuration; a remote value replaces the whole record.</summary>
public struct SubscriptionRemoteSettings
{
    [JsonProperty("subscription_button_opening_condition")]
    public ButtonOpeningCondition buttonOpeningCondition;

    [JsonProperty("subscription_rewards")]
    public SubscriptionRewards subscriptionRewards;

    /// <summary>Hours between repeatable rewards; the key is spelled as the console has it.</summary>
    [JsonProperty("repeatable_reward_coolDown")]
    public int repeatableRewardCoolDown;

    [JsonProperty("has_price_info")]
    public bool hasPriceInfo;
}
