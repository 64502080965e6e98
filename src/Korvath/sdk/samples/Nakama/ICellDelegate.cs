namespace BrevantSDK.Samples.Scripts.Nakama;

/// <summary>
/// The list side of a cell's buttons; <typeparamref name="T"/> is the cell type. A list answers the buttons its
/// rows have; the others do nothing by default, since no row of that list can press them.
/// </summary>
public interface ICellDelegate<in T>
{
    /// <summary>The row itself was tapped.</summary>
    void OnCellClick(T cell)
    {
    }

    /// <summary>The row's score button was tapped.</summary>
    void OnSubmitScoreClick(T cell)
    {
    }

    /// <summary>The row's ranks button was tapped.</summary>
    void OnShowRanksClick(T cell)
    {
    }

    /// <summary>The row's join button was tapped.</summary>
    void OnJoinClick(T cell)
    {
    }
}
