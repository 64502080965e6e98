/*
 * Fills a tournament row and, if the tournament can be entered, tries to join it without waiting
 * for a button press. Configure first shows the row as not joined, then starts JoinAndShow, which
 * updates the buttons when the attempt ends. The button handlers only pass the cell to Delegate.
 */
using System.Globalization;
using BrevantSDK.Core;
using BrevantSDK.Core.Adapters.Nakama;
using BrevantSDK.Core.Utilities;
using Korvath.Engine.UI;

namespace BrevantSDK.Samples.Scripts.Nakama;

/// <summary>A tournament row: its texts and dates, and the join and submit buttons (joining as it is shown when it can be entered).</summary>
public class TournamentCell : CellItem<Tournament>
{
    public Text? txtId;
    public Text? txtTitle;
    public Text? txtDescription;
    public Text? txtStartDate;
    public Text? txtEndDate;
    public Button? btnJoin;
    public Button? btnSubmitScore;
    public ICellDelegate<TournamentCell>? Delegate;

    /// <summary>The join the last configuration made (false when none was tried).</summary>
    public Task<bool> Joining { get; private set; } = Task.FromResult(false);

    public override void Configure(Tournament item, int index)
    {
        base.Configure(item, index);
        SampleText.Set(txtId, item.Id);
        SampleText.Set(txtTitle, item.Title ?? item.GetTitle());
        SampleText.Set(txtDescription, item.Description ?? item.GetDescription());
        SampleText.Set(txtStartDate, string.Format(CultureInfo.InvariantCulture, "Start Date: {0:MM/dd/yyyy}", NakamaJson.ToUtc(item.StartTime)));
        SampleText.Set(txtEndDate, string.Format(CultureInfo.InvariantCulture, "End Date: {0:MM/dd/yyyy}", NakamaJson.ToUtc(item.EndTime)));
        // A recycled cell may still show another tournament's joined state, so the buttons are
        // reset before the new attempt.
        ShowJoined(item.CanEnter, false);
        // Not awaited, so filling the row does not wait for the server. Configuring the same
        // enterable tournament again starts another attempt.
        Joining = item.CanEnter ? JoinAndShow(item) : Task.FromResult(false);
    }

    private async Task<bool> JoinAndShow(Tournament item)
    {
        bool joined = false;
        var adapter = Brevant.NakamaAdapter;
        if (adapter != null && item.Id is { } id)
        {
            try
            {
                joined = await adapter.JoinTournament(id);
            }
            catch (Exception e)
            {
                // A failed request counts as not joined, so Joining yields false instead of
                // throwing.
                BrevantLogger.Log(e.Message);
            }
        }
        // The cell may be gone by the time the await ends; the result is still returned.
        if (this != null)
            ShowJoined(item.CanEnter, joined);
        return joined;
    }

    /// <summary>
    /// Enterable but not joined enables only Join; joined enables only the score button; neither
    /// enterable nor joined disables both.
    /// </summary>
    private void ShowJoined(bool canEnter, bool joined)
    {
        if (btnJoin != null)
        {
            btnJoin.interactable = canEnter && !joined;
            SampleText.Set(btnJoin.GetComponentInChildren<Text>(), joined ? "Joined" : "Join");
        }
        if (btnSubmitScore != null)
            btnSubmitScore.interactable = joined;
    }

    public override void OnSubmitScoreClick() => Delegate?.OnSubmitScoreClick(this);

    public override void OnShowRanksClick() => Delegate?.OnShowRanksClick(this);

    public override void OnJoinClick() => Delegate?.OnJoinClick(this);
}
