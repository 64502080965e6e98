namespace BrevantSDK.Core.Adapters.Nakama;

/// <summary>Which metadata map of the user: the account's or the one sent with leaderboard or tournament records.</summary>
public enum MetadataType
{
    Account = 0,
    LeaderboardRecord = 1,
    TournamentRecord = 2,
}
