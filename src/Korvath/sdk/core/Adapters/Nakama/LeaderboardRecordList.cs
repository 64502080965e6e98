using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace BrevantSDK.Core.Adapters.Nakama;

/// <summary>A page of records with the records of the asked owners.</summary>
[JsonObject(NamingStrategyType = typeof(CamelCaseNamingStrategy))]
public struct LeaderboardRecordList
{
    public string? NextCursor { get; set; }

    public string? PrevCursor { get; set; }

    public string? RankCount { get; set; }

    public List<LeaderboardRecord> OwnerRecords { get; set; }

    public List<LeaderboardRecord> Records { get; set; }
}
