namespace Korvath.Engine.Rendering;

/// <summary>
/// A ribbon behind a moving object: while <see cref="emitting"/>, a point is recorded whenever the object moved
/// <see cref="minVertexDistance"/>; points older than <see cref="time"/> seconds fade out. Points live in a
/// fixed ring buffer updated after LateUpdate, so a trail never allocates per frame. Activation starts a
/// fresh trail (pooled objects do not streak from where they were).
/// </summary>
public sealed class TrailRenderer : Renderer
{
    /// <summary>Most points kept; the oldest is overwritten beyond it.</summary>
    public const int Capacity = 256;

    [NotCloned] private TrailPoint[]? _points;
    [NotCloned] private int _head;
    [NotCloned] private int _count;
    [NotCloned] internal int _trailIndex = -1;

    /// <summary>Seconds a point lives.</summary>
    public float time { get; set; } = 5f;

    public float startWidth { get; set; } = 1f;

    public float endWidth { get; set; }

    public float widthMultiplier { get; set; } = 1f;

    public Color startColor { get; set; } = Color.white;

    public Color endColor { get; set; } = new(1f, 1f, 1f, 0f);

    public float minVertexDistance { get; set; } = 0.1f;

    public bool emitting { get; set; } = true;

    public bool autodestruct { get; set; }

    public int positionCount => _count;

    /// <summary>The i-th point, oldest first.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Trail has {_count} points.");
        return _points![(_head + index) % Capacity].Position;
    }

    /// <summary>Age in seconds of the i-th point, oldest first (the backend fades by it).</summary>
    public float GetPointAge(int index) =>
        (uint)index < (uint)_count ? TrailClock - _points![(_head + index) % Capacity].Time : 0f;

    public void Clear()
    {
        _head = 0;
        _count = 0;
    }

    public void AddPosition(Vector3 position)
    {
        _points ??= new TrailPoint[Capacity];
        if (_count == Capacity)
        {
            _head = (_head + 1) % Capacity;
            _count--;
        }
        _points[(_head + _count) % Capacity] = new TrailPoint(position, TrailClock);
        _count++;
    }

    private static float TrailClock => Time.time;

    public override Bounds bounds
    {
        get
        {
            var b = new Bounds(transform.position, Vector3.Zero);
            for (int i = 0; i < _count; i++)
                b.Encapsulate(_points![(_head + i) % Capacity].Position);
            return b;
        }
    }

    /// <summary>Drops expired points and records the current position (after LateUpdate).</summary>
    internal void Tick()
    {
        float now = TrailClock;
        while (_count > 0 && now - _points![_head].Time > time)
        {
            _head = (_head + 1) % Capacity;
            _count--;
        }
        if (!emitting || !enabled)
        {
            if (autodestruct && _count == 0 && !emitting)
                Destroy(gameObject);
            return;
        }
        var p = transform.position;
        if (_count == 0 || Vector3.DistanceSquared(_points![(_head + _count - 1) % Capacity].Position, p) >= minVertexDistance * minVertexDistance)
            AddPosition(p);
    }

    internal override void EngineActivate()
    {
        Clear();
        base.EngineActivate();
        RenderRegistry.AddTrail(this);
    }

    internal override void EngineDeactivate()
    {
        base.EngineDeactivate();
        RenderRegistry.RemoveTrail(this);
    }

    internal override void EngineDestroy()
    {
        base.EngineDestroy();
        RenderRegistry.RemoveTrail(this);
    }

    internal override void EngineAfterClone(Component source)
    {
        base.EngineAfterClone(source);
        _trailIndex = -1;
    }

    private readonly record struct TrailPoint(Vector3 Position, float Time);
}
