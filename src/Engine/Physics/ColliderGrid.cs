using System.Runtime.InteropServices;

namespace Korvath.Engine.Physics;

/// <summary>
/// Spatial hash of collider bounds on the ground plane (columns of <see cref="CellSize"/> metres, unbounded in height).
/// Colliders spanning too many cells live in a short list every query scans. Queries fill <see cref="Results"/>
/// once per collider (stamped), so callers must not nest them.
/// <para>
/// A cell is a doubly linked chain of entries in one pooled array, and each collider chains its own entries, so
/// re-filing a moving collider costs its own cells only, however crowded they are. Only occupied cells are in the
/// table. Every collider reserves the entries its shape can ever need when it joins, so colliders roaming into fresh
/// ground (projectiles, wandering agents) neither grow the table without end nor allocate in steady frames.
/// </para>
/// </summary>
internal sealed class ColliderGrid
{
    public const float CellSize = 4f;
    private const int BigCellCount = 256;

    private struct Entry
    {
        public Collider? Collider;
        public long Cell;
        public int Prev, Next;   // neighbours in the cell's chain
        public int NextOfCollider;
    }

    private Entry[] _entries = new Entry[256];
    private int _used;            // entries ever handed out; the rest are fresh
    private int _free = -1;       // recycled entries, chained through Next
    private int _reserved;        // entries promised to the colliders in the grid
    private int _cellCapacity = 256;
    private readonly Dictionary<long, int> _cells = new(256); // cell -> first entry
    private readonly List<Collider> _big = new(16);
    private int _stamp;

    public readonly List<Collider> Results = new(256);

    public Vector3 WorldMin { get; private set; } = new(float.MaxValue);

    public Vector3 WorldMax { get; private set; } = new(float.MinValue);

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    public void Clear()
    {
        Array.Clear(_entries, 0, _used);
        _used = 0;
        _free = -1;
        _reserved = 0;
        _cells.Clear();
        _big.Clear();
        Results.Clear();
        WorldMin = new Vector3(float.MaxValue);
        WorldMax = new Vector3(float.MinValue);
    }

    /// <summary>Adds a collider joining the world (its bounds are current) and reserves the entries its shape can use.</summary>
    public void Insert(Collider c)
    {
        Reserve(c);
        Link(c);
    }

    /// <summary>Takes a collider leaving the world out, releasing its reservation.</summary>
    public void Remove(Collider c)
    {
        Unlink(c);
        _reserved -= c._gridReserve;
        c._gridReserve = 0;
    }

    /// <summary>Re-files a collider whose shape or scale changed: its reservation grows with it.</summary>
    public void Reshape(Collider c)
    {
        if (c._gridded)
            Reserve(c);
        Update(c);
    }

    /// <summary>Re-files a collider whose bounds changed; cheap when it stays in the same cells.</summary>
    public void Update(Collider c)
    {
        c._boundsMoved = false;
        if (c._gridded && !c._big &&
            Cell(c._aabbMin.X) == c._gx0 && Cell(c._aabbMin.Z) == c._gz0 &&
            Cell(c._aabbMax.X) == c._gx1 && Cell(c._aabbMax.Z) == c._gz1)
        {
            WorldMin = Vector3.Min(WorldMin, c._aabbMin);
            WorldMax = Vector3.Max(WorldMax, c._aabbMax);
            return;
        }
        Unlink(c);
        Link(c);
    }

    /// <summary>
    /// The most cells the collider can cover at any orientation of its current shape: the span of its bounding sphere
    /// (half the box diagonal), which no rotation exceeds. Shapes past the big-list limit need no more than the limit.
    /// </summary>
    private static int CellBound(Collider c)
    {
        float diameter = (c._aabbMax - c._aabbMin).Length();
        if (!float.IsFinite(diameter))
            return 0;
        float perAxis = MathF.Ceiling(diameter / CellSize) + 1f;
        return perAxis * perAxis >= BigCellCount ? BigCellCount : (int)(perAxis * perAxis);
    }

    private void Reserve(Collider c)
    {
        int bound = CellBound(c);
        if (bound <= c._gridReserve)
            return;
        _reserved += bound - c._gridReserve;
        c._gridReserve = bound;
        if (_reserved > _entries.Length)
            Array.Resize(ref _entries, Math.Max(_reserved, _entries.Length * 2));
        // Occupied cells never outnumber entries in use, so the table never grows past this either.
        if (_reserved > _cellCapacity)
        {
            _cellCapacity = Math.Max(_reserved, _cellCapacity * 2);
            _cells.EnsureCapacity(_cellCapacity);
        }
    }

    private void Link(Collider c)
    {
        c._boundsMoved = false;
        int x0 = Cell(c._aabbMin.X), z0 = Cell(c._aabbMin.Z), x1 = Cell(c._aabbMax.X), z1 = Cell(c._aabbMax.Z);
        c._gx0 = x0;
        c._gz0 = z0;
        c._gx1 = x1;
        c._gz1 = z1;
        c._gridded = true;
        c._gridEntry = -1;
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
        if (count > c._gridReserve)
            Reserve(c); // the shape grew since it joined (a new size or scale)
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                long key = Key(x, z);
                int e = NewEntry();
                ref int head = ref CollectionsMarshal.GetValueRefOrAddDefault(_cells, key, out bool exists);
                ref var entry = ref _entries[e];
                entry.Collider = c;
                entry.Cell = key;
                entry.Prev = -1;
                entry.Next = exists ? head : -1;
                if (exists)
                    _entries[head].Prev = e;
                head = e;
                entry.NextOfCollider = c._gridEntry;
                c._gridEntry = e;
            }
    }

    private void Unlink(Collider c)
    {
        if (!c._gridded)
            return;
        c._gridded = false;
        if (c._big)
        {
            _big.Remove(c);
            return;
        }
        int e = c._gridEntry;
        while (e >= 0)
        {
            ref var entry = ref _entries[e];
            int next = entry.NextOfCollider;
            if (entry.Prev >= 0)
            {
                _entries[entry.Prev].Next = entry.Next;
            }
            else if (entry.Next >= 0)
            {
                _cells[entry.Cell] = entry.Next;
            }
            else
            {
                _cells.Remove(entry.Cell);
            }
            if (entry.Next >= 0)
                _entries[entry.Next].Prev = entry.Prev;
            entry.Collider = null;
            entry.Next = _free;
            _free = e;
            e = next;
        }
        c._gridEntry = -1;
    }

    private int NewEntry()
    {
        if (_free >= 0)
        {
            int e = _free;
            _free = _entries[e].Next;
            return e;
        }
        if (_used == _entries.Length)
            Array.Resize(ref _entries, _entries.Length * 2); // only past the reservations, which joining colliders grow
        return _used++;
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
        if (!_cells.TryGetValue(Key(x, z), out int e))
            return;
        var entries = _entries;
        while (e >= 0)
        {
            var c = entries[e].Collider!;
            e = entries[e].Next;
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
