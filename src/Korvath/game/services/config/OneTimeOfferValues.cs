using Newtonsoft.Json;

namespace _Game.Scripts.Scripts_Korvath.Managers;

/// <summary>What the no-ads bundle pays once. Part of the remote configuration; a remote value replaces the whole record.</summary>
public struct OneTimeOfferValues
{
    [JsonProperty("ticket_value")]
    public int ticketValue;

    [JsonProperty("ruby_value")]
    public int rubyValue;
}
