/*
 * Moves a content rectangle in answer to drags, the wheel and its own momentum. The drag and wheel
 * handlers compute a wanted position and pass it to SetContentAnchoredPosition; LateUpdate then
 * springs or glides the content, samples the drag velocity and raises onValueChanged when
 * something moved. UpdateBounds refreshes the shared view and content extents, and CalculateOffset
 * and Normalized only read them, so it has to run first whenever the layout may have changed.
 * ShiftContent is the exception that moves content while hiding the move from this tracking.
 */
namespace Korvath.Engine.UI;

/// <summary>
/// Scrolls <see cref="content"/> inside <see cref="viewport"/> by dragging, with optional elastic edges and
/// inertia, on unscaled time. A drag whose main direction is not one of this view's axes is handed (begin,
/// drag, end) to the nearest scroll view above, so a horizontal strip inside a vertical list still scrolls the
/// list. The drag handlers are virtual so a subclass can lock or redirect them.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>What happens at the content's edges.</summary>
    public enum MovementType
    {
        /// <summary>
        /// CalculateOffset returns zero in this mode, so content is neither stopped nor pulled
        /// back.
        /// </summary>
        Unrestricted = 0,
        /// <summary>
        /// Content may pass an edge with growing resistance, and LateUpdate springs it back.
        /// </summary>
        Elastic = 1,
        /// <summary>
        /// Overshoot is removed before a drag, wheel or glide position is written.
        /// </summary>
        Clamped = 2,
    }

    private RectTransform? _content;
    private RectTransform? _viewport;

    /// <summary>
    /// Pointer position at the start of the drag, in the view's local space; OnDrag measures from
    /// it.
    /// </summary>
    [NotCloned]
    private Vector2 _pointerStartLocalCursor;
    [NotCloned]
    private Vector2 _contentStartPosition;
    /// <summary>
    /// Stays false while a drag is routed to a parent, so this view's own spring and glide keep
    /// running.
    /// </summary>
    [NotCloned]
    private bool _dragging;
    [NotCloned]
    private bool _routeToParent;
    [NotCloned]
    private ScrollRect? _routeTarget;
    /// <summary>
    /// Extents in the view's local space, valid only as of the last UpdateBounds.
    /// </summary>
    [NotCloned]
    private Vector2 _viewMin, _viewMax, _contentMin, _contentMax;
    /// <summary>
    /// Content position at the last change notice; it serves both to detect a change and to measure
    /// drag speed.
    /// </summary>
    [NotCloned]
    private Vector2 _prevPosition;
    [NotCloned]
    private Vector2 _prevViewMin, _prevViewMax, _prevContentMin, _prevContentMax;
    /// <summary>
    /// Reused by UpdateBounds so that its frequent calls do not allocate.
    /// </summary>
    [NotCloned]
    private readonly Vector3[] _corners = new Vector3[4];

    public RectTransform? content
    {
        get => _content;
        set => _content = value;
    }

    /// <summary>The visible window (this object's rectangle when unset).</summary>
    public RectTransform? viewport
    {
        get => _viewport;
        set => _viewport = value;
    }

    /// <summary>
    /// Limits drags, wheel and glide. Setting a normalized position still moves the content on a
    /// disabled axis.
    /// </summary>
    public bool horizontal { get; set; } = true;

    public bool vertical { get; set; } = true;

    public MovementType movementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the content takes to spring back from past an edge.</summary>
    public float elasticity { get; set; } = 0.1f;

    /// <summary>
    /// When off, drag speed is not sampled and a glide stops at once; the elastic spring still
    /// works.
    /// </summary>
    public bool inertia { get; set; } = true;

    /// <summary>Fraction of the velocity left after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    public float scrollSensitivity { get; set; } = 1f;

    /// <summary>Content speed in pixels per second.</summary>
    public Vector2 velocity { get; set; }

    public EngineEvent<Vector2> onValueChanged { get; set; } = new();

    /// <summary>A drag is in progress on this view.</summary>
    public bool isDragging => _dragging;

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    /// <summary>
    /// Falls back to this object's own rectangle when the viewport is unset or destroyed.
    /// </summary>
    protected RectTransform viewRect => _viewport is not null && !_viewport._destroyed ? _viewport : rectTransform;

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float horizontalNormalizedPosition
    {
        get
        {
            // The layout may have changed since the last LateUpdate, so the extents are measured
            // again before reading.
            UpdateBounds();
            return Normalized(0);
        }
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>0 at the bottom, 1 at the top.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            return Normalized(1);
        }
        set => SetNormalizedPosition(value, 1);
    }

    public void StopMovement() => velocity = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        velocity = Vector2.Zero;
        // The coming drag may be handed upward, so a press also stops the views above; each one
        // passes the call to its own parent.
        var parent = ParentScroll();
        if (parent is not null)
            parent.OnInitializePotentialDrag(eventData);
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        var d = eventData.position - eventData.pressPosition;
        // For a vertical-only view, a move of (30, 10) is off axis and (10, 30) is not. Equal
        // parts count as on axis.
        bool offAxis = (!horizontal && Math.Abs(d.X) > Math.Abs(d.Y)) || (!vertical && Math.Abs(d.Y) > Math.Abs(d.X));
        _routeToParent = false;
        if (offAxis)
        {
            // With no scroll view above, the drag falls through and is handled here, where
            // SetContentAnchoredPosition holds the disabled axis still.
            _routeTarget = ParentScroll();
            if (_routeTarget is not null)
            {
                _routeToParent = true;
                _routeTarget.OnBeginDrag(eventData);
                return;
            }
        }
        if (!IsActive() || _content is null)
            return;
        UpdateBounds();
        // The null camera treats the pointer position as a world point, so dragging relies on the
        // view's world space being screen pixels.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, null, out _pointerStartLocalCursor);
        _contentStartPosition = _content.anchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (_routeToParent)
        {
            // The target can be destroyed in mid-drag; the event is then dropped rather than
            // applied to this view.
            if (_routeTarget is not null && !_routeTarget._destroyed)
                _routeTarget.OnDrag(eventData);
            return;
        }
        if (!_dragging || !IsActive() || _content is null)
            return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, null, out var local))
            return;
        UpdateBounds();
        // Computed from the start of the drag rather than added up per event, so the content stays
        // under the pointer and rounding does not build up.
        var position = _contentStartPosition + (local - _pointerStartLocalCursor);
        // The extents describe the content where it is now, so the check needs the move from
        // there, not the absolute position.
        var offset = CalculateOffset(position - _content.anchoredPosition);
        position += offset;
        // The offset has just put the content back at the edge; subtracting the damped amount lets
        // it pass again, by less than the pointer did. In a 500-pixel view, 100 pixels of
        // overshoot show as about 50.
        if (movementType == MovementType.Elastic)
        {
            var viewSize = _viewMax - _viewMin;
            if (offset.X != 0f)
                position.X -= RubberDelta(offset.X, viewSize.X);
            if (offset.Y != 0f)
                position.Y -= RubberDelta(offset.Y, viewSize.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (_routeToParent)
        {
            _routeToParent = false;
            if (_routeTarget is not null && !_routeTarget._destroyed)
                _routeTarget.OnEndDrag(eventData);
            _routeTarget = null;
            return;
        }
        // Velocity is left as sampled, so LateUpdate carries on from the speed of the drag.
        _dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActive() || _content is null)
            return;
        UpdateBounds();
        var delta = eventData.scrollDelta;
        // After the flip, a positive Y lowers the content and so reveals its upper part.
        delta.Y *= -1f;
        // A view with one axis takes whichever wheel component is larger, so a plain vertical
        // wheel also moves a horizontal strip.
        if (vertical && !horizontal)
        {
            if (Math.Abs(delta.X) > Math.Abs(delta.Y))
                delta.Y = delta.X;
            delta.X = 0f;
        }
        if (horizontal && !vertical)
        {
            if (Math.Abs(delta.Y) > Math.Abs(delta.X))
                delta.X = delta.Y;
            delta.Y = 0f;
        }
        // A delta of 1 at sensitivity 1 moves 20 units. In Elastic mode this may pass the edge,
        // and LateUpdate brings it back.
        var position = _content.anchoredPosition + delta * scrollSensitivity * 20f;
        if (movementType == MovementType.Clamped)
            position += CalculateOffset(position - _content.anchoredPosition);
        SetContentAnchoredPosition(position);
    }

    /// <summary>Moves the content by <paramref name="delta"/> without the view noticing a scroll (list recycling).</summary>
    internal void ShiftContent(Vector2 delta)
    {
        if (_content is null)
            return;
        _content.anchoredPosition += delta;
        // The drag origin and last position shift along with the content, so a running drag
        // continues smoothly and real movement is still seen: from 90 to 110, then a shift of
        // -100, gives -10 and 10, still 20 apart.
        _contentStartPosition += delta;
        _prevPosition += delta;
        UpdateBounds();
        // Taking the new extents as already reported keeps the shift by itself from raising
        // onValueChanged.
        _prevContentMin = _contentMin;
        _prevContentMax = _contentMax;
    }

    protected internal override void LateUpdate()
    {
        if (_content is null || _content._destroyed)
            return;
        float dt = Time.unscaledDeltaTime;
        UpdateBounds();
        // A zero move asks how far the content is past an edge right now.
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || velocity != Vector2.Zero) && dt > 0f)
        {
            var position = _content.anchoredPosition;
            var v = velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float speed = axis == 0 ? v.X : v.Y;
                float pos = axis == 0 ? position.X : position.Y;
                if (movementType == MovementType.Elastic && off != 0f)
                {
                    // The target is the edge itself, and the current velocity feeds in, so a fling
                    // past the edge slows and returns without a jump.
                    pos = Mathf.SmoothDamp(pos, pos + off, ref speed, elasticity, float.PositiveInfinity, dt);
                    if (Math.Abs(speed) < 1f)
                        speed = 0f;
                }
                else if (inertia)
                {
                    // Raising the rate to dt makes the slowdown independent of frame rate: at
                    // 0.135, 1000 pixels per second falls to 135 after one second in any number of
                    // steps. Speeds under 1 are cut to zero so the motion ends.
                    speed *= MathF.Pow(decelerationRate, dt);
                    if (Math.Abs(speed) < 1f)
                        speed = 0f;
                    pos += speed * dt;
                }
                else
                {
                    speed = 0f;
                }
                if (axis == 0)
                {
                    v.X = speed;
                    position.X = pos;
                }
                else
                {
                    v.Y = speed;
                    position.Y = pos;
                }
            }
            velocity = v;
            if (movementType == MovementType.Clamped)
                position += CalculateOffset(position - _content.anchoredPosition);
            SetContentAnchoredPosition(position);
        }
        if (_dragging && inertia && dt > 0f)
        {
            // Must run before _prevPosition is updated below. The blend smooths uneven frames: at
            // 60 frames per second a new sample weighs about 0.17, and from 0.1 seconds upward it
            // replaces the old value. Holding still before release therefore lets the speed fade.
            var newVelocity = (_content.anchoredPosition - _prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, newVelocity, Math.Clamp(dt * 10f, 0f, 1f));
        }
        // Extents are compared as well as position, so resizing the view or content also raises
        // the event.
        if (_viewMin != _prevViewMin || _viewMax != _prevViewMax || _contentMin != _prevContentMin || _contentMax != _prevContentMax || _content.anchoredPosition != _prevPosition)
        {
            onValueChanged.Invoke(new Vector2(Normalized(0), Normalized(1)));
            // Read after the event because a listener may move the content; RecyclingListView
            // calls ShiftContent from its handler.
            _prevPosition = _content.anchoredPosition;
            _prevViewMin = _viewMin;
            _prevViewMax = _viewMax;
            _prevContentMin = _contentMin;
            _prevContentMax = _contentMax;
        }
    }

    protected internal override void OnDisable()
    {
        // Drag events that still arrive after disabling are ignored until a new OnBeginDrag.
        _dragging = false;
        _routeToParent = false;
        velocity = Vector2.Zero;
    }

    /// <summary>
    /// Common path for drag, wheel and glide. It keeps disabled axes at their current value but
    /// does not clamp; callers apply CalculateOffset first.
    /// </summary>
    protected void SetContentAnchoredPosition(Vector2 position)
    {
        if (_content is null)
            return;
        var current = _content.anchoredPosition;
        if (!horizontal)
            position.X = current.X;
        if (!vertical)
            position.Y = current.Y;
        if (position != current)
        {
            _content.anchoredPosition = position;
            UpdateBounds();
        }
    }

    private bool IsActive() => isActiveAndEnabled;

    private ScrollRect? ParentScroll()
    {
        // Starts at the parent, so this view never finds itself, and passes over scroll views that
        // are inactive or disabled.
        for (var t = transform.parent; t is not null; t = t._parent)
        {
            var comps = t._gameObject!._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is ScrollRect s && s.isActiveAndEnabled)
                    return s;
        }
        return null;
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (_content is null)
            return;
        UpdateBounds();
        float contentSize = axis == 0 ? _contentMax.X - _contentMin.X : _contentMax.Y - _contentMin.Y;
        float viewSize = axis == 0 ? _viewMax.X - _viewMin.X : _viewMax.Y - _viewMin.Y;
        float viewMin = axis == 0 ? _viewMin.X : _viewMin.Y;
        float contentMin = axis == 0 ? _contentMin.X : _contentMin.Y;
        float hidden = contentSize - viewSize;
        // Inverse of Normalized: with viewMin 0 and 200 hidden, value 1 puts the content's low
        // edge at -200 and value 0 at 0. The value is not clamped, so one outside 0 to 1 goes past
        // an edge.
        float target = viewMin - value * hidden;
        float delta = target - contentMin;
        if (Math.Abs(delta) < 0.001f)
            return;
        var ap = _content.anchoredPosition;
        if (axis == 0)
            ap.X += delta;
        else
            ap.Y += delta;
        _content.anchoredPosition = ap;
        // Stops motion on this axis only, so old momentum does not carry the content off the new
        // position. The change event follows in the next LateUpdate.
        velocity = axis == 0 ? new Vector2(0f, velocity.Y) : new Vector2(velocity.X, 0f);
        UpdateBounds();
    }

    private float Normalized(int axis)
    {
        float contentSize = axis == 0 ? _contentMax.X - _contentMin.X : _contentMax.Y - _contentMin.Y;
        float viewSize = axis == 0 ? _viewMax.X - _viewMin.X : _viewMax.Y - _viewMin.Y;
        float viewMin = axis == 0 ? _viewMin.X : _viewMin.Y;
        float contentMin = axis == 0 ? _contentMin.X : _contentMin.Y;
        // Nothing is hidden, so the ratio would divide by zero or turn negative; the answer is
        // just 0 or 1. Otherwise viewMin 0, contentMin -150 and 200 hidden give 0.75.
        if (contentSize <= viewSize + 0.001f)
            return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    /// <summary>
    /// Grows ever more slowly with the overshoot and stays below viewSize. Math.Max prevents a
    /// division by zero for an empty view.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (Math.Abs(overStretching) * 0.55f / Math.Max(1f, viewSize) + 1f)) * viewSize * Math.Sign(overStretching);

    /// <summary>Content and view extents in the view's local space; small content is padded up to the view.</summary>
    private void UpdateBounds()
    {
        var view = viewRect;
        var vr = view.rect;
        _viewMin = vr.min;
        _viewMax = vr.max;
        if (_content is null || _content._destroyed)
        {
            _contentMin = _viewMin;
            _contentMax = _viewMax;
            return;
        }
        _content.GetWorldCorners(_corners);
        // A view scaled to zero has no inverse; the content extents then keep their previous
        // values.
        if (!Matrix4x4.Invert(view.transform.localToWorldMatrix, out var toView))
            return;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(_corners[i], toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var size = max - min;
        var center = (min + max) * 0.5f;
        var viewSize = _viewMax - _viewMin;
        var pivot = _content.pivot;
        var excess = viewSize - size;
        // Content smaller than the view is treated as filling it, placed by its pivot, so it rests
        // without an offset. Content 40 tall at 60 to 100 in a view of 0 to 100, pivot Y 1: the
        // center moves from 80 to 50 and the extents become 0 to 100.
        if (excess.X > 0f)
        {
            center.X -= excess.X * (pivot.X - 0.5f);
            size.X = viewSize.X;
        }
        if (excess.Y > 0f)
        {
            center.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = viewSize.Y;
        }
        _contentMin = center - size * 0.5f;
        _contentMax = center + size * 0.5f;
    }

    /// <summary>
    /// Returns the correction that closes a gap between content and view after moving by delta, or
    /// zero if there is none. With a view from 0 to 100, content from 10 to 160 leaves a gap of 10
    /// on the left, so X is -10.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted)
            return offset;
        var min = _contentMin + delta;
        var max = _contentMax + delta;
        if (horizontal)
        {
            if (min.X > _viewMin.X)
                offset.X = _viewMin.X - min.X;
            else if (max.X < _viewMax.X)
                offset.X = _viewMax.X - max.X;
        }
        if (vertical)
        {
            // The top edge is tested first, so it wins if both ends show a gap.
            if (max.Y < _viewMax.Y)
                offset.Y = _viewMax.Y - max.Y;
            else if (min.Y > _viewMin.Y)
                offset.Y = _viewMin.Y - min.Y;
        }
        return offset;
    }
}
