namespace BrevantSDK.Core.Adapters.Nakama;

/// <summary>Which of the app's leaderboards.</summary>
public enum LeaderboardType
{
    Global = 0,
    Weekly = 1,
    Monthly = 2,
}
