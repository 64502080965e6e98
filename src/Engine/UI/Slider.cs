/*
 * Turns pointer positions and assigned numbers into one stored value, and mirrors that value in
 * the anchors of the fill and handle. Pointer presses and drags become a 0 to 1 fraction of the
 * track, which normalizedValue maps onto the bounds. Those inputs, direct assignments and changes
 * of bounds or rounding meet in Set, which clamps, stores, redraws and then notifies.
 * UpdateVisuals goes the other way, from the stored value back to a fraction and on to anchors.
 */
namespace Korvath.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill rectangle and a handle and
/// set by pressing or dragging. <see cref="onValueChanged"/> fires only when the value changes.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    /// <summary>Which way the value grows.</summary>
    public enum Direction
    {
        LeftToRight = 0,
        RightToLeft = 1,
        BottomToTop = 2,
        TopToBottom = 3,
    }

    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;

    public EngineEvent<float> onValueChanged { get; set; } = new();

    public Direction direction { get; set; } = Direction.LeftToRight;

    public float minValue
    {
        get => _min;
        set
        {
            // Set clamps the current value to the new bounds, so moving a bound can fire
            // onValueChanged. From 0..1 at value 0, assigning minValue 5 gives bounds 1..5 and
            // value 1; assigning maxValue 10 next gives value 5.
            _min = value;
            Set(_value, true);
        }
    }

    public float maxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, true);
        }
    }

    public bool wholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            // Rounding overwrites the stored value: 2.4 becomes 2 and stays 2 when this is
            // switched off again.
            _wholeNumbers = value;
            Set(_value, true);
        }
    }

    public float value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        // Equal bounds leave no span to divide by, so the fraction reads 0.
        get => Mathf.Approximately(_min, _max) ? 0f : Mathf.InverseLerp(_min, _max, value);
        // Also works with reversed bounds: min 10, max 0 and fraction 0.25 give 7.5.
        set => this.value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Stretched from the start edge to the value.</summary>
    public RectTransform? fillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>Anchored at the value.</summary>
    public RectTransform? handleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // The base method returns nothing about whether it accepted the press, so the check is
        // repeated before the value moves.
        if (IsInteractable())
            SetFromPointer(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable())
            SetFromPointer(eventData);
    }

    private void SetFromPointer(PointerEventData e)
    {
        // The track is the fill's parent (or the handle's), else the slider itself.
        Transform? track = null;
        // Anchors are fractions of the parent's rectangle, so measuring the pointer against that
        // same parent puts the fill edge or handle under the pointer.
        if (_fillRect is not null && !_fillRect._destroyed)
            track = _fillRect.transform.parent;
        if (track is null && _handleRect is not null && !_handleRect._destroyed)
            track = _handleRect.transform.parent;
        var rt = (track is null ? transform : track).gameObject.GetComponent<RectTransform>();
        if (rt is null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, e.position, null, out var local))
            return;
        var r = rt.rect;
        bool horizontal = direction is Direction.LeftToRight or Direction.RightToLeft;
        // Distance from the low edge over the length: xMin -100, width 200 and local X 50 give
        // 0.75, which RightToLeft turns into 0.25.
        float t = horizontal ? (r.width <= 0 ? 0 : (local.X - r.xMin) / r.width) : (r.height <= 0 ? 0 : (local.Y - r.yMin) / r.height);
        if (direction is Direction.RightToLeft or Direction.TopToBottom)
            t = 1f - t;
        normalizedValue = Math.Clamp(t, 0f, 1f);
    }

    private void Set(float input, bool notify)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so the two are ordered first.
        float lo = Math.Min(_min, _max), hi = Math.Max(_min, _max);
        float v = float.IsNaN(input) ? lo : Math.Clamp(input, lo, hi);
        // MathF.Round sends halves to the even neighbour: 2.5 becomes 2, 3.5 becomes 4.
        if (_wholeNumbers)
            v = MathF.Round(v);
        if (v == _value)
        {
            // An unchanged value can still need new anchors, because a bound may have moved.
            UpdateVisuals();
            return;
        }
        // Stored before the redraw, which reads it through normalizedValue; listeners run last and
        // see the finished state.
        _value = v;
        UpdateVisuals();
        if (notify)
            onValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        bool reverse = direction is Direction.RightToLeft or Direction.TopToBottom;
        int axis = direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
        if (_fillRect is not null && !_fillRect._destroyed)
        {
            // Starts fully stretched and moves one edge: at 0.25, LeftToRight spans 0 to 0.25 and
            // RightToLeft spans 0.75 to 1.
            var aMin = Vector2.Zero;
            var aMax = Vector2.One;
            if (reverse)
                SetAxis(ref aMin, axis, 1f - n);
            else
                SetAxis(ref aMax, axis, n);
            _fillRect.anchorMin = aMin;
            _fillRect.anchorMax = aMax;
        }
        if (_handleRect is not null && !_handleRect._destroyed)
        {
            // Both anchors meet at one point along the slide axis, while the handle's own anchors
            // on the other axis are kept.
            var aMin = _handleRect.anchorMin;
            var aMax = _handleRect.anchorMax;
            float p = reverse ? 1f - n : n;
            SetAxis(ref aMin, axis, p);
            SetAxis(ref aMax, axis, p);
            _handleRect.anchorMin = aMin;
            _handleRect.anchorMax = aMax;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
            v.X = value;
        else
            v.Y = value;
    }
}
