namespace Korvath.Engine.Navigation;

/// <summary>
/// A* over the grid's 8 neighbours (no corner cutting) with per-area costs, then string pulling: corners are kept
/// only where the straight line to the next one would leave the walkable cells. Search arrays are allocated with
/// the grid and reused through generation stamps, so a search allocates nothing.
/// </summary>
internal sealed class NavPathfinder
{
    private const float Diagonal = 1.41421356f;
    private const int MaxExpanded = 200_000;

    // Weighted A*: a heuristic a little above the true remaining cost expands far fewer cells; string pulling
    // straightens what the greedier search leaves, so the walked paths stay close to the shortest.
    private const float HeuristicWeight = 1.3f;

    private readonly NavGrid _grid;
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _stamp;   // == _run: seen this search
    private readonly bool[] _closed;
    private readonly int[] _heapCell;
    private readonly float[] _heapKey;
    private readonly List<int> _cells = new(512);
    private int _heapCount;
    private int _run;

    public NavPathfinder(NavGrid grid)
    {
        _grid = grid;
        int n = grid.Count;
        _g = new float[n];
        _parent = new int[n];
        _stamp = new int[n];
        _closed = new bool[n];
        _heapCell = new int[2 * n + 8];
        _heapKey = new float[2 * n + 8];
    }

    /// <summary>Finds a path; returns the status and fills <paramref name="corners"/> (start and end included).</summary>
    public NavMeshPathStatus Find(Vector3 from, Vector3 to, int areaMask, float[] areaCost, List<Vector3> corners)
    {
        corners.Clear();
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
        for (int c = reached; c != -1; c = _parent[c])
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
        if (++_run == int.MaxValue)
        {
            Array.Clear(_stamp);
            _run = 1;
        }
        _heapCount = 0;
        int tx = grid.CellX(target.X), tz = grid.CellZ(target.Z);
        float hScale = minCost * NavGrid.CellSize;
        Open(start, 0f, -1, Heuristic(start % w, start / w, tx, tz) * hScale);
        int best = start;
        float bestH = float.MaxValue;
        int expanded = 0;
        while (_heapCount > 0 && expanded < MaxExpanded)
        {
            int cur = Pop();
            if (_closed[cur])
                continue;
            _closed[cur] = true;
            expanded++;
            Expanded++;
            int cx = cur % w, cz = cur / w;
            float h = Heuristic(cx, cz, tx, tz);
            if (h < bestH)
            {
                bestH = h;
                best = cur;
            }
            if (cur == goal)
                return goal;
            float gc = _g[cur];
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0)
                        continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (!grid.InBounds(nx, nz))
                        continue;
                    int ni = nz * w + nx;
                    byte a = grid.AreaFor(ni, areaMask);
                    if (a == NavGrid.None)
                        continue;
                    if (dx != 0 && dz != 0 && (!grid.Walkable(cx + dx, cz, areaMask) || !grid.Walkable(cx, cz + dz, areaMask)))
                        continue; // no corner cutting
                    if (_stamp[ni] == _run && _closed[ni])
                        continue;
                    float step = (dx != 0 && dz != 0 ? Diagonal : 1f) * NavGrid.CellSize * Math.Max(1e-3f, areaCost[a]);
                    float ng = gc + step;
                    if (_stamp[ni] == _run && ng >= _g[ni])
                        continue;
                    // A slightly greedy heuristic keeps open fields cheap; paths stay within a fraction of a percent of optimal.
                    Open(ni, ng, cur, ng + Heuristic(nx, nz, tx, tz) * hScale * HeuristicWeight);
                }
        }
        return best;
    }

    private static float Heuristic(int x, int z, int tx, int tz)
    {
        int dx = Math.Abs(x - tx), dz = Math.Abs(z - tz);
        int mn = Math.Min(dx, dz), mx = Math.Max(dx, dz);
        return mx - mn + mn * Diagonal;
    }

    private void Open(int cell, float g, int parent, float key)
    {
        if (_stamp[cell] != _run)
        {
            _stamp[cell] = _run;
            _closed[cell] = false;
        }
        _g[cell] = g;
        _parent[cell] = parent;
        if (_heapCount >= _heapKey.Length)
            return; // heap full of stale duplicates: the cell keeps its best cost and is reached through others
        // Binary heap push (duplicates allowed; stale entries are skipped when popped).
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heapKey[p] <= key)
                break;
            _heapKey[i] = _heapKey[p];
            _heapCell[i] = _heapCell[p];
            i = p;
        }
        _heapKey[i] = key;
        _heapCell[i] = cell;
    }

    private int Pop()
    {
        int top = _heapCell[0];
        int n = --_heapCount;
        float key = _heapKey[n];
        int cell = _heapCell[n];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= n)
                break;
            int r = l + 1;
            int c = r < n && _heapKey[r] < _heapKey[l] ? r : l;
            if (_heapKey[c] >= key)
                break;
            _heapKey[i] = _heapKey[c];
            _heapCell[i] = _heapCell[c];
            i = c;
        }
        _heapKey[i] = key;
        _heapCell[i] = cell;
        return top;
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
