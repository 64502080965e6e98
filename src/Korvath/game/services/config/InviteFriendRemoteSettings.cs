using Newtonsoft.Json;
using _Game.Scripts.Scripts_Korvath.Exchange;

namespace _Game.Scripts.Scripts_Korvath.Managers;

/// <summary>Friend invites and their rewards. Part of the remote configuration; a remote value replaces the whole record.</summary>
public struct InviteFriendRemoteSettings
{
    [JsonProperty("claim_cool_down_in_minutes")]
    public int claimCoolDownInMinutes;

    /// <summary>Entry i is the reward of invite i + 1.</summary>
    [JsonProperty("currency_groups")]
    public List<CurrencyGroup>? currencyGroups;
}
