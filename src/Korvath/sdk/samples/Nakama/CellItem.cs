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

    /// <summary>The score button: nothing in the base; a row that has one passes it to its list.</summary>
    public virtual void OnSubmitScoreClick()
    {
    }

    /// <summary>The ranks button: nothing in the base; a row that has one passes it to its list.</summary>
    public virtual void OnShowRanksClick()
    {
    }

    /// <summary>The join button: nothing in the base; a row that has one passes it to its list.</summary>
    public virtual void OnJoinClick()
    {
    }
}
