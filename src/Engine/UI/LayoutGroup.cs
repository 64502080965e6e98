namespace Korvath.Engine.UI;

/// <summary>
/// Base of the layout groups: places the active children (those not ignoring layout) inside the padding.
/// Layout runs in the canvas update of the frame (step 14) after an input changed, or at once through
/// <see cref="LayoutRebuilder.ForceRebuildLayoutImmediate"/>; writing a property never moves children by itself.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement
{
    private RectOffset _padding = new();
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    [NotCloned]
    internal readonly List<RectTransform> _rectChildren = new(8);

    [NotCloned]
    private Vector2 _totalMin;
    [NotCloned]
    private Vector2 _totalPreferred;
    [NotCloned]
    private Vector2 _totalFlexible;

    public RectOffset padding
    {
        get => _padding;
        set
        {
            _padding = value ?? new RectOffset();
            UIRegistry.LayoutChanged();
        }
    }

    public TextAnchor childAlignment
    {
        get => _childAlignment;
        set
        {
            _childAlignment = value;
            UIRegistry.LayoutChanged();
        }
    }

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    public float minWidth => _totalMin.X;

    public float minHeight => _totalMin.Y;

    public float preferredWidth => _totalPreferred.X;

    public float preferredHeight => _totalPreferred.Y;

    public float flexibleWidth => _totalFlexible.X;

    public float flexibleHeight => _totalFlexible.Y;

    /// <summary>Collects the children and computes the group's widths now.</summary>
    public void CalculateLayoutInputHorizontal() => CalculateLayoutInput(0);

    /// <summary>Computes the group's heights now (after <see cref="CalculateLayoutInputHorizontal"/>).</summary>
    public void CalculateLayoutInputVertical() => CalculateLayoutInput(1);

    /// <summary>Places the children horizontally now.</summary>
    public void SetLayoutHorizontal() => SetLayout(0);

    /// <summary>Places the children vertically now.</summary>
    public void SetLayoutVertical() => SetLayout(1);

    /// <summary>Collects the children and computes this group's sizes along <paramref name="axis"/>.</summary>
    internal abstract void CalculateLayoutInput(int axis);

    /// <summary>Sizes and places the children along <paramref name="axis"/>.</summary>
    internal abstract void SetLayout(int axis);

    internal void CollectChildren()
    {
        _rectChildren.Clear();
        var children = _gameObject!._transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var comps = children[i]._gameObject!._components;
            for (int c = 0; c < comps.Count; c++)
                if (comps[c] is RectTransform rt && !rt._destroyed)
                {
                    if (LayoutUtility.Participates(rt))
                        _rectChildren.Add(rt);
                    break;
                }
        }
    }

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0)
        {
            _totalMin.X = min;
            _totalPreferred.X = preferred;
            _totalFlexible.X = flexible;
        }
        else
        {
            _totalMin.Y = min;
            _totalPreferred.Y = preferred;
            _totalFlexible.Y = flexible;
        }
    }

    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;

    protected float GetTotalMinSize(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;

    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? ((int)_childAlignment % 3) * 0.5f : ((int)_childAlignment / 3) * 0.5f;

    /// <summary>Offset of the first child when the children need <paramref name="requiredSpaceWithoutPadding"/>.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.horizontal : _padding.vertical);
        float available = axis == 0 ? rectTransform.rect.width : rectTransform.rect.height;
        float surplus = available - required;
        return (axis == 0 ? _padding.left : _padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child <paramref name="pos"/> pixels from the top-left inner edge, optionally sizing it.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float? size = null)
    {
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = new Vector2(0f, 1f);
        var sd = rect.sizeDelta;
        float s;
        if (size is { } forced)
        {
            if (axis == 0)
                sd.X = forced;
            else
                sd.Y = forced;
            rect.sizeDelta = sd;
            s = forced;
        }
        else
        {
            s = axis == 0 ? sd.X : sd.Y;
        }
        var ap = rect.anchoredPosition;
        if (axis == 0)
            ap.X = pos + s * rect.pivot.X;
        else
            ap.Y = -pos - s * (1f - rect.pivot.Y);
        rect.anchoredPosition = ap;
    }

    protected internal override void Awake() => RectTransform.Of(gameObject);

    protected internal override void OnEnable() => UIRegistry.LayoutChanged();

    protected internal override void OnDisable() => UIRegistry.LayoutChanged();
}
