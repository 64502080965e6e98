namespace Korvath.Engine.UI;

/// <summary>Feeds a <see cref="RecyclingListView"/>: how many rows there are and what row <c>index</c> shows.</summary>
public interface IListDataSource
{
    int GetItemCount();

    void FillCell(RecyclingCell cell, int index);
}
