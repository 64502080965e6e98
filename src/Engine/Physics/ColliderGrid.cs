namespace Korvath.Engine.Physics;

/// <summary>
/// Spatial hash of collider bounds on the ground plane (columns of <see cref="CellSize"/> metres, unbounded in height).
/// Colliders spanning too many cells live in a short list every query scans. Queries fill <see cref="Results"/>
/// once per collider (stamped), so callers must not nest them. Only occupied cells are kept: a cell that empties
/// goes back to a free list, so colliders roaming into fresh ground (projectiles, wandering agents) neither grow
/// the table without end nor allocate a new cell list each time.
/// </summary>
internal sealed class ColliderGrid
{
    public const float CellSize = 4f;
    private const int BigCellCount = 256;

    private readonly Dictionary<long, List<Collider>> _cells = [];
    private readonly List<Collider> _big = [];
    private readonly Stack<List<Collider>> _free = new();
    private int _stamp;

    public readonly List<Collider> Results = new(256);

    public Vector3 WorldMin { get; private set; } = new(float.MaxValue);

    public Vector3 WorldMax { get; private set; } = new(float.MinValue);

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    public void Clear()
    {
        foreach (var list in _cells.Values)
        {
            list.Clear();
            _free.Push(list);
        }
        _cells.Clear();
        _big.Clear();
        Results.Clear();
        WorldMin = new Vector3(float.MaxValue);
        WorldMax = new Vector3(float.MinValue);
    }

    public void Insert(Collider c)
    {
        int x0 = Cell(c._aabbMin.X), z0 = Cell(c._aabbMin.Z), x1 = Cell(c._aabbMax.X), z1 = Cell(c._aabbMax.Z);
        c._gx0 = x0;
        c._gz0 = z0;
        c._gx1 = x1;
        c._gz1 = z1;
        c._gridded = true;
        WorldMin = Vector3.Min(WorldMin, c._aabbMin);
        WorldMax = Vector3.Max(WorldMax, c._aabbMax);
        long count = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (count > BigCellCount || count <= 0)
        {
            c._big = true;
            _big.Add(c);
            return;
        }
        c._big = false;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                long key = Key(x, z);
                if (!_cells.TryGetValue(key, out var list))
                {
                    list = _free.Count > 0 ? _free.Pop() : new List<Collider>(8);
                    _cells[key] = list;
                }
                list.Add(c);
            }
    }

    public void Remove(Collider c)
    {
        if (!c._gridded)
            return;
        c._gridded = false;
        if (c._big)
        {
            _big.Remove(c);
            return;
        }
        for (int x = c._gx0; x <= c._gx1; x++)
            for (int z = c._gz0; z <= c._gz1; z++)
                if (_cells.TryGetValue(Key(x, z), out var list))
                {
                    int i = list.IndexOf(c);
                    if (i >= 0)
                    {
                        list[i] = list[^1];
                        list.RemoveAt(list.Count - 1);
                        if (list.Count == 0)
                        {
                            _cells.Remove(Key(x, z));
                            _free.Push(list);
                        }
                    }
                }
    }

    /// <summary>Re-files a collider whose bounds changed; cheap when it stays in the same cells.</summary>
    public void Update(Collider c)
    {
        if (c._gridded && !c._big &&
            Cell(c._aabbMin.X) == c._gx0 && Cell(c._aabbMin.Z) == c._gz0 &&
            Cell(c._aabbMax.X) == c._gx1 && Cell(c._aabbMax.Z) == c._gz1)
        {
            WorldMin = Vector3.Min(WorldMin, c._aabbMin);
            WorldMax = Vector3.Max(WorldMax, c._aabbMax);
            return;
        }
        Remove(c);
        Insert(c);
    }

    private void BeginQuery()
    {
        Results.Clear();
        if (++_stamp == int.MaxValue)
            _stamp = 1;
        for (int i = 0; i < _big.Count; i++)
        {
            _big[i]._stamp = _stamp;
            Results.Add(_big[i]);
        }
    }

    private void Visit(int x, int z)
    {
        if (!_cells.TryGetValue(Key(x, z), out var list))
            return;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c._stamp == _stamp)
                continue;
            c._stamp = _stamp;
            Results.Add(c);
        }
    }

    /// <summary>Candidates whose cells touch the box (ground-plane test only; callers test exactly).</summary>
    public void QueryBox(Vector3 min, Vector3 max)
    {
        BeginQuery();
        int x0 = Cell(Math.Max(min.X, WorldMin.X - CellSize)), z0 = Cell(Math.Max(min.Z, WorldMin.Z - CellSize));
        int x1 = Cell(Math.Min(max.X, WorldMax.X + CellSize)), z1 = Cell(Math.Min(max.Z, WorldMax.Z + CellSize));
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                Visit(x, z);
    }

    /// <summary>Candidates along a segment, walking the cells it crosses (the cell walk of Amanatides and Woo).</summary>
    public void QuerySegment(Vector3 from, Vector3 dir, float length)
    {
        if (float.IsPositiveInfinity(length) || length > 1e6f)
        {
            // Clip an endless ray to the filled part of the world.
            var extent = WorldMax - WorldMin;
            length = WorldMin.X > WorldMax.X ? 0f : Vector3.Distance(from, (WorldMin + WorldMax) * 0.5f) + extent.Length();
        }
        BeginQuery();
        float x0 = from.X, z0 = from.Z;
        float dx = dir.X, dz = dir.Z;
        int ix = Cell(x0), iz = Cell(z0);
        var end = from + dir * length;
        int ex = Cell(end.X), ez = Cell(end.Z);
        int stepX = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int stepZ = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tMaxX = stepX == 0 ? float.PositiveInfinity : ((ix + (stepX > 0 ? 1 : 0)) * CellSize - x0) / dx;
        float tMaxZ = stepZ == 0 ? float.PositiveInfinity : ((iz + (stepZ > 0 ? 1 : 0)) * CellSize - z0) / dz;
        float tDeltaX = stepX == 0 ? float.PositiveInfinity : CellSize / Math.Abs(dx);
        float tDeltaZ = stepZ == 0 ? float.PositiveInfinity : CellSize / Math.Abs(dz);
        int guard = Math.Abs(ex - ix) + Math.Abs(ez - iz) + 2;
        for (int n = 0; n <= guard; n++)
        {
            Visit(ix, iz);
            if (ix == ex && iz == ez)
                break;
            if (tMaxX < tMaxZ)
            {
                ix += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                iz += stepZ;
                tMaxZ += tDeltaZ;
            }
        }
    }
}
