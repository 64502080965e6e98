/*
 * Adds the game server's asynchronous calls to IAdapter's start-up contract and a start that takes
 * a NakamaConfig. List calls return page structs, and a cursor from one page can be passed to the
 * next call. Scores are sent as numbers but come back as text in LeaderboardRecord.
 */
using BrevantSDK.Core.Adapters.Interfaces;
using BrevantSDK.Core.DataModels;

namespace BrevantSDK.Core.Adapters.Nakama;

/// <summary>The game server: device login, the account, leaderboards, tournaments and notifications. Tasks resume on the main thread.</summary>
public interface INakamaAdapter : IAdapter, IStarter<NakamaConfig>
{
    event Action<Notification> OnReceivedNotification;

    User? User { get; set; }

    string DefaultLeaderboardId { get; }

    string GetLeaderboardIdBy(LeaderboardType type);

    Task AuthenticateIfRequired();

    /// <summary>
    /// The result can be null, so check it before use.
    /// </summary>
    Task<User?> FetchUser();

    Task UpdateUser(string username, string? displayName = null, string? avatarUrl = null, Dictionary<string, object?>? metadata = null);

    Task<bool> ConnectSocket();

    Task<LeaderboardList> GetLeaderboards(bool byCountry = false);

    /// <summary>
    /// The defaults are compiled into the caller from this declaration, so a changed limit reaches
    /// only callers that are rebuilt, and different defaults on an implementing class do not apply
    /// to calls made through the interface.
    /// </summary>
    Task<LeaderboardRecordList> ListLeaderboardRecords(string leaderboardId, List<string>? ownerIds, long? expiry = null, int limit = 100, string? cursor = null, bool byCountry = false);

    Task<LeaderboardRecordList> ListLeaderboardRecordsAroundMe(string leaderboardId, long? expiry = null, int limit = 100, string? cursor = null, bool byCountry = false);

    /// <summary>
    /// The first argument's type picks the overload: (500, 2) is score 500 with subscore 2 here,
    /// while a leading string names the leaderboard.
    /// </summary>
    Task<LeaderboardRecord> SubmitScoreToLeaderboard(long score, long subScore = 0, Dictionary<string, object?>? metadata = null);

    Task<LeaderboardRecord> SubmitScoreToLeaderboard(string leaderboardId, long score, long subScore = 0, Dictionary<string, object?>? metadata = null);

    Task<TournamentList> GetTournaments(long? startTime = null, long? endTime = null, bool byCountry = false);

    Task<TournamentRecordList> ListTournamentRecords(string tournamentId, List<string>? ownerIds, long? expiry = null, int limit = 100, string? cursor = null, bool byCountry = false);

    Task<TournamentRecordList> ListTournamentRecordsAroundMe(string tournamentId, long? expiry = null, int limit = 100, string? cursor = null, bool byCountry = false);

    Task<bool> JoinTournament(string tournamentId);

    Task<LeaderboardRecord> SubmitScoreToTournament(string tournamentId, long score, long subScore = 0, Dictionary<string, object?>? metadata = null);

    Task<NotificationList> ListNotifications(int limit = 100, string? cursor = null);

    Task<bool> DeleteNotifications(List<string> notificationIds);
}
