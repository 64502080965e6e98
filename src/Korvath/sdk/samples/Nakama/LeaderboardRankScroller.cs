/*
 * Asks the game server for the records around the player on one leaderboard and feeds them to
 * LeaderboardRecordCell rows. LeaderboardScroller activates this list and then calls
 * ShowLeaderboardRanks, which moves State from Loading to Loaded or Failed. Loaded makes the base
 * class reload the view, which reads data through GetItemCount and SetCell.
 */
using BrevantSDK.Core;
using BrevantSDK.Core.Adapters.Nakama;
using BrevantSDK.Core.Utilities;
using Korvath.Engine.UI;

namespace BrevantSDK.Samples.Scripts.Nakama;

/// <summary>The ranks around the player on one leaderboard.</summary>
public class LeaderboardRankScroller : ScrollDataSource<LeaderboardRecordList>
{
    public const int Limit = 100;

    public Text? txtLeaderboardId;

    public LeaderboardRankScroller()
        : base(new LeaderboardRecordList { Records = [], OwnerRecords = [] })
    {
    }

    public override int GetItemCount() => data.Records?.Count ?? 0;

    public override void SetCell(RecyclingCell cell, int index)
    {
        if (cell is LeaderboardRecordCell record && data.Records is { } records && index < records.Count)
            record.Configure(records[index], index);
    }

    public async Task ShowLeaderboardRanks(Leaderboard leaderboard)
    {
        State = ScrollerViewState.Loading;
        SampleText.Set(txtLeaderboardId, leaderboard.Id);
        try
        {
            var adapter = Brevant.NakamaAdapter ?? throw new InvalidOperationException("The game server is not available.");
            data = await adapter.ListLeaderboardRecordsAroundMe(leaderboard.Id ?? string.Empty, null, Limit, data.NextCursor, false);
            // Must follow the assignment of data, because the setter reloads the rows at once.
            State = ScrollerViewState.Loaded;
        }
        catch (Exception e)
        {
            BrevantLogger.Log(e.Message);
            State = ScrollerViewState.Failed;
            // Passed on so the awaiting caller also learns of the failure.
            throw;
        }
    }
}
