using Korvath.Engine;
using Korvath.Engine.UI;

namespace BrevantSDK.Samples.Scripts.Nakama;

/// <summary>
/// Base of the sample lists: feeds the recycling list view among its children from <see cref="data"/> and
/// shows its loading object while a load runs. A list becomes <see cref="ScrollerViewState.Loaded"/> only
/// with its data in place, which rebuilds the cells.
/// </summary>
public abstract class ScrollDataSource<T> : Behaviour, IListDataSource
{
    private ScrollerViewState _state;

    public GameObject? loadingObject;
    public RecyclingListView? scroller;
    public T data;

    protected ScrollDataSource(T empty) => data = empty;

    /// <summary>The list's load state; Loading shows the loading object, Loaded rebuilds the cells.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is none of the four states.</exception>
    public ScrollerViewState State
    {
        get => _state;
        set
        {
            if (!Enum.IsDefined(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Not a list state.");
            _state = value;
            if (loadingObject != null)
                loadingObject.SetActive(value == ScrollerViewState.Loading);
            if (value == ScrollerViewState.Loaded)
                ReloadData();
        }
    }

    public abstract int GetItemCount();

    public abstract void SetCell(RecyclingCell cell, int index);

    void IListDataSource.FillCell(RecyclingCell cell, int index) => SetCell(cell, index);

    protected override void Awake()
    {
        if (scroller == null)
            scroller = GetComponentInChildren<RecyclingListView>(true);
        if (scroller != null)
            scroller.dataSource = this;
    }

    /// <summary>Asks the list view to rebuild its cells.</summary>
    public virtual void ReloadData()
    {
        if (scroller != null)
            scroller.Reload();
    }
}
