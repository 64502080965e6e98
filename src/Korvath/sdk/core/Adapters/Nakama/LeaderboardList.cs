/*
 * Carries one page of leaderboards as camel-case JSON; in a default value of this struct the list
 * is null.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace BrevantSDK.Core.Adapters.Nakama;

/// <summary>A page of leaderboards.</summary>
[JsonObject(NamingStrategyType = typeof(CamelCaseNamingStrategy))]
public struct LeaderboardList
{
    public string? Cursor { get; set; }

    public List<Leaderboard> Leaderboards { get; set; }
}
