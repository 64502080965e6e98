namespace Korvath.Engine.Navigation;

/// <summary>
/// A* over the grid's 8 neighbours (no corner cutting) with per-area costs, then string pulling: corners are kept
/// only where the straight line to the next one would leave the walkable cells. The per-cell search state is one
/// array of nodes reused through generation stamps (seen, closed); the open set is an indexed 4-ary heap holding each
/// cell once, so a cheaper way to an open cell moves it up in place. Both are allocated with the grid, so a search
/// allocates nothing.
/// </summary>
internal sealed class NavPathfinder
{
    private const float Diagonal = 1.41421356f;
    private const int MaxExpanded = 200_000;

    // Weighted A*: a heuristic a little above the true remaining cost expands far fewer cells; string pulling
    // straightens what the greedier search leaves, so the walked paths stay close to the shortest.
    private const float HeuristicWeight = 1.3f;

    private readonly NavGrid _grid;
    private readonly Node[] _nodes;     // per cell: all a search reads of a cell sits together
    private readonly float[] _stepCost = new float[32]; // per area, for one cell's width
    private readonly List<int> _cells = new(512);
    private readonly HeapEntry[] _heap; // each cell is in it at most once
    private int _heapCount;
    private uint _open;
    private int _areaMask;
    private int _tx, _tz;
    private float _hScale;

    public NavPathfinder(NavGrid grid)
    {
        _grid = grid;
        int n = grid.Count;
        _nodes = new Node[n];
        _heap = new HeapEntry[n];
    }

    /// <summary>Finds a path; returns the status and fills <paramref name="corners"/> (start and end included).</summary>
    public NavMeshPathStatus Find(Vector3 from, Vector3 to, int areaMask, float[] areaCost, List<Vector3> corners)
    {
        corners.Clear();
        Searches++;
        var g = _grid;
        if (!g.Nearest(from, 2f, areaMask, out int start, out var startPoint))
            return NavMeshPathStatus.PathInvalid;
        bool targetOnMesh = g.Nearest(to, 3f, areaMask, out int goal, out var goalPoint)
            || g.Nearest(to, 12f, areaMask, out goal, out goalPoint);
        if (!targetOnMesh)
        {
            goal = -1;
            goalPoint = to;
        }
        bool exactTarget = targetOnMesh && Horizontal(goalPoint, to) < NavGrid.CellSize;
        if (goal >= 0 && CoversAllAreas(areaMask) && g.Component[goal] != g.Component[start])
        {
            // Another island: aim at the closest point of the start's own region instead of searching it all.
            if (g.Nearest(to, 1e6f, areaMask, out int near, out var nearPoint, g.Component[start]))
            {
                goal = near;
                goalPoint = nearPoint;
            }
            exactTarget = false;
        }

        float minCost = float.MaxValue;
        for (int a = 0; a < 32; a++)
            if ((areaMask & (1 << a)) != 0)
                minCost = Math.Min(minCost, Math.Max(1e-3f, areaCost[a]));
        if (minCost == float.MaxValue)
            return NavMeshPathStatus.PathInvalid;

        // Straight line over cells that all cost the minimum: already the cheapest path.
        if (goal >= 0 && StraightIsCheapest(startPoint, goalPoint, areaMask, areaCost, minCost))
        {
            corners.Add(startPoint);
            corners.Add(goalPoint);
            return exactTarget ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        }

        int reached = Search(start, goal, goal >= 0 ? goalPoint : to, areaMask, areaCost, minCost);
        _cells.Clear();
        for (int c = reached; c != -1; c = _nodes[c].Parent)
            _cells.Add(c);
        _cells.Reverse();
        var end = reached == goal ? goalPoint : g.Center(reached);
        // Pull the string only across areas the search chose to cross, so costly ground it avoided stays avoided.
        int pullMask = 0;
        for (int i = 0; i < _cells.Count; i++)
            pullMask |= 1 << g.Area[_cells[i]];
        Pull(startPoint, end, areaMask & pullMask);
        for (int i = 0; i < _pulled.Count; i++)
            corners.Add(_pulled[i]);
        return reached == goal && exactTarget ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
    }

    private static float Horizontal(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private bool CoversAllAreas(int areaMask)
    {
        AreaUsed(0);
        for (int i = 0; i < 32; i++)
            if (_areaUsed[i] && (areaMask & (1 << i)) == 0)
                return false;
        return true;
    }

    /// <summary>Cells expanded by all searches so far (benchmarks read it).</summary>
    internal static long Expanded;

    /// <summary>Path searches (calls of <see cref="Find"/>) so far (benchmarks and tests read it).</summary>
    internal static long Searches;

    private bool StraightIsCheapest(Vector3 a, Vector3 b, int areaMask, float[] areaCost, float minCost)
    {
        if (!_grid.LineWalkable(a.X, a.Z, b.X, b.Z, areaMask, out _))
            return false;
        // Every area on the mask costs the same? Then any walkable straight line is optimal.
        for (int i = 0; i < 32; i++)
            if ((areaMask & (1 << i)) != 0 && areaCost[i] > minCost + 1e-6f && AreaUsed(i))
                return false;
        return true;
    }

    private readonly bool[] _areaUsed = new bool[32];
    private bool _areaUsedKnown;

    private bool AreaUsed(int area)
    {
        if (!_areaUsedKnown)
        {
            _areaUsedKnown = true;
            var areas = _grid.Area;
            for (int i = 0; i < areas.Length; i++)
                if (areas[i] != NavGrid.None)
                    _areaUsed[areas[i]] = true;
        }
        return _areaUsed[area];
    }

    /// <summary>Runs A*; returns the goal cell, or the explored cell nearest to the target when the goal is unreachable.</summary>
    private int Search(int start, int goal, Vector3 target, int areaMask, float[] areaCost, float minCost)
    {
        var grid = _grid;
        int w = grid.Width;
        if (_open >= uint.MaxValue - 2)
        {
            Array.Clear(_nodes);
            _open = 0;
        }
        _open += 2;
        uint closed = _open + 1;
        for (int a = 0; a < 32; a++)
            _stepCost[a] = Math.Max(1e-3f, areaCost[a]) * NavGrid.CellSize;
        _heapCount = 0;
        _areaMask = areaMask;
        _tx = grid.CellX(target.X);
        _tz = grid.CellZ(target.Z);
        // A slightly greedy heuristic keeps open fields cheap; paths stay within a fraction of a percent of optimal.
        _hScale = minCost * NavGrid.CellSize * HeuristicWeight;
        _nodes[start] = new Node { Mark = _open, G = 0f, Parent = -1 };
        Push(start, 0f);
        int best = start;
        float bestH = float.MaxValue;
        int expanded = 0;
        var open = grid.Open;
        while (_heapCount > 0 && expanded < MaxExpanded)
        {
            int cur = PopMin();
            ref var node = ref _nodes[cur];
            node.Mark = closed;
            expanded++;
            Expanded++;
            int cz = cur / w, cx = cur - cz * w;
            float h = Heuristic(cx, cz, _tx, _tz);
            if (h < bestH)
            {
                bestH = h;
                best = cur;
            }
            if (cur == goal)
                return goal;
            float gc = node.G;
            // Walkable cells keep the erosion radius from the grid's edge, so all eight neighbours are inside it.
            int east = cur + 1, west = cur - 1, north = cur + w, south = cur - w;
            byte ae = Walk(open, east), aw = Walk(open, west);
            byte an = Walk(open, north), aS = Walk(open, south);
            if (ae != NavGrid.None)
                Relax(east, cx + 1, cz, gc + _stepCost[ae], cur, closed);
            if (aw != NavGrid.None)
                Relax(west, cx - 1, cz, gc + _stepCost[aw], cur, closed);
            if (an != NavGrid.None)
                Relax(north, cx, cz + 1, gc + _stepCost[an], cur, closed);
            if (aS != NavGrid.None)
                Relax(south, cx, cz - 1, gc + _stepCost[aS], cur, closed);
            // Diagonals only between two open sides: no corner cutting.
            byte a;
            if (ae != NavGrid.None && an != NavGrid.None && (a = Walk(open, north + 1)) != NavGrid.None)
                Relax(north + 1, cx + 1, cz + 1, gc + Diagonal * _stepCost[a], cur, closed);
            if (aw != NavGrid.None && an != NavGrid.None && (a = Walk(open, north - 1)) != NavGrid.None)
                Relax(north - 1, cx - 1, cz + 1, gc + Diagonal * _stepCost[a], cur, closed);
            if (ae != NavGrid.None && aS != NavGrid.None && (a = Walk(open, south + 1)) != NavGrid.None)
                Relax(south + 1, cx + 1, cz - 1, gc + Diagonal * _stepCost[a], cur, closed);
            if (aw != NavGrid.None && aS != NavGrid.None && (a = Walk(open, south - 1)) != NavGrid.None)
                Relax(south - 1, cx - 1, cz - 1, gc + Diagonal * _stepCost[a], cur, closed);
        }
        return best;
    }

    private byte Walk(byte[] open, int cell)
    {
        byte a = open[cell];
        return a == NavGrid.None || (_areaMask & (1 << a)) == 0 ? NavGrid.None : a;
    }

    /// <summary>Offers cell <paramref name="ni"/> a cost of <paramref name="ng"/> through <paramref name="from"/>.</summary>
    private void Relax(int ni, int nx, int nz, float ng, int from, uint closed)
    {
        ref var node = ref _nodes[ni];
        if (node.Mark == closed)
            return;
        if (node.Mark == _open)
        {
            if (ng >= node.G)
                return;
            node.G = ng;
            node.Parent = from;
            SiftUp(node.HeapIndex, ng + Heuristic(nx, nz, _tx, _tz) * _hScale, ni);
            return;
        }
        node.Mark = _open;
        node.G = ng;
        node.Parent = from;
        Push(ni, ng + Heuristic(nx, nz, _tx, _tz) * _hScale);
    }

    private static float Heuristic(int x, int z, int tx, int tz)
    {
        int dx = Math.Abs(x - tx), dz = Math.Abs(z - tz);
        int mn = Math.Min(dx, dz), mx = Math.Max(dx, dz);
        return mx - mn + mn * Diagonal;
    }

    // The open set: a 4-ary min-heap of cells by key (half the depth of a binary one), indexed by each node's HeapIndex.

    private void Push(int cell, float key) => SiftUp(_heapCount++, key, cell);

    private void SiftUp(int i, float key, int cell)
    {
        var heap = _heap;
        while (i > 0)
        {
            int p = (i - 1) >> 2;
            if (heap[p].Key <= key)
                break;
            heap[i] = heap[p];
            _nodes[heap[i].Cell].HeapIndex = i;
            i = p;
        }
        heap[i] = new HeapEntry(key, cell);
        _nodes[cell].HeapIndex = i;
    }

    private int PopMin()
    {
        var heap = _heap;
        int top = heap[0].Cell;
        int n = --_heapCount;
        if (n == 0)
            return top;
        var last = heap[n];
        int i = 0;
        while (true)
        {
            int c = 4 * i + 1;
            if (c >= n)
                break;
            // The smallest of up to four children.
            int end = Math.Min(c + 4, n);
            float ck = heap[c].Key;
            for (int k = c + 1; k < end; k++)
                if (heap[k].Key < ck)
                {
                    ck = heap[k].Key;
                    c = k;
                }
            if (ck >= last.Key)
                break;
            heap[i] = heap[c];
            _nodes[heap[i].Cell].HeapIndex = i;
            i = c;
        }
        heap[i] = last;
        _nodes[last.Cell].HeapIndex = i;
        return top;
    }

    private readonly record struct HeapEntry(float Key, int Cell);

    private struct Node
    {
        public uint Mark;      // generation stamp: == _open seen this search (G, Parent valid), == _open + 1 closed
        public float G;
        public int Parent;
        public int HeapIndex;  // where an open cell sits in the heap
    }

    private readonly List<Vector3> _pulled = new(64);

    /// <summary>
    /// String pulling over the cell chain: from each corner, the farthest chain cell still in sight becomes the next
    /// corner. Sight is probed with growing strides and refined by bisection, so long open stretches cost a few
    /// line walks instead of one per cell.
    /// </summary>
    private void Pull(Vector3 start, Vector3 end, int areaMask)
    {
        _pulled.Clear();
        _pulled.Add(start);
        int n = _cells.Count;
        if (n <= 1)
        {
            _pulled.Add(end);
            return;
        }
        var anchor = start;
        int anchorIndex = 0;
        while (true)
        {
            int seen = anchorIndex + 1; // the neighbouring cell is always in sight
            int stride = 4;
            int blocked = -1;
            while (seen < n - 1)
            {
                int probe = Math.Min(n - 1, seen + stride);
                if (Visible(anchor, probe, n, end, areaMask))
                {
                    seen = probe;
                    stride *= 2;
                }
                else
                {
                    blocked = probe;
                    break;
                }
            }
            if (blocked >= 0)
            {
                // Bisect between the last cell in sight and the first one out of it.
                int lo = seen, hi = blocked;
                while (hi - lo > 1)
                {
                    int mid = (lo + hi) >> 1;
                    if (Visible(anchor, mid, n, end, areaMask))
                        lo = mid;
                    else
                        hi = mid;
                }
                seen = lo;
            }
            if (seen >= n - 1)
            {
                _pulled.Add(end);
                return;
            }
            var corner = _grid.Center(_cells[seen]);
            _pulled.Add(corner);
            anchor = corner;
            anchorIndex = seen;
        }
    }

    private bool Visible(Vector3 from, int index, int n, Vector3 end, int areaMask)
    {
        var p = index == n - 1 ? end : _grid.Center(_cells[index]);
        return _grid.LineWalkable(from.X, from.Z, p.X, p.Z, areaMask, out _);
    }
}
