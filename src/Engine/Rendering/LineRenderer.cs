/*
 * Stores a line's points in a growable buffer and works out the box around them. The first _count
 * slots of _points are live; later slots are spare capacity and may hold old values, so readers go
 * through _count. SetPositions sizes the line through positionCount before it copies, while
 * SetPosition only replaces a point that already exists.
 */
namespace Korvath.Engine.Rendering;

/// <summary>A polyline with a width and colour ramp from start to end (world-space points by default).</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _points = new Vector3[2];
    private int _count = 2;

    /// <summary>Points are world positions (true) or local to this object (false).</summary>
    public bool useWorldSpace { get; set; } = true;

    public bool loop { get; set; }

    public float startWidth { get; set; } = 0.1f;

    public float endWidth { get; set; } = 0.1f;

    public float widthMultiplier { get; set; } = 1f;

    public Color startColor { get; set; } = Color.white;

    public Color endColor { get; set; } = Color.white;

    public int positionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            // Capacity at least doubles on growth, so adding points one at a time rarely
            // reallocates: going from 2 to 3 points gives 4 slots.
            if (value > _points.Length)
                Array.Resize(ref _points, Math.Max(value, _points.Length * 2));
            // Shrinking leaves old points in the buffer, so slots that come back into use are
            // zeroed; going 5, 2, 5 gives zeros at 2 to 4.
            for (int i = _count; i < value; i++)
                _points[i] = Vector3.Zero;
            _count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        // The unsigned cast turns a negative index into a huge one, so a single comparison rejects
        // both ends.
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Line has {_count} points.");
        _points[index] = position;
    }

    public Vector3 GetPosition(int index) =>
        (uint)index < (uint)_count ? _points[index] : throw new ArgumentOutOfRangeException(nameof(index), $"Line has {_count} points.");

    public void SetPositions(Vector3[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        positionCount = positions.Length;
        Array.Copy(positions, _points, positions.Length);
    }

    public int GetPositions(Vector3[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        int n = Math.Min(positions.Length, _count);
        Array.Copy(_points, positions, n);
        return n;
    }

    /// <summary>The points as stored (for the backend).</summary>
    internal ReadOnlySpan<Vector3> Points => _points.AsSpan(0, _count);

    public override Bounds bounds
    {
        get
        {
            if (_count == 0)
                return new Bounds(transform.position, Vector3.Zero);
            // Starting from the first point keeps the origin out of the box.
            var b = new Bounds(WorldPoint(0), Vector3.Zero);
            for (int i = 1; i < _count; i++)
                b.Encapsulate(WorldPoint(i));
            return b;
        }
    }

    private Vector3 WorldPoint(int i) => useWorldSpace ? _points[i] : transform.TransformPoint(_points[i]);
}
