namespace BrevantSDK.Samples.Scripts.Nakama;

/// <summary>The list side of a cell's buttons; <typeparamref name="T"/> is the cell type.</summary>
public interface ICellDelegate<in T>
{
    void OnCellClick(T cell);

    void OnSubmitScoreClick(T cell);

    void OnShowRanksClick(T cell);

    void OnJoinClick(T cell);
}
