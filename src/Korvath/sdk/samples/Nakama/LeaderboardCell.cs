/*
 * Fills one leaderboard row from its item and hands the score and ranks buttons on through
 * Delegate. LeaderboardScroller sets Delegate before it calls Configure; while it is null, both
 * button handlers do nothing.
 */
using System.Globalization;
using BrevantSDK.Core.Adapters.Nakama;
using Korvath.Engine.UI;

namespace BrevantSDK.Samples.Scripts.Nakama;

/// <summary>A leaderboard row: id, title, description and creation date.</summary>
public class LeaderboardCell : CellItem<Leaderboard>
{
    public Text? txtId;
    public Text? txtTitle;
    public Text? txtDescription;
    public Text? txtCreateDate;
    public ICellDelegate<LeaderboardCell>? Delegate;

    public override void Configure(Leaderboard item, int index)
    {
        base.Configure(item, index);
        SampleText.Set(txtId, item.Id);
        SampleText.Set(txtTitle, item.GetTitle());
        SampleText.Set(txtDescription, item.GetDescription());
        // With the invariant culture the slashes stay slashes in any locale, so 9 March starts
        // 03/09.
        SampleText.Set(txtCreateDate, item.CreateDateUtc.ToString("MM/dd/yyyy", CultureInfo.InvariantCulture));
    }

    public override void OnSubmitScoreClick() => Delegate?.OnSubmitScoreClick(this);

    public override void OnShowRanksClick() => Delegate?.OnShowRanksClick(this);
}
