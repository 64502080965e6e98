using Newtonsoft.Json;
using _Game.Scripts.Scripts_Korvath.Exchange;

namespace _Game.Scripts.Scripts_Korvath.Managers;

/// <summary>What the subscription grants. Part of the remote configuration; a remote value replaces the whole record.</summary>
public struct SubscriptionRewards
{
    [JsonProperty("ruby_count")]
    public int rubyCount;

    [JsonProperty("repeatable_rewards")]
    public List<CurrencyGroup>? repeatableRewards;
}
