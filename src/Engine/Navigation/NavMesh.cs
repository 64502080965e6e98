namespace Korvath.Engine.Navigation;

/// <summary>
/// Queries on the baked navigation mesh: nearest points, paths, edges and straight-line walks, each limited to an
/// area mask (bit = 1 &lt;&lt; area id; <see cref="AllAreas"/> = every area). Areas 0-31 carry a traversal cost used
/// by paths (<see cref="SetAreaCost"/>). The mesh is baked from the registered <see cref="NavBuilder"/>s.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    private static readonly List<NavBuilder> Builders = [];
    private static readonly List<NavBuilder.Source> Sources = [];
    private static readonly float[] AreaCosts = NewCosts();
    private static readonly string[] AreaNames = NewNames();
    internal static NavGrid? _grid;
    internal static NavPathfinder? _pathfinder;
    internal static int _version;

    /// <summary>
    /// Changes with every bake, carving change and area-cost change: a path planned at another revision may be
    /// stale, one planned at this revision to the same goal is still the one a new search would find.
    /// </summary>
    internal static int _revision;

    /// <summary>Whether any walkable area is baked.</summary>
    public static bool hasData => _grid is not null;

    private static float[] NewCosts()
    {
        var c = new float[32];
        Array.Fill(c, 1f);
        return c;
    }

    private static string[] NewNames()
    {
        var n = new string[32];
        n[0] = "Walkable";
        n[1] = "Not Walkable";
        n[2] = "Jump";
        return n;
    }

    internal static void Reset()
    {
        Builders.Clear();
        Sources.Clear();
        Array.Fill(AreaCosts, 1f);
        Array.Copy(NewNames(), AreaNames, 32);
        _grid = null;
        _pathfinder = null;
        _version++;
        _revision++;
    }

    public static void SetAreaCost(int areaIndex, float cost)
    {
        if ((uint)areaIndex > 31)
            throw new ArgumentOutOfRangeException(nameof(areaIndex));
        float value = Math.Max(1f, cost);
        if (AreaCosts[areaIndex] != value)
            _revision++;
        AreaCosts[areaIndex] = value;
    }

    public static float GetAreaCost(int areaIndex) => (uint)areaIndex > 31 ? 1f : AreaCosts[areaIndex];

    /// <summary>Area id of a name set with <see cref="SetAreaName"/> (built in: "Walkable" 0, "Not Walkable" 1, "Jump" 2), or -1.</summary>
    public static int GetAreaFromName(string areaName)
    {
        for (int i = 0; i < 32; i++)
            if (AreaNames[i] == areaName)
                return i;
        return -1;
    }

    public static void SetAreaName(int areaIndex, string name)
    {
        if ((uint)areaIndex > 31)
            throw new ArgumentOutOfRangeException(nameof(areaIndex));
        AreaNames[areaIndex] = name;
    }

    internal static void AddBuilder(NavBuilder b)
    {
        if (!Builders.Contains(b))
            Builders.Add(b);
    }

    internal static void RemoveBuilder(NavBuilder b) => Builders.Remove(b);

    /// <summary>Bakes the whole mesh again from every registered builder.</summary>
    public static void Rebuild()
    {
        Sources.Clear();
        for (int i = 0; i < Builders.Count; i++)
            Sources.AddRange(Builders[i]._sources);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        bool any = false;
        for (int i = 0; i < Sources.Count; i++)
        {
            if (Sources[i].Obstacle)
                continue;
            any = true;
            min = Vector2.Min(min, Sources[i].Min);
            max = Vector2.Max(max, Sources[i].Max);
        }
        if (!any)
        {
            _grid = null;
            _pathfinder = null;
            _version++;
            _revision++;
            NavigationWorld.MeshChanged();
            return;
        }
        var grid = new NavGrid(min, max);
        grid.Rasterize(Sources, 0, 0, grid.Width - 1, grid.Depth - 1);
        grid.Erode(0, 0, grid.Width - 1, grid.Depth - 1);
        grid.LabelComponents();
        _grid = grid;
        _pathfinder = new NavPathfinder(grid);
        _version++;
        _revision++;
        NavigationWorld.MeshChanged();
    }

    /// <summary>Bakes only the cells under <paramref name="bounds"/> again (a full bake when the builders now reach outside the baked grid).</summary>
    public static void RebuildRegion(Bounds bounds)
    {
        var grid = _grid;
        if (grid is null)
        {
            Rebuild();
            return;
        }
        Sources.Clear();
        for (int i = 0; i < Builders.Count; i++)
            Sources.AddRange(Builders[i]._sources);
        for (int i = 0; i < Sources.Count; i++)
        {
            var s = Sources[i];
            if (!s.Obstacle && (grid.CellX(s.Min.X) < 1 || grid.CellZ(s.Min.Y) < 1 || grid.CellX(s.Max.X) > grid.Width - 2 || grid.CellZ(s.Max.Y) > grid.Depth - 2))
            {
                Rebuild();
                return;
            }
        }
        int r = NavGrid.ErosionCells;
        int x0 = Math.Max(0, grid.CellX(bounds.min.X)), z0 = Math.Max(0, grid.CellZ(bounds.min.Z));
        int x1 = Math.Min(grid.Width - 1, grid.CellX(bounds.max.X)), z1 = Math.Min(grid.Depth - 1, grid.CellZ(bounds.max.Z));
        if (x0 > x1 || z0 > z1)
            return;
        grid.Rasterize(Sources, x0, z0, x1, z1);
        grid.Erode(Math.Max(0, x0 - r), Math.Max(0, z0 - r), Math.Min(grid.Width - 1, x1 + r), Math.Min(grid.Depth - 1, z1 + r));
        grid.LabelComponents();
        _pathfinder = new NavPathfinder(grid); // areas may have changed
        _version++;
        _revision++;
        NavigationWorld.MeshChanged();
    }

    /// <summary>
    /// Nearest point of the mesh within <paramref name="maxDistance"/> (3D) of <paramref name="sourcePosition"/> on
    /// <paramref name="areaMask"/>; a point on the mesh returns itself. <c>hit.mask</c> is the area bit found there.
    /// </summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        var grid = _grid;
        if (grid is null || maxDistance < 0f || !grid.Nearest(sourcePosition, maxDistance, areaMask, out int cell, out var point))
            return false;
        hit = new NavMeshHit
        {
            position = point,
            distance = Vector3.Distance(sourcePosition, point),
            mask = 1 << grid.Area[cell],
            hit = true,
        };
        return true;
    }

    /// <summary>
    /// Path from <paramref name="sourcePosition"/> to <paramref name="targetPosition"/>: Complete when it reaches the
    /// target, Partial when it ends at the closest reachable point, Invalid (false) when the start is off the mesh.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        path._corners.Clear();
        path.status = _pathfinder is null
            ? NavMeshPathStatus.PathInvalid
            : _pathfinder.Find(sourcePosition, targetPosition, areaMask, AreaCosts, path._corners);
        path._version++;
        return path.status != NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Nearest boundary of the mesh to <paramref name="sourcePosition"/>: the edge point, its distance and the normal pointing into the mesh.</summary>
    public static bool FindClosestEdge(Vector3 sourcePosition, out NavMeshHit hit, int areaMask)
    {
        hit = default;
        var grid = _grid;
        if (grid is null || !grid.Nearest(sourcePosition, 1000f, areaMask, out int startCell, out var onMesh))
            return false;
        int w = grid.Width;
        int sx = startCell % w, sz = startCell / w;
        float best = float.MaxValue;
        Vector3 bestPoint = default, bestNormal = default;
        int bestCell = -1;
        int maxRing = Math.Max(grid.Width, grid.Depth);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            float ringMin = Math.Max(0, ring - 1) * NavGrid.CellSize;
            if (bestCell >= 0 && ringMin > best)
                break;
            for (int dz = -ring; dz <= ring; dz++)
            {
                int z = sz + dz;
                bool edgeRow = dz == -ring || dz == ring;
                int step = edgeRow ? 1 : Math.Max(1, 2 * ring);
                for (int dx = -ring; dx <= ring; dx += step)
                {
                    int x = sx + dx;
                    if (!grid.Walkable(x, z, areaMask))
                        continue;
                    TryEdge(grid, x, z, 1, 0, onMesh, areaMask, ref best, ref bestPoint, ref bestNormal, ref bestCell);
                    TryEdge(grid, x, z, -1, 0, onMesh, areaMask, ref best, ref bestPoint, ref bestNormal, ref bestCell);
                    TryEdge(grid, x, z, 0, 1, onMesh, areaMask, ref best, ref bestPoint, ref bestNormal, ref bestCell);
                    TryEdge(grid, x, z, 0, -1, onMesh, areaMask, ref best, ref bestPoint, ref bestNormal, ref bestCell);
                }
            }
        }
        if (bestCell < 0)
            return false;
        hit = new NavMeshHit
        {
            position = bestPoint,
            normal = bestNormal,
            distance = Vector3.Distance(sourcePosition, bestPoint),
            mask = 1 << grid.Area[bestCell],
            hit = true,
        };
        return true;
    }

    private static void TryEdge(NavGrid grid, int x, int z, int dx, int dz, Vector3 from, int areaMask, ref float best, ref Vector3 bestPoint, ref Vector3 bestNormal, ref int bestCell)
    {
        if (grid.Walkable(x + dx, z + dz, areaMask))
            return;
        int i = z * grid.Width + x;
        float cs = NavGrid.CellSize;
        float minX = grid.Origin.X + x * cs, minZ = grid.Origin.Y + z * cs;
        const float inset = 1e-3f;
        Vector3 p;
        if (dx != 0)
        {
            float ex = dx > 0 ? minX + cs - inset : minX + inset;
            p = new Vector3(ex, grid.Height[i], Math.Clamp(from.Z, minZ + inset, minZ + cs - inset));
        }
        else
        {
            float ez = dz > 0 ? minZ + cs - inset : minZ + inset;
            p = new Vector3(Math.Clamp(from.X, minX + inset, minX + cs - inset), grid.Height[i], ez);
        }
        float d = Vector3.Distance(from, p);
        if (d < best)
        {
            best = d;
            bestPoint = p;
            bestNormal = new Vector3(-dx, 0, -dz);
            bestCell = i;
        }
    }

    /// <summary>
    /// Walks the mesh in a straight line; true when the walk is blocked before <paramref name="targetPosition"/>
    /// (the hit is where it stopped), false when the target was reached (the hit is the target).
    /// </summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
    {
        hit = default;
        var grid = _grid;
        if (grid is null)
            return true;
        if (grid.LineWalkable(sourcePosition.X, sourcePosition.Z, targetPosition.X, targetPosition.Z, areaMask, out float t))
        {
            int cell = grid.CellZ(targetPosition.Z) * grid.Width + grid.CellX(targetPosition.X);
            hit = new NavMeshHit
            {
                position = new Vector3(targetPosition.X, grid.Height[cell], targetPosition.Z),
                distance = Vector3.Distance(sourcePosition, targetPosition),
                mask = 1 << grid.Area[cell],
                hit = false,
            };
            return false;
        }
        var p = Vector3.Lerp(sourcePosition, targetPosition, Math.Max(0f, t - 1e-4f));
        int x = grid.CellX(p.X), z = grid.CellZ(p.Z);
        int c = grid.InBounds(x, z) ? z * grid.Width + x : -1;
        var dir = targetPosition - sourcePosition;
        dir.Y = 0;
        hit = new NavMeshHit
        {
            position = c >= 0 ? new Vector3(p.X, grid.Height[c], p.Z) : p,
            normal = dir.LengthSquared() > 1e-12f ? -Vector3.Normalize(dir) : Vector3.Zero,
            distance = Vector3.Distance(sourcePosition, p),
            mask = c >= 0 && grid.Area[c] != NavGrid.None ? 1 << grid.Area[c] : 0,
            hit = true,
        };
        return true;
    }
}
