namespace Korvath.Engine.UI;

/// <summary>
/// The rectangle of a UI element, a component beside the object's <see cref="Transform"/>. Size = parent size ×
/// (anchorMax − anchorMin) + sizeDelta; <see cref="anchoredPosition"/> offsets the pivot from the anchor reference
/// point. The element's <c>transform.localPosition</c> (x, y) is kept equal to the pivot's place in the parent's
/// rectangle, so on an overlay canvas <c>transform.position</c> is the pivot's screen point; writing the transform
/// directly is picked up on the next read.
/// </summary>
public sealed class RectTransform : Component
{
    private static int _versionCounter;

    /// <summary>
    /// Bumped whenever a rectangle is created. A child whose parent had no rectangle when it last looked (a canvas
    /// built while inactive gets its rectangle only when it first enables) looks again once this moved.
    /// </summary>
    private static int _rectsCreated;

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    [NotCloned]
    private Rect _rect;
    [NotCloned]
    private Rect _parentRectSeen;
    [NotCloned]
    private Vector2 _writtenLocal = new(float.NaN);
    [NotCloned]
    private Transform? _parentTransform;
    [NotCloned]
    private RectTransform? _parentRect;
    [NotCloned]
    private bool _synced;
    [NotCloned]
    private bool _adoptOnFirstSync = true;
    [NotCloned]
    private int _parentLookupStamp = -1;

    /// <summary>Changes whenever this rectangle's size or placement in its parent changes.</summary>
    [NotCloned]
    internal int _version;

    /// <summary>Set by a canvas on its own rectangle: the size comes from the screen, not the parent.</summary>
    internal bool _drivenByCanvas;

    public RectTransform() => _rectsCreated++;

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set => Change(ref _anchorMin, value);
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set => Change(ref _anchorMax, value);
    }

    public Vector2 pivot
    {
        get => _pivot;
        set => Change(ref _pivot, value);
    }

    public Vector2 anchoredPosition
    {
        get
        {
            Sync();
            return _anchoredPosition;
        }
        set
        {
            Sync();
            if (_anchoredPosition == value)
                return;
            _anchoredPosition = value;
            Apply();
        }
    }

    public Vector3 anchoredPosition3D
    {
        get
        {
            var p = anchoredPosition;
            return new Vector3(p.X, p.Y, transform.localPosition.Z);
        }
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y);
            var lp = transform.localPosition;
            transform.localPosition = new Vector3(lp.X, lp.Y, value.Z);
            _writtenLocal = new Vector2(lp.X, lp.Y);
        }
    }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set => Change(ref _sizeDelta, value);
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - offsetMin;
            Sync();
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Apply();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - offsetMax;
            Sync();
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Apply();
        }
    }

    /// <summary>The rectangle in local space: x, y are the lower-left corner relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            Sync();
            return _rect;
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        Sync();
        int i = (int)axis;
        var parentSize = _parentRectSeen.size;
        var sd = _sizeDelta;
        if (i == 0)
            sd.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else
            sd.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        sizeDelta = sd;
    }

    /// <summary>Anchors the element to one edge of its parent, <paramref name="inset"/> pixels in, with a fixed size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        Sync();
        bool horizontal = edge is Edge.Left or Edge.Right;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1f : 0f;
        var aMin = _anchorMin;
        var aMax = _anchorMax;
        var sd = _sizeDelta;
        var ap = _anchoredPosition;
        if (horizontal)
        {
            aMin.X = aMax.X = anchor;
            sd.X = size;
            ap.X = end ? -inset - size * (1f - _pivot.X) : inset + size * _pivot.X;
        }
        else
        {
            aMin.Y = aMax.Y = anchor;
            sd.Y = size;
            ap.Y = end ? -inset - size * (1f - _pivot.Y) : inset + size * _pivot.Y;
        }
        _anchorMin = aMin;
        _anchorMax = aMax;
        _sizeDelta = sd;
        _anchoredPosition = ap;
        Apply();
    }

    /// <summary>Corners in world space (screen pixels on an overlay canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] fourCorners)
    {
        GetLocalCorners(fourCorners);
        var m = transform.localToWorldMatrix;
        for (int i = 0; i < 4; i++)
            fourCorners[i] = Vector3.Transform(fourCorners[i], m);
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] fourCorners)
    {
        ArgumentNullException.ThrowIfNull(fourCorners);
        if (fourCorners.Length < 4)
            throw new ArgumentException("Four corners are needed.", nameof(fourCorners));
        var r = rect;
        fourCorners[0] = new Vector3(r.xMin, r.yMin, 0);
        fourCorners[1] = new Vector3(r.xMin, r.yMax, 0);
        fourCorners[2] = new Vector3(r.xMax, r.yMax, 0);
        fourCorners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>The rectangle's world-space axis-aligned extent (screen pixels on an overlay canvas).</summary>
    internal Rect WorldRect()
    {
        var r = rect;
        var m = transform.localToWorldMatrix;
        var a = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        var b = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        var c = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        var d = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMaxRect(minX, minY, maxX, maxY);
    }

    /// <summary>Whether a world (screen) point lies inside the rectangle, rotation and scale included.</summary>
    internal bool ContainsWorldPoint(Vector2 point)
    {
        var r = rect;
        if (!Matrix4x4.Invert(transform.localToWorldMatrix, out var inv))
            return false;
        var local = Vector3.Transform(new Vector3(point.X, point.Y, 0), inv);
        return local.X >= r.xMin && local.X <= r.xMax && local.Y >= r.yMin && local.Y <= r.yMax;
    }

    /// <summary>Gets the element's rectangle, adding one when the object has none.</summary>
    public static RectTransform Of(GameObject go)
    {
        var rt = go.GetComponent<RectTransform>();
        return rt is not null ? rt : go.AddComponent<RectTransform>();
    }

    /// <summary>Sets the rectangle of a canvas root (screen size in canvas units, centred pivot).</summary>
    internal void DriveAsCanvas(Vector2 size, Vector3 position, float scale)
    {
        _drivenByCanvas = true;
        _anchorMin = _anchorMax = _pivot = new Vector2(0.5f);
        _sizeDelta = size;
        var t = transform;
        if (t.localScale != new Vector3(scale, scale, scale))
            t.localScale = new Vector3(scale, scale, scale);
        if (t._parent is null ? t.localPosition != position : t.position != position)
            t.position = position;
        var lp = t.localPosition;
        _writtenLocal = new Vector2(lp.X, lp.Y);
        var newRect = new Rect(-size * 0.5f, size);
        if (!_synced || newRect != _rect)
        {
            _rect = newRect;
            _version = ++_versionCounter;
            _synced = true;
            PushToChildren();
        }
    }

    internal override void EngineActivate()
    {
        Sync();
        UIRegistry.LayoutChanged();
    }

    internal override void EngineDeactivate() => UIRegistry.LayoutChanged();

    internal override void EngineAfterClone(Component source)
    {
        // A clone keeps the anchored position it was copied with, whatever its new parent.
        _adoptOnFirstSync = false;
        _synced = false;
        _writtenLocal = new Vector2(float.NaN);
    }

    private void Change(ref Vector2 field, Vector2 value)
    {
        Sync();
        if (field == value)
            return;
        field = value;
        Apply();
    }

    /// <summary>Brings the cached rectangle and local position up to date with the parent and the transform.</summary>
    internal void Sync()
    {
        if (_destroyed || _drivenByCanvas)
            return;
        var t = _gameObject!._transform;
        bool parentChanged = !ReferenceEquals(t._parent, _parentTransform);
        bool lookAgain = t._parent is not null && (_parentRect is null || _parentRect._destroyed) && _parentLookupStamp != _rectsCreated;
        if (parentChanged || lookAgain)
        {
            var found = t._parent is null ? null : t._parent._gameObject!.GetComponent<RectTransform>();
            parentChanged |= !ReferenceEquals(found, _parentRect);
            _parentTransform = t._parent;
            _parentRect = found;
            _parentLookupStamp = _rectsCreated;
        }
        var parentRect = default(Rect);
        if (_parentRect is not null && !_parentRect._destroyed)
        {
            _parentRect.Sync();
            parentRect = _parentRect._rect;
        }
        var lp = t.localPosition;
        var local = new Vector2(lp.X, lp.Y);
        bool movedOutside = _synced && local != _writtenLocal;
        bool adopt = !_synced && _adoptOnFirstSync;
        _adoptOnFirstSync = false;
        if (movedOutside || adopt || (!_synced && !float.IsNaN(_writtenLocal.X) && local != _writtenLocal))
        {
            // Someone wrote the transform (or re-parented keeping the world pose), or the rectangle was just
            // added to a placed object: adopt the position.
            _anchoredPosition = local - AnchorReference(parentRect);
            _writtenLocal = local;
        }
        if (!_synced || parentChanged || parentRect != _parentRectSeen)
        {
            _parentRectSeen = parentRect;
            Apply();
        }
    }

    private Vector2 AnchorReference(Rect parentRect) =>
        parentRect.min + parentRect.size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);

    private void Apply()
    {
        if (_drivenByCanvas)
            return; // the canvas sets its own rectangle from the screen
        var size = _parentRectSeen.size * (_anchorMax - _anchorMin) + _sizeDelta;
        var newRect = new Rect(-_pivot * size, size);
        var local = AnchorReference(_parentRectSeen) + _anchoredPosition;
        var t = _gameObject!._transform;
        var lp = t.localPosition;
        if (lp.X != local.X || lp.Y != local.Y)
            t.localPosition = new Vector3(local.X, local.Y, lp.Z);
        _writtenLocal = local;
        bool rectChanged = !_synced || newRect != _rect;
        _synced = true;
        _rect = newRect;
        _version = ++_versionCounter;
        // Children hang off this rectangle's size, not its position (the transform carries that), so a
        // move alone neither re-runs layout nor touches them.
        if (rectChanged)
        {
            UIRegistry.LayoutChanged();
            PushToChildren();
        }
    }

    private void PushToChildren()
    {
        var children = _gameObject!._transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var comps = children[i]._gameObject!._components;
            for (int c = 0; c < comps.Count; c++)
                if (comps[c] is RectTransform child && !child._destroyed)
                {
                    child.Sync();
                    break;
                }
        }
    }

    /// <summary>Axis of a rectangle.</summary>
    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    /// <summary>Edge of a parent rectangle.</summary>
    public enum Edge
    {
        Left = 0,
        Right = 1,
        Top = 2,
        Bottom = 3,
    }
}
