/*
 * Copies the game-server client's replies field by field into new SDK objects, with one method
 * name whose overload is picked by the argument's type. The list overloads carry the paging
 * cursors over and hand their elements to the single-record overloads, through shared private
 * helpers for leaderboard records and tournaments. A null argument list throws, while a null
 * collection inside a reply becomes an empty list. Tournaments and notifications can be narrowed
 * to one app by its bundle id, the former by prefix and the latter by equality. No state is kept
 * between calls, so their order does not matter.
 */
using BrevantSDK.Core.Adapters.Nakama;
using BrevantSDK.Core.Utilities;
using Nakama;

namespace BrevantNakama;

/// <summary>Maps the game-server client's records to the SDK's own, so callers need nothing of the client library.</summary>
public static class DataTransformer
{
    public static LeaderboardRecord Transform(IApiLeaderboardRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return new LeaderboardRecord
        {
            CreateTime = record.CreateTime,
            ExpiryTime = record.ExpiryTime,
            LeaderboardId = record.LeaderboardId,
            MaxNumScore = record.MaxNumScore,
            Metadata = record.Metadata,
            NumScore = record.NumScore,
            OwnerId = record.OwnerId,
            Rank = record.Rank,
            Score = record.Score,
            Subscore = record.Subscore,
            UpdateTime = record.UpdateTime,
            Username = record.Username,
        };
    }

    /// <summary>
    /// Both collections are converted separately, so a record present in each comes out as two
    /// separate copies.
    /// </summary>
    public static LeaderboardRecordList Transform(IApiLeaderboardRecordList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        return new LeaderboardRecordList
        {
            NextCursor = list.NextCursor,
            PrevCursor = list.PrevCursor,
            RankCount = list.RankCount,
            OwnerRecords = TransformAll(list.OwnerRecords),
            Records = TransformAll(list.Records),
        };
    }

    /// <exception cref="Exception">Whatever the conversion raised; it is logged first.</exception>
    public static Tournament Transform(IApiTournament tournament)
    {
        try
        {
            // Checked inside the try, so that a null tournament is logged as well as thrown.
            ArgumentNullException.ThrowIfNull(tournament);
            return new Tournament
            {
                Id = tournament.Id,
                Authoritative = tournament.Authoritative,
                CanEnter = tournament.CanEnter,
                Category = tournament.Category,
                CreateTime = tournament.CreateTime,
                Description = tournament.Description,
                Duration = tournament.Duration,
                EndActive = tournament.EndActive,
                EndTime = tournament.EndTime,
                MaxNumScore = tournament.MaxNumScore,
                MaxSize = tournament.MaxSize,
                Metadata = tournament.Metadata,
                NextReset = tournament.NextReset,
                PrevReset = tournament.PrevReset,
                Size = tournament.Size,
                StartActive = tournament.StartActive,
                StartTime = tournament.StartTime,
                Title = tournament.Title,
            };
        }
        catch (Exception e)
        {
            BrevantLogger.LogException(e);
            // The rethrow keeps the stack trace and also ends a list conversion in progress: one
            // bad tournament fails the whole list.
            throw;
        }
    }

    public static TournamentList Transform(IApiTournamentList list) => TransformTournaments(list, null);

    /// <summary>Only the tournaments whose id begins with the bundle id.</summary>
    public static TournamentList Transform(IApiTournamentList list, string bundleId)
    {
        // Null has to be refused here, because TransformTournaments reads a null prefix as "no
        // filter" and would return every app's tournaments.
        ArgumentNullException.ThrowIfNull(bundleId);
        return TransformTournaments(list, bundleId);
    }

    private static TournamentList TransformTournaments(IApiTournamentList list, string? bundleIdPrefix)
    {
        ArgumentNullException.ThrowIfNull(list);
        var tournaments = new List<Tournament>();
        foreach (IApiTournament t in list.Tournaments ?? [])
        {
            // The filter runs before the conversion, so a skipped tournament cannot fail the call.
            // With the prefix "com.x.game", the id "com.x.game_l_weekly" is kept, while
            // "com.y.game_l_weekly" or a null id is dropped.
            if (bundleIdPrefix is null || (t.Id is not null && t.Id.StartsWith(bundleIdPrefix, StringComparison.Ordinal)))
                tournaments.Add(Transform(t));
        }
        // The cursor is the server's own, whatever the filter removed, so an empty page can still
        // have a next one.
        return new TournamentList { Cursor = list.Cursor, Tournaments = tournaments };
    }

    public static TournamentRecordList Transform(IApiTournamentRecordList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        return new TournamentRecordList
        {
            NextCursor = list.NextCursor,
            PrevCursor = list.PrevCursor,
            RankCount = list.RankCount,
            OwnerRecords = TransformAll(list.OwnerRecords),
            Records = TransformAll(list.Records),
        };
    }

    /// <exception cref="Exception">Whatever the conversion raised; it is logged first.</exception>
    public static Notification Transform(IApiNotification notification)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(notification);
            // The enum cast does not check the code, so a number without a named member passes
            // through unchanged. DeliverPushed in BrevantNakamaAdapter fills the same fields by
            // itself, so a field added here is needed there too.
            return new Notification
            {
                Id = notification.Id,
                Code = (NotificationCode)notification.Code,
                Subject = notification.Subject,
                SenderId = notification.SenderId,
                Persistent = notification.Persistent,
                CreateTime = notification.CreateTime,
                Content = notification.Content,
            };
        }
        catch (Exception e)
        {
            BrevantLogger.LogException(e);
            throw;
        }
    }

    /// <summary>Every notification converted, then only those for this app's bundle id kept, in order.</summary>
    public static NotificationList Transform(IApiNotificationList list, string bundleId)
    {
        ArgumentNullException.ThrowIfNull(list);
        var kept = new List<Notification>();
        foreach (IApiNotification n in list.Notifications ?? [])
        {
            // The bundle id is read from the converted object, so conversion must come before the
            // filter. A notification that fails to convert therefore fails the list, even if it
            // belongs to another app.
            Notification converted = Transform(n);
            string? id = converted.BundleId;
            // A null bundleId matches nothing and gives an empty list, unlike the tournament
            // filter, which throws.
            if (id is not null && string.Equals(id, bundleId, StringComparison.Ordinal))
                kept.Add(converted);
        }
        return new NotificationList { CacheableCursor = list.CacheableCursor, Notifications = kept };
    }

    /// <summary>
    /// Serves leaderboard and tournament record lists alike, keeping the server's order.
    /// </summary>
    private static List<LeaderboardRecord> TransformAll(IEnumerable<IApiLeaderboardRecord>? records)
    {
        var result = new List<LeaderboardRecord>();
        foreach (IApiLeaderboardRecord r in records ?? [])
            result.Add(Transform(r));
        return result;
    }
}
