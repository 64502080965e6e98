namespace Korvath.Engine.UI;

/// <summary>Clips the graphics below it to its rectangle, for drawing and for pointer hits.</summary>
public sealed class RectMask2D : Behaviour
{
    /// <summary>The next enabled mask above this one; set when the canvas rebuilds its lists.</summary>
    [NotCloned]
    internal RectMask2D? _parentMask;

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    /// <summary>Padding inside the rectangle (left, bottom, right, top).</summary>
    public Vector4 padding { get; set; }

    /// <summary>The clip rectangle in screen pixels.</summary>
    public Rect canvasRect
    {
        get
        {
            var r = rectTransform.WorldRect();
            var p = padding;
            return Rect.MinMaxRect(r.xMin + p.X, r.yMin + p.Y, r.xMax - p.Z, r.yMax - p.W);
        }
    }

    /// <summary>Whether a screen point is inside this mask and every mask above it.</summary>
    internal bool Contains(Vector2 point)
    {
        for (var m = this; m is not null; m = m._parentMask)
            if (!m.canvasRect.Contains(point))
                return false;
        return true;
    }

    protected internal override void Awake() => RectTransform.Of(gameObject);

    protected internal override void OnEnable() => UIRegistry.StructureChanged();

    protected internal override void OnDisable() => UIRegistry.StructureChanged();
}
