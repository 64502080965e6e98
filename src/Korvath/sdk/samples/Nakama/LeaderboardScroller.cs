using BrevantSDK.Core;
using BrevantSDK.Core.Adapters.Nakama;
using BrevantSDK.Core.Utilities;
using Korvath.Engine.UI;

namespace BrevantSDK.Samples.Scripts.Nakama;

/// <summary>The game server's leaderboards; a row shows its ranks or submits a score of 5.</summary>
public class LeaderboardScroller : ScrollDataSource<LeaderboardList>, ICellDelegate<LeaderboardCell>
{
    public LeaderboardRankScroller? rankScroller;

    public LeaderboardScroller()
        : base(new LeaderboardList { Leaderboards = [] })
    {
    }

    public override int GetItemCount() => data.Leaderboards?.Count ?? 0;

    public override void SetCell(RecyclingCell cell, int index)
    {
        if (cell is not LeaderboardCell row || data.Leaderboards is not { } list || index >= list.Count)
            return;
        row.Delegate = this;
        row.Configure(list[index], index);
    }

    /// <summary>Loads the leaderboards; a failure is logged, leaves the list failed and is passed on.</summary>
    public async Task<bool> GetLeaderboards()
    {
        State = ScrollerViewState.Loading;
        try
        {
            var adapter = Brevant.NakamaAdapter ?? throw new InvalidOperationException("The game server is not available.");
            data = await adapter.GetLeaderboards(false);
            State = ScrollerViewState.Loaded;
            return true;
        }
        catch (Exception e)
        {
            BrevantLogger.Log(e.Message);
            State = ScrollerViewState.Failed;
            throw;
        }
    }

    public void OnRankListCloseClick()
    {
        if (rankScroller != null)
            rankScroller.gameObject.SetActive(false);
        if (scroller != null)
            scroller.gameObject.SetActive(true);
    }

    public async void OnSubmitScoreClick(LeaderboardCell cell)
    {
        try
        {
            await SubmitScore(cell);
        }
        catch (Exception)
        {
            // Already in the SDK's exception log.
        }
    }

    /// <summary>Submits the sample score to the cell's leaderboard; an error is written to the exception log and passed on.</summary>
    public async Task SubmitScore(LeaderboardCell cell)
    {
        try
        {
            var adapter = Brevant.NakamaAdapter ?? throw new InvalidOperationException("The game server is not available.");
            await adapter.SubmitScoreToLeaderboard(cell.Item?.Id ?? string.Empty, SampleScoreMetadata.Score, 0, SampleScoreMetadata.Create());
        }
        catch (Exception e)
        {
            BrevantLogger.LogException(e);
            throw;
        }
    }

    public async void OnShowRanksClick(LeaderboardCell cell)
    {
        if (cell.Item is null || rankScroller == null)
            return;
        if (scroller != null)
            scroller.gameObject.SetActive(false);
        rankScroller.gameObject.SetActive(true);
        try
        {
            await rankScroller.ShowLeaderboardRanks(cell.Item);
        }
        catch (Exception)
        {
            // Logged by the rank list, which shows its failed state.
        }
    }
}
