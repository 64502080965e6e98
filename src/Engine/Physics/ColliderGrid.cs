using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Korvath.Engine.Physics;

/// <summary>
/// Spatial hash of collider bounds on the ground plane (columns of <see cref="CellSize"/> metres, unbounded in height).
/// Colliders spanning too many cells live in a short list every query scans. Queries fill <see cref="Results"/>,
/// once per collider, so callers must not nest them.
/// <para>
/// A cell is a doubly linked chain of entries in one pooled array, and each collider chains its own entries, so
/// re-filing a moving collider costs its own cells only, however crowded they are. An entry carries a copy of its
/// collider's bounds and first cell: box queries reject and de-duplicate candidates from the entries alone (a collider
/// is reported from the first of its cells inside the query) and touch only the colliders they return. Every collider
/// reserves the entries its shape can ever need when it joins, and the cell table is sized from the reservations, so
/// colliders roaming into fresh ground (projectiles, wandering agents) neither grow anything nor allocate in steady frames.
/// </para>
/// </summary>
internal sealed class ColliderGrid
{
    public const float CellSize = 4f;
    private const int BigCellCount = 256;

    private struct Entry
    {
        public Collider? Collider;
        public Vector3 Min, Max;   // the collider's bounds, kept with every sync
        public long Cell;
        public int Prev, Next;     // neighbours in the cell's chain
        public int NextOfCollider;
        public int FirstX, FirstZ; // the collider's lowest cell on each axis
        public bool Trigger;       // the collider's isTrigger when filed
        public byte Layer;         // the collider's layer when filed
    }

    private struct Slot
    {
        public long Key;
        public int Head; // first entry of the cell's chain; -1 marks an empty slot
    }

    private Entry[] _entries = new Entry[256];
    private int _used;       // entries ever handed out; the rest are fresh
    private int _free = -1;  // recycled entries, chained through Next
    private int _reserved;   // entries promised to the colliders in the grid

    // Occupied cells: open addressing with linear probing, kept at most half full.
    private Slot[] _slots = NewSlots(512);
    private int _slotMask = 511;
    private int _slotShift = 64 - 9;

    private readonly List<Collider> _big = new(16);
    private int _stamp;

    public readonly List<Collider> Results = new(256);

    public Vector3 WorldMin { get; private set; } = new(float.MaxValue);

    public Vector3 WorldMax { get; private set; } = new(float.MinValue);

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private static int Cell(float v) => (int)MathF.Floor(v * (1f / CellSize));

    private static Slot[] NewSlots(int size)
    {
        var slots = new Slot[size];
        for (int i = 0; i < size; i++)
            slots[i].Head = -1;
        return slots;
    }

    public void Clear()
    {
        Array.Clear(_entries, 0, _used);
        _used = 0;
        _free = -1;
        _reserved = 0;
        for (int i = 0; i < _slots.Length; i++)
            _slots[i].Head = -1;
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

    /// <summary>Files a collider again from scratch (its trigger switch changed).</summary>
    public void Refile(Collider c)
    {
        Unlink(c);
        Link(c);
    }

    /// <summary>Re-files a collider whose shape or scale changed: its reservation grows with it.</summary>
    public void Reshape(Collider c)
    {
        if (c._gridded)
            Reserve(c);
        Update(c);
    }

    /// <summary>Re-files a collider whose bounds changed; in the same cells only its entries' copy of the bounds changes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Update(Collider c)
    {
        c._boundsMoved = false;
        if (c._gridded && !c._big &&
            Cell(c._aabbMin.X) == c._gx0 && Cell(c._aabbMin.Z) == c._gz0 &&
            Cell(c._aabbMax.X) == c._gx1 && Cell(c._aabbMax.Z) == c._gz1)
        {
            var min = c._aabbMin;
            var max = c._aabbMax;
            for (int e = c._gridEntry; e >= 0; e = _entries[e].NextOfCollider)
            {
                _entries[e].Min = min;
                _entries[e].Max = max;
            }
            WorldMin = Vector3.Min(WorldMin, min);
            WorldMax = Vector3.Max(WorldMax, max);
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
        EnsureSlots(_reserved);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Link(Collider c)
    {
        c._boundsMoved = false;
        var min = c._aabbMin;
        var max = c._aabbMax;
        int x0 = Cell(min.X), z0 = Cell(min.Z), x1 = Cell(max.X), z1 = Cell(max.Z);
        c._gx0 = x0;
        c._gz0 = z0;
        c._gx1 = x1;
        c._gz1 = z1;
        c._gridded = true;
        c._gridEntry = -1;
        WorldMin = Vector3.Min(WorldMin, min);
        WorldMax = Vector3.Max(WorldMax, max);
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
        bool trigger = c.isTrigger;
        byte layer = (byte)c._layer;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                long key = Key(x, z);
                int e = NewEntry();
                int slot = FindOrAddSlot(key);
                int head = _slots[slot].Head;
                ref var entry = ref _entries[e];
                entry.Collider = c;
                entry.Min = min;
                entry.Max = max;
                entry.Cell = key;
                entry.Prev = -1;
                entry.Next = head;
                entry.FirstX = x0;
                entry.FirstZ = z0;
                entry.Trigger = trigger;
                entry.Layer = layer;
                entry.NextOfCollider = c._gridEntry;
                if (head >= 0)
                    _entries[head].Prev = e;
                _slots[slot].Head = e;
                c._gridEntry = e;
            }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
            else
            {
                int slot = FindSlot(entry.Cell);
                if (entry.Next >= 0)
                    _slots[slot].Head = entry.Next;
                else
                    RemoveSlot(slot);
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

    // The cell table.

    // Fibonacci hashing of both halves: folding x and z together (x ^ z, the default for a long) gives the few
    // hundred cells of a level a few dozen distinct values, and every look-up a walk along a long chain. Runs of four
    // cells along z hash as one and take four neighbouring slots (one cache line): a box query walks z innermost, so
    // in a big world, whose table no longer stays in the core's cache, it reads a quarter of the lines.
    private int Home(long key) =>
        (int)((((ulong)(key & ~3L) * 0x9E3779B97F4A7C15UL) >> _slotShift) & ~3UL) | (int)(key & 3);

    /// <summary>The slot holding <paramref name="key"/>, or -1.</summary>
    private int FindSlot(long key)
    {
        var slots = _slots;
        for (int i = Home(key); ; i = (i + 1) & _slotMask)
        {
            if (slots[i].Head < 0)
                return -1;
            if (slots[i].Key == key)
                return i;
        }
    }

    /// <summary>The slot of <paramref name="key"/>, taking an empty one (head -1) when the cell was not occupied.</summary>
    private int FindOrAddSlot(long key)
    {
        var slots = _slots;
        for (int i = Home(key); ; i = (i + 1) & _slotMask)
        {
            if (slots[i].Head < 0)
            {
                slots[i].Key = key;
                return i;
            }
            if (slots[i].Key == key)
                return i;
        }
    }

    /// <summary>Empties a slot and moves later members of its probe run back, so look-ups never meet tombstones.</summary>
    private void RemoveSlot(int slot)
    {
        var slots = _slots;
        int hole = slot;
        for (int i = (slot + 1) & _slotMask; slots[i].Head >= 0; i = (i + 1) & _slotMask)
        {
            int home = Home(slots[i].Key);
            // A member whose home lies cyclically in (hole, i] is still reachable where it is.
            bool stays = hole <= i ? home > hole && home <= i : home > hole || home <= i;
            if (stays)
                continue;
            slots[hole] = slots[i];
            hole = i;
        }
        slots[hole].Head = -1;
    }

    /// <summary>Grows the cell table to stay at most half full with <paramref name="cells"/> occupied cells.</summary>
    private void EnsureSlots(int cells)
    {
        if (cells * 2 <= _slots.Length)
            return;
        int size = _slots.Length;
        while (cells * 2 > size)
            size *= 2;
        var old = _slots;
        _slots = NewSlots(size);
        _slotMask = size - 1;
        _slotShift = 64 - BitOperations.Log2((uint)size);
        for (int i = 0; i < old.Length; i++)
            if (old[i].Head >= 0)
                _slots[FindOrAddSlot(old[i].Key)].Head = old[i].Head;
    }

    // Queries.

    private static bool Disjoint(in Vector3 minA, in Vector3 maxA, in Vector3 minB, in Vector3 maxB) =>
        maxA.X < minB.X || maxB.X < minA.X || maxA.Y < minB.Y || maxB.Y < minA.Y || maxA.Z < minB.Z || maxB.Z < minA.Z;

    /// <summary>Colliders whose bounds touch the box (callers test the exact shapes).</summary>
    public void QueryBox(Vector3 min, Vector3 max) => QueryBox(min, max, triggersOnly: false, Results);

    /// <summary>Triggers whose bounds touch the box: all a solid collider can pair with.</summary>
    public void QueryTriggers(Vector3 min, Vector3 max) => QueryBox(min, max, triggersOnly: true, Results);

    /// <summary>
    /// <see cref="QueryBox(Vector3, Vector3)"/> or <see cref="QueryTriggers(Vector3, Vector3)"/> into a list of the
    /// caller's. It only reads the grid, so several threads may run it at once while nothing re-files a collider.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void QueryBox(Vector3 min, Vector3 max, bool triggersOnly, List<Collider> results)
    {
        results.Clear();
        for (int i = 0; i < _big.Count; i++)
        {
            var c = _big[i];
            if ((!triggersOnly || c.isTrigger) && !Disjoint(min, max, c._aabbMin, c._aabbMax))
                results.Add(c);
        }
        int x0 = Cell(Math.Max(min.X, WorldMin.X - CellSize)), z0 = Cell(Math.Max(min.Z, WorldMin.Z - CellSize));
        int x1 = Cell(Math.Min(max.X, WorldMax.X + CellSize)), z1 = Cell(Math.Min(max.Z, WorldMax.Z + CellSize));
        var entries = _entries;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                int slot = FindSlot(Key(x, z));
                if (slot < 0)
                    continue;
                for (int e = _slots[slot].Head; e >= 0;)
                {
                    ref var entry = ref entries[e];
                    e = entry.Next;
                    if (triggersOnly && !entry.Trigger)
                        continue;
                    // A collider in several of the visited cells is taken in the first of them only.
                    if (Math.Max(entry.FirstX, x0) != x || Math.Max(entry.FirstZ, z0) != z)
                        continue;
                    if (Disjoint(min, max, entry.Min, entry.Max))
                        continue;
                    Append(results, entry.Collider!);
                }
            }
    }

    /// <summary>
    /// Adds a candidate without the array store's type check: that check reads the type from the collider object
    /// itself, and in a big world most candidates' objects are not in the core's cache (the entries carry copies of
    /// what the queries filter on to keep those reads away).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Append(List<Collider> results, Collider c)
    {
        int n = results.Count;
        CollectionsMarshal.SetCount(results, n + 1);
        CollectionsMarshal.AsSpan(results)[n] = c;
    }

    /// <summary>Squared distance from <paramref name="p"/> to the box (0 inside it).</summary>
    private static float SqrDistanceToBox(in Vector3 p, in Vector3 min, in Vector3 max)
    {
        float dx = MathF.Max(MathF.Max(min.X - p.X, p.X - max.X), 0f);
        float dy = MathF.Max(MathF.Max(min.Y - p.Y, p.Y - max.Y), 0f);
        float dz = MathF.Max(MathF.Max(min.Z - p.Z, p.Z - max.Z), 0f);
        return dx * dx + dy * dy + dz * dz;
    }

    /// <summary>
    /// Colliders on the layers of <paramref name="layerMask"/> (triggers only when <paramref name="triggers"/>) whose
    /// bounds come within <paramref name="radius"/> of <paramref name="centre"/> (callers test the exact shapes). The
    /// entries' copies of layer, trigger switch and bounds turn the others away without reading their colliders: in a
    /// big world most of those are not in the core's cache.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void QuerySphere(Vector3 centre, float radius, int layerMask, bool triggers)
    {
        Results.Clear();
        // A little slack, so rounding in a shape's bounds never turns away what its exact test would take.
        float reach = radius * 1.0001f + 1e-4f;
        float reach2 = reach * reach;
        var r = new Vector3(radius);
        Vector3 min = centre - r, max = centre + r;
        for (int i = 0; i < _big.Count; i++)
        {
            var c = _big[i];
            if ((layerMask & (1 << c._layer)) != 0 && (triggers || !c.isTrigger) &&
                SqrDistanceToBox(centre, c._aabbMin, c._aabbMax) <= reach2)
                Results.Add(c);
        }
        int x0 = Cell(Math.Max(min.X, WorldMin.X - CellSize)), z0 = Cell(Math.Max(min.Z, WorldMin.Z - CellSize));
        int x1 = Cell(Math.Min(max.X, WorldMax.X + CellSize)), z1 = Cell(Math.Min(max.Z, WorldMax.Z + CellSize));
        var entries = _entries;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                int slot = FindSlot(Key(x, z));
                if (slot < 0)
                    continue;
                for (int e = _slots[slot].Head; e >= 0;)
                {
                    ref var entry = ref entries[e];
                    e = entry.Next;
                    if ((layerMask & (1 << entry.Layer)) == 0 || (!triggers && entry.Trigger))
                        continue;
                    // A collider in several of the visited cells is taken in the first of them only.
                    if (Math.Max(entry.FirstX, x0) != x || Math.Max(entry.FirstZ, z0) != z)
                        continue;
                    if (Disjoint(min, max, entry.Min, entry.Max) || SqrDistanceToBox(centre, entry.Min, entry.Max) > reach2)
                        continue;
                    Append(Results, entry.Collider!);
                }
            }
    }

    private void BeginWalk()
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
        int slot = FindSlot(Key(x, z));
        if (slot < 0)
            return;
        var entries = _entries;
        for (int e = _slots[slot].Head; e >= 0; e = entries[e].Next)
        {
            var c = entries[e].Collider!;
            if (c._stamp == _stamp)
                continue;
            c._stamp = _stamp;
            Results.Add(c);
        }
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
        BeginWalk();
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
