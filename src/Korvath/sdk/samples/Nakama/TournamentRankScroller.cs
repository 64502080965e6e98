/*
 * Asks the game server for the records around the player on one tournament and feeds them to
 * LeaderboardRecordCell rows, the same cell type the leaderboard ranks use. ShowTournamentRanks
 * drives State from Loading to Loaded or Failed, and the base class shows the loading object and
 * reloads the view to match.
 */
using BrevantSDK.Core;
using BrevantSDK.Core.Adapters.Nakama;
using BrevantSDK.Core.Utilities;
using Korvath.Engine.UI;

namespace BrevantSDK.Samples.Scripts.Nakama;

/// <summary>The ranks around the player on one tournament.</summary>
public class TournamentRankScroller : ScrollDataSource<TournamentRecordList>
{
    public const int Limit = 100;

    public Text? txtTournamentId;

    public TournamentRankScroller()
        : base(new TournamentRecordList { Records = [], OwnerRecords = [] })
    {
    }

    public override int GetItemCount() => data.Records?.Count ?? 0;

    public override void SetCell(RecyclingCell cell, int index)
    {
        // A cell of another type or an index past the end is left as it was.
        if (cell is LeaderboardRecordCell record && data.Records is { } records && index < records.Count)
            record.Configure(records[index], index);
    }

    public async Task ShowTournamentRanks(Tournament tournament)
    {
        State = ScrollerViewState.Loading;
        SampleText.Set(txtTournamentId, tournament.Id);
        try
        {
            var adapter = Brevant.NakamaAdapter ?? throw new InvalidOperationException("The game server is not available.");
            data = await adapter.ListTournamentRecordsAroundMe(tournament.Id ?? string.Empty, null, Limit, data.NextCursor, false);
            // Set only once data holds the answer, since the setter reloads the rows immediately.
            State = ScrollerViewState.Loaded;
        }
        catch (Exception e)
        {
            BrevantLogger.Log(e.Message);
            State = ScrollerViewState.Failed;
            throw;
        }
    }
}
