/*
 * Carries one page of tournaments as camelCase JSON; a default struct value leaves Tournaments
 * null despite its type.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace BrevantSDK.Core.Adapters.Nakama;

/// <summary>A page of tournaments.</summary>
[JsonObject(NamingStrategyType = typeof(CamelCaseNamingStrategy))]
public struct TournamentList
{
    public string? Cursor { get; set; }

    public List<Tournament> Tournaments { get; set; }
}
