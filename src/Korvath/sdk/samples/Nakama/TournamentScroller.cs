/*
 * Fills a recycling list with the tournaments the Nakama adapter returns and acts on what its rows
 * ask for. GetTournaments replaces data and moves State to Loaded or Failed; GetItemCount and
 * SetCell read that data, and SetCell makes this object the delegate of each row it fills. The
 * click handlers work on the Item of the clicked cell, and showing ranks hides this list in favour
 * of rankScroller until the close click swaps them back.
 */
using BrevantSDK.Core;
using BrevantSDK.Core.Adapters.Nakama;
using BrevantSDK.Core.Utilities;
using Korvath.Engine.UI;

namespace BrevantSDK.Samples.Scripts.Nakama;

/// <summary>The game server's tournaments; a row joins, shows its ranks or submits a score of 5.</summary>
public class TournamentScroller : ScrollDataSource<TournamentList>, ICellDelegate<TournamentCell>
{
    public TournamentRankScroller? rankScroller;

    public TournamentScroller()
        : base(new TournamentList { Tournaments = [] })
    {
    }

    /// <summary>
    /// An answer without a list counts as zero rows.
    /// </summary>
    public override int GetItemCount() => data.Tournaments?.Count ?? 0;

    public override void SetCell(RecyclingCell cell, int index)
    {
        // A stale index is skipped, not an error: with 3 tournaments, index 3 leaves the cell as
        // it was.
        if (cell is not TournamentCell row || data.Tournaments is not { } list || index >= list.Count)
            return;
        row.Delegate = this;
        row.Configure(list[index], index);
    }

    /// <summary>Loads the tournaments; a failure is logged, leaves the list failed and is passed on.</summary>
    public async Task<bool> GetTournaments()
    {
        State = ScrollerViewState.Loading;
        try
        {
            // Thrown inside the try, so a missing adapter is logged and ends in Failed like a
            // failed request.
            var adapter = Brevant.NakamaAdapter ?? throw new InvalidOperationException("The game server is not available.");
            // Assigned only once the request succeeds, so a failed load keeps the earlier list in
            // data.
            data = await adapter.GetTournaments(null, null, false);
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

    public async void OnSubmitScoreClick(TournamentCell cell)
    {
        // Nothing can await an async void method, so a failure has to end here.
        try
        {
            await SubmitScore(cell);
        }
        catch (Exception)
        {
            // Already in the SDK's exception log.
        }
    }

    public async Task SubmitScore(TournamentCell cell)
    {
        try
        {
            var adapter = Brevant.NakamaAdapter ?? throw new InvalidOperationException("The game server is not available.");
            await adapter.SubmitScoreToTournament(cell.Item?.Id ?? string.Empty, SampleScoreMetadata.Score, 0, SampleScoreMetadata.Create());
        }
        catch (Exception e)
        {
            BrevantLogger.LogException(e);
            throw;
        }
    }

    public async void OnShowRanksClick(TournamentCell cell)
    {
        // Checked before anything is hidden, so the list stays on screen when there are no ranks
        // to show.
        if (cell.Item is null || rankScroller == null)
            return;
        if (scroller != null)
            scroller.gameObject.SetActive(false);
        rankScroller.gameObject.SetActive(true);
        try
        {
            await rankScroller.ShowTournamentRanks(cell.Item);
        }
        catch (Exception)
        {
            // Logged by the rank list, which shows its failed state.
        }
    }

    public async void OnJoinClick(TournamentCell cell) => await Join(cell);

    /// <summary>Joins the cell's tournament, then every visible row configures itself again.</summary>
    public async Task Join(TournamentCell cell)
    {
        var adapter = Brevant.NakamaAdapter;
        if (adapter == null || cell.Item?.Id is not { } id)
            return;
        await adapter.JoinTournament(id);
        // Reached only after the join succeeded.
        ReloadData();
    }
}
