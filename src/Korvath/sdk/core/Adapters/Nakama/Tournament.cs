using Newtonsoft.Json;

namespace BrevantSDK.Core.Adapters.Nakama;

/// <summary>A game-server tournament. Its end is the start plus one run's duration (the server's end text is not used).</summary>
public class Tournament : Leaderboard
{
    public bool Authoritative { get; set; }

    public bool CanEnter { get; set; }

    public int Category { get; set; }

    public string? Description { get; set; }

    public string? Title { get; set; }

    /// <summary>Seconds of one run.</summary>
    public int Duration { get; set; }

    public int EndActive { get; set; }

    public string? EndTime { get; set; }

    public int MaxNumScore { get; set; }

    public int MaxSize { get; set; }

    public int NextReset { get; set; }

    public int PrevReset { get; set; }

    public int Size { get; set; }

    public int StartActive { get; set; }

    public string? StartTime { get; set; }

    [JsonIgnore]
    public DateTime StartDateUtc => NakamaJson.ToUtc(StartTime);

    [JsonIgnore]
    public DateTime EndDateUtc => StartDateUtc.AddSeconds(Duration);
}
