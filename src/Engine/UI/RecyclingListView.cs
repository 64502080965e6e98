namespace Korvath.Engine.UI;

/// <summary>
/// A vertical list of fixed-height rows that creates only the visible rows + 2 cells, however long the data is.
/// The content holds just the pooled window: when a row scrolls out at one end its cell moves to the other end
/// and the content moves back by the recycled rows' height, so the picture does not jump. The absolute scroll
/// position is first index × cell height + content offset.
/// </summary>
public class RecyclingListView : Behaviour
{
    [NotCloned]
    private readonly List<RecyclingCell> _cells = [];
    [NotCloned]
    private int _firstIndex;
    [NotCloned]
    private int _count;
    [NotCloned]
    private bool _recycling;
    [NotCloned]
    private Action<Vector2>? _onScrolled;

    /// <summary>The scroll view whose content holds the cells (vertical).</summary>
    public ScrollRect? scrollRect { get; set; }

    /// <summary>A hidden template copied for each pooled cell.</summary>
    public RecyclingCell? cellTemplate { get; set; }

    public float cellHeight { get; set; } = 100f;

    public IListDataSource? dataSource { get; set; }

    /// <summary>Cells currently pooled, top to bottom.</summary>
    public IReadOnlyList<RecyclingCell> cells => _cells;

    /// <summary>Data row shown by the top pooled cell.</summary>
    public int firstIndex => _firstIndex;

    public int itemCount => _count;

    /// <summary>Pixels scrolled from the top of the whole list.</summary>
    public float ScrollPosition
    {
        get => _firstIndex * cellHeight + ContentOffset;
        set => SetScrollPosition(value);
    }

    /// <summary>Reads the item count again, sizes the pool and refills every cell.</summary>
    public void Reload()
    {
        var scroll = Scroll();
        if (scroll is null || scroll.content is null || cellTemplate is null)
        {
            Log.Warning("RecyclingListView: a scroll view with content and a cell template are needed.", this);
            return;
        }
        HookScroll(scroll);
        _count = dataSource is null ? 0 : Math.Max(0, dataSource.GetItemCount());
        int pool = Math.Min(_count, VisibleRows() + 2);
        while (_cells.Count < pool)
        {
            var cell = Instantiate(cellTemplate, scroll.content.transform);
            cell.gameObject.SetActive(true);
            var rt = cell.rectTransform;
            rt.anchorMin = new Vector2(0f, 1f);
            rt.anchorMax = new Vector2(1f, 1f);
            rt.pivot = new Vector2(0.5f, 1f);
            rt.sizeDelta = new Vector2(0f, cellHeight);
            _cells.Add(cell);
        }
        while (_cells.Count > pool)
        {
            var last = _cells[^1];
            _cells.RemoveAt(_cells.Count - 1);
            Destroy(last.gameObject);
        }
        var content = scroll.content;
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = new Vector2(content.sizeDelta.X, pool * cellHeight);
        _firstIndex = Math.Clamp(_firstIndex, 0, Math.Max(0, _count - pool));
        LayoutCells(fill: true);
    }

    /// <summary>Scrolls so row <paramref name="index"/> is at the top (as far as the list allows).</summary>
    public void ScrollToIndex(int index) => SetScrollPosition(index * cellHeight);

    private void SetScrollPosition(float position)
    {
        var scroll = Scroll();
        if (scroll is null || scroll.content is null)
            return;
        float viewHeight = scroll.viewport is not null ? scroll.viewport.rect.height : scroll.rectTransform.rect.height;
        float max = Math.Max(0f, _count * cellHeight - viewHeight);
        position = Math.Clamp(position, 0f, max);
        int pool = _cells.Count;
        _firstIndex = cellHeight <= 0f ? 0 : Math.Clamp((int)MathF.Floor(position / cellHeight), 0, Math.Max(0, _count - pool));
        scroll.StopMovement();
        var ap = scroll.content.anchoredPosition;
        scroll.content.anchoredPosition = new Vector2(ap.X, position - _firstIndex * cellHeight);
        LayoutCells(fill: true);
    }

    private float ContentOffset
    {
        get
        {
            var scroll = Scroll();
            return scroll is null || scroll.content is null ? 0f : scroll.content.anchoredPosition.Y;
        }
    }

    private ScrollRect? Scroll()
    {
        if (scrollRect is null || scrollRect._destroyed)
            scrollRect = GetComponent<ScrollRect>();
        return scrollRect;
    }

    private void HookScroll(ScrollRect scroll)
    {
        if (_onScrolled is not null)
            return;
        _onScrolled = OnScrolled;
        scroll.onValueChanged.AddListener(_onScrolled);
    }

    private int VisibleRows()
    {
        var scroll = Scroll()!;
        float viewHeight = scroll.viewport is not null ? scroll.viewport.rect.height : scroll.rectTransform.rect.height;
        return cellHeight <= 0f ? 1 : Math.Max(1, (int)MathF.Ceiling(viewHeight / cellHeight));
    }

    private void OnScrolled(Vector2 _) => Recycle();

    /// <summary>Moves cells that left the window to its other end, keeping the content offset within one row.</summary>
    internal void Recycle()
    {
        var scroll = Scroll();
        if (_recycling || scroll is null || scroll.content is null || _cells.Count == 0)
            return;
        _recycling = true;
        try
        {
            int pool = _cells.Count;
            bool changed = false;
            // Scrolled down: the top row left the view.
            while (scroll.content.anchoredPosition.Y > cellHeight && _firstIndex + pool < _count)
            {
                var top = _cells[0];
                _cells.RemoveAt(0);
                _cells.Add(top);
                _firstIndex++;
                scroll.ShiftContent(new Vector2(0f, -cellHeight));
                Fill(top, _firstIndex + pool - 1);
                changed = true;
            }
            // Scrolled up: rows above the window are needed.
            while (scroll.content.anchoredPosition.Y < 0f && _firstIndex > 0)
            {
                var bottom = _cells[^1];
                _cells.RemoveAt(_cells.Count - 1);
                _cells.Insert(0, bottom);
                _firstIndex--;
                scroll.ShiftContent(new Vector2(0f, cellHeight));
                Fill(bottom, _firstIndex);
                changed = true;
            }
            if (changed)
                LayoutCells(fill: false);
        }
        finally
        {
            _recycling = false;
        }
    }

    private void LayoutCells(bool fill)
    {
        for (int i = 0; i < _cells.Count; i++)
        {
            var rt = _cells[i].rectTransform;
            rt.anchoredPosition = new Vector2(0f, -i * cellHeight);
            if (fill)
                Fill(_cells[i], _firstIndex + i);
        }
    }

    private void Fill(RecyclingCell cell, int index)
    {
        cell.index = index;
        if (dataSource is null)
            return;
        try
        {
            dataSource.FillCell(cell, index);
        }
        catch (Exception e)
        {
            Log.Exception($"RecyclingListView: filling row {index} threw.", e, this);
        }
    }

    protected internal override void LateUpdate() => Recycle();
}
