using System.Globalization;
using Korvath.Engine;

namespace Korvath.Services.GameServer;

/// <summary>
/// The tournaments the server runs on its own: each one scheduled here is made when it is missing and, when it
/// resets, rolls into its next period as soon as a request comes after the current one's end. The ended period's
/// records are kept (the latest <see cref="KeptPeriods"/>) and the next starts with the seeded rivals, so a player can still be ranked in it by asking for the
/// records that expired at its end, as the game does to hand out a finished tournament's reward.
/// </summary>
public partial class LocalGameServer
{
    /// <summary>Ended periods a resetting tournament keeps.</summary>
    public const int KeptPeriods = 4;

    private readonly List<(string Id, TimeSpan Duration, TimeSpan Reset, string Title)> _schedules = [];

    /// <summary>
    /// Runs the tournament <paramref name="id"/> for <paramref name="duration"/> from the first request that comes
    /// (so it starts on the clock of the game that plays on the server), and again every <paramref name="reset"/>
    /// after (<see cref="TimeSpan.Zero"/>: it runs once). A tournament of that id already on the server keeps its
    /// periods and records; it takes the new length and reset from its next period on.
    /// </summary>
    public void ScheduleTournament(string id, TimeSpan duration, TimeSpan reset, string title = "Tournament")
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        if (duration <= TimeSpan.Zero || reset < TimeSpan.Zero || (reset > TimeSpan.Zero && reset < duration))
            throw new ArgumentOutOfRangeException(nameof(duration), "A tournament runs for a while, and resets no sooner than it ends.");
        lock (Gate)
        {
            _schedules.RemoveAll(s => s.Id == id);
            _schedules.Add((id, duration, reset, title));
        }
    }

    /// <summary>Makes the scheduled tournaments that are missing and rolls the ended ones now, as a request would.</summary>
    public void RollTournaments()
    {
        lock (Gate)
            RollTournamentsLocked();
    }

    /// <summary>Makes the scheduled tournaments that are missing and rolls the ended ones that reset (under <see cref="Gate"/>).</summary>
    private void RollTournamentsLocked()
    {
        if (_schedules.Count == 0)
            return;
        DateTime now = Now;
        bool changed = false;
        foreach ((string id, TimeSpan duration, TimeSpan reset, string title) in _schedules)
        {
            ServerBoard? board = State.Boards.Find(b => b.Id == id);
            if (board is not null && !board.IsTournament)
                continue;
            if (board is null)
            {
                board = new ServerBoard { Id = id, IsTournament = true, Title = title, StartUtc = now, CreateUtc = now };
                board.Duration = (int)duration.TotalSeconds;
                board.ResetSeconds = (int)reset.TotalSeconds;
                State.Boards.Add(board);
                SeedRivalsInto(board);
                changed = true;
                continue;
            }
            board.Records ??= [];
            board.EndedPeriods ??= [];
            if (board.ResetSeconds <= 0 && reset > TimeSpan.Zero && board.EndUtc > now)
            {
                // A running one-off tournament made to reset: it rolls at the end of the running period.
                board.ResetSeconds = (int)reset.TotalSeconds;
                changed = true;
            }
            if (board.ResetSeconds <= 0 || now < board.EndUtc)
                continue;
            // The period is over: its records are kept aside and the next period starts empty. Periods that passed
            // with no request at all are skipped (they had no records).
            board.EndedPeriods.Add(new ServerPeriod { StartUtc = board.StartUtc, EndUtc = board.EndUtc, Records = board.Records });
            if (board.EndedPeriods.Count > KeptPeriods)
                board.EndedPeriods.RemoveRange(0, board.EndedPeriods.Count - KeptPeriods);
            // The next period is the latest one started by now; between two periods (a reset longer than the
            // length) it is the coming one.
            long periods = Math.Max(1, (long)Math.Floor((now - board.StartUtc).TotalSeconds / board.ResetSeconds));
            DateTime next = board.StartUtc.AddSeconds(periods * (double)board.ResetSeconds);
            if (now >= next.AddSeconds(duration.TotalSeconds))
                next = next.AddSeconds(board.ResetSeconds);
            board.StartUtc = next;
            board.Duration = (int)duration.TotalSeconds;
            board.ResetSeconds = (int)reset.TotalSeconds;
            board.Records = [];
            SeedRivalsInto(board);
            changed = true;
        }
        if (changed)
            Save();
    }

    /// <summary>A new period starts with the same rivals a new leaderboard gets (when the server seeds them).</summary>
    private void SeedRivalsInto(ServerBoard board)
    {
        if (!_seedRivals)
            return;
        for (int i = 0; i < Rivals.Length; i++)
        {
            var (name, score, icon, frame) = Rivals[i];
            string avatar = new Newtonsoft.Json.Linq.JObject { ["display_name"] = name, ["icon_type"] = icon, ["frame_type"] = frame }.ToString(Newtonsoft.Json.Formatting.None);
            WriteRecord(board, "rival-" + (i + 1).ToString(CultureInfo.InvariantCulture), name.ToLowerInvariant(), score, 1,
                new Newtonsoft.Json.Linq.JObject { ["avatar"] = avatar, ["display_name"] = name }.ToString(Newtonsoft.Json.Formatting.None));
        }
    }

    /// <summary>The records of the period of <paramref name="board"/> that ended at <paramref name="expiryUnixSeconds"/>, ranked; the current ones when it is the running period's end.</summary>
    private static List<ServerRecord> PeriodRecords(ServerBoard board, long expiryUnixSeconds)
    {
        if (new DateTimeOffset(DateTime.SpecifyKind(board.EndUtc, DateTimeKind.Utc)).ToUnixTimeSeconds() == expiryUnixSeconds)
            return Sorted(board);
        foreach (ServerPeriod period in board.EndedPeriods ?? [])
        {
            if (new DateTimeOffset(DateTime.SpecifyKind(period.EndUtc, DateTimeKind.Utc)).ToUnixTimeSeconds() == expiryUnixSeconds)
                return [.. (period.Records ?? []).OrderByDescending(r => r.Score).ThenByDescending(r => r.Subscore).ThenBy(r => r.UpdateUtc).ThenBy(r => r.OwnerId, StringComparer.Ordinal)];
        }
        return [];
    }

    /// <summary>Seconds from now to the next reset of a resetting tournament (0 for one that runs once).</summary>
    private int NextResetOf(ServerBoard board) =>
        board.ResetSeconds <= 0 ? 0 : (int)Math.Max(0, (board.StartUtc.AddSeconds(board.ResetSeconds) - Now).TotalSeconds);

    /// <summary>Seconds since the last reset (the running period's start) of a resetting tournament, else 0.</summary>
    private int PrevResetOf(ServerBoard board) =>
        board.ResetSeconds <= 0 || (board.EndedPeriods?.Count ?? 0) == 0 ? 0 : (int)Math.Max(0, (Now - board.StartUtc).TotalSeconds);

    /// <summary>Every board's records of the players who logged in from a device (the seeded rivals left out): board id to the best such score.</summary>
    public Dictionary<string, long> PlayerScores()
    {
        lock (Gate)
        {
            var players = new HashSet<string>(State.Accounts.Where(a => a.DeviceId.Length > 0).Select(a => a.UserId), StringComparer.Ordinal);
            var scores = new Dictionary<string, long>(StringComparer.Ordinal);
            foreach (ServerBoard board in State.Boards)
            {
                foreach (ServerRecord record in board.Records ?? [])
                {
                    if (players.Contains(record.OwnerId) && (!scores.TryGetValue(board.Id, out long best) || record.Score > best))
                        scores[board.Id] = record.Score;
                }
            }
            return scores;
        }
    }

    /// <summary>The tournament ids the server runs on its own (for the log line at start).</summary>
    public string ScheduledTournaments
    {
        get
        {
            lock (Gate)
                return string.Join(", ", _schedules.Select(s => s.Id + " (" + s.Duration.TotalHours.ToString("0.#", CultureInfo.InvariantCulture) + " h)"));
        }
    }
}
