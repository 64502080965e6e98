namespace Korvath.Engine.Navigation;

/// <summary>
/// Authors walkable ground for the navigation mesh: rectangles and polygons of an area id at a surface height,
/// and obstacles whose footprint is cut out. Where areas overlap the later one wins. <see cref="Build"/> adds the
/// builder's shapes to the mesh (after those of earlier builders) and bakes; <see cref="Remove"/> takes them out.
/// </summary>
public sealed class NavBuilder
{
    internal readonly List<Source> _sources = [];

    internal readonly struct Source(Vector2[]? polygon, Vector2 min, Vector2 max, int areaId, float height, bool obstacle)
    {
        public readonly Vector2[]? Polygon = polygon; // ground-plane (x, z) points; null for a rectangle
        public readonly Vector2 Min = min;
        public readonly Vector2 Max = max;
        public readonly int AreaId = areaId;
        public readonly float Height = height;
        public readonly bool Obstacle = obstacle;
    }

    public bool isBuilt { get; internal set; }

    /// <summary>Adds the ground-plane rectangle of <paramref name="box"/> as walkable area at height <paramref name="height"/> (default: the box centre's height).</summary>
    public NavBuilder AddArea(Bounds box, int areaId = 0, float? height = null)
    {
        CheckArea(areaId);
        var min = box.min;
        var max = box.max;
        _sources.Add(new Source(null, new Vector2(min.X, min.Z), new Vector2(max.X, max.Z), areaId, height ?? box.center.Y, false));
        return this;
    }

    /// <summary>Adds a box turned by <paramref name="rotation"/> (only its turn about the vertical axis counts).</summary>
    public NavBuilder AddArea(Vector3 center, Vector3 size, Quaternion rotation, int areaId = 0, float? height = null)
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, rotation);
        float yaw = MathF.Atan2(fwd.X, fwd.Z);
        float c = MathF.Cos(yaw), s = MathF.Sin(yaw);
        float hx = size.X * 0.5f, hz = size.Z * 0.5f;
        var pts = new Vector2[4];
        int i = 0;
        foreach (var (lx, lz) in new[] { (-hx, -hz), (hx, -hz), (hx, hz), (-hx, hz) })
            pts[i++] = new Vector2(center.X + lx * c + lz * s, center.Z - lx * s + lz * c);
        return AddArea(pts, areaId, height ?? center.Y);
    }

    /// <summary>Adds a polygon given by its ground-plane points (x, z) at <paramref name="height"/>.</summary>
    public NavBuilder AddArea(IReadOnlyList<Vector2> polygon, int areaId = 0, float height = 0f)
    {
        CheckArea(areaId);
        if (polygon.Count < 3)
            throw new ArgumentException("A polygon needs at least three points.", nameof(polygon));
        var pts = new Vector2[polygon.Count];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < pts.Length; i++)
        {
            pts[i] = polygon[i];
            min = Vector2.Min(min, pts[i]);
            max = Vector2.Max(max, pts[i]);
        }
        _sources.Add(new Source(pts, min, max, areaId, height, false));
        return this;
    }

    /// <summary>Cuts the ground-plane footprint of <paramref name="box"/> out of the walkable areas.</summary>
    public NavBuilder AddObstacle(Bounds box)
    {
        var min = box.min;
        var max = box.max;
        _sources.Add(new Source(null, new Vector2(min.X, min.Z), new Vector2(max.X, max.Z), 0, 0f, true));
        return this;
    }

    /// <summary>Adds this builder's shapes to the navigation mesh (once) and bakes the mesh.</summary>
    public void Build()
    {
        NavMesh.AddBuilder(this);
        isBuilt = true;
        NavMesh.Rebuild();
    }

    /// <summary>Takes this builder's shapes out of the navigation mesh and bakes it again.</summary>
    public void Remove()
    {
        if (!isBuilt)
            return;
        isBuilt = false;
        NavMesh.RemoveBuilder(this);
        NavMesh.Rebuild();
    }

    private static void CheckArea(int areaId)
    {
        if ((uint)areaId > 31)
            throw new ArgumentOutOfRangeException(nameof(areaId), "Area ids are 0-31.");
    }
}
