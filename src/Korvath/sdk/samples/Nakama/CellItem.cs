using Korvath.Engine.UI;

namespace BrevantSDK.Samples.Scripts.Nakama;

/// <summary>Base of the sample list cells: the shown item, its index and the list that answers its buttons.</summary>
public abstract class CellItem<T> : RecyclingCell
{
    public T? Item;
    public int Index;
    public Action<int>? onClick;

    public virtual void Configure(T item, int index)
    {
        Item = item;
        Index = index;
    }

    public abstract void OnSubmitScoreClick();

    public abstract void OnShowRanksClick();

    public abstract void OnJoinClick();
}
