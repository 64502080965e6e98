using System.Runtime.InteropServices;

namespace Korvath.Engine.Navigation;

/// <summary>
/// The baked navigation mesh: a 2.5D grid of <see cref="CellSize"/> cells over the authored areas, each with an
/// area id (or none) and a surface height. Walkable cells closer than <see cref="Erosion"/> to unwalkable ground
/// are dropped so an agent's centre keeps clear of walls. Carving obstacles block cells through a counter.
/// </summary>
internal sealed class NavGrid
{
    public const float CellSize = 0.2f;
    public const float Erosion = 0.4f;
    public const byte None = 255;
    public static readonly int ErosionCells = (int)MathF.Round(Erosion / CellSize);

    public readonly Vector2 Origin;
    public readonly int Width;
    public readonly int Depth;
    public readonly byte[] RawArea;   // before erosion
    public readonly byte[] Area;      // after erosion (static obstacles included)
    public readonly float[] Height;
    public readonly ushort[] Blocked; // carving obstacles over the cell
    public readonly byte[] Open;      // Area where no carving blocks the cell, else None: what walks and searches read
    public readonly int[] Component;  // connected walkable region of each cell (-1 = unwalkable), carving ignored

    // Open once more in tiles of 8 x 8 cells (64 bytes, a cache line's worth), for the line walks of steering and
    // string pulling: along z the row-major array puts every cell of a walk on a new line, here every eighth is. In a
    // big world the grid is far larger than a core's caches and nearly every new line is a miss.
    private readonly byte[] _openTiles;
    private readonly int _tilesX;

    public NavGrid(Vector2 min, Vector2 max)
    {
        Origin = new Vector2(MathF.Floor(min.X / CellSize) * CellSize, MathF.Floor(min.Y / CellSize) * CellSize) - new Vector2(CellSize);
        Width = Math.Max(1, (int)MathF.Ceiling((max.X - Origin.X) / CellSize) + 1);
        Depth = Math.Max(1, (int)MathF.Ceiling((max.Y - Origin.Y) / CellSize) + 1);
        int n = Width * Depth;
        RawArea = new byte[n];
        Area = new byte[n];
        Height = new float[n];
        Blocked = new ushort[n];
        Open = new byte[n];
        Component = new int[n];
        Array.Fill(RawArea, None);
        Array.Fill(Area, None);
        Array.Fill(Open, None);
        _tilesX = (Width + 7) >> 3;
        _openTiles = new byte[_tilesX * ((Depth + 7) >> 3) * 64];
        Array.Fill(_openTiles, None);
    }

    private int Tile(int x, int z) => (((z >> 3) * _tilesX + (x >> 3)) << 6) | ((z & 7) << 3) | (x & 7);

    private void SetOpen(int index, byte area)
    {
        Open[index] = area;
        int z = index / Width;
        _openTiles[Tile(index - z * Width, z)] = area;
    }

    public int Count => Width * Depth;

    public bool InBounds(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    public int CellX(float x) => (int)MathF.Floor((x - Origin.X) / CellSize);

    public int CellZ(float z) => (int)MathF.Floor((z - Origin.Y) / CellSize);

    public Vector3 Center(int index)
    {
        int x = index % Width, z = index / Width;
        return new Vector3(Origin.X + (x + 0.5f) * CellSize, Height[index], Origin.Y + (z + 0.5f) * CellSize);
    }

    /// <summary>Area id of a cell for a query mask, or <see cref="None"/> when unwalkable, carved or masked out.</summary>
    public byte AreaFor(int index, int areaMask)
    {
        byte a = Open[index];
        if (a == None || (areaMask & (1 << a)) == 0)
            return None;
        return a;
    }

    /// <summary>One more carving obstacle over the cell.</summary>
    public void Block(int index)
    {
        Blocked[index]++;
        SetOpen(index, None);
    }

    /// <summary>One carving obstacle fewer over the cell; it opens again when none is left.</summary>
    public void Unblock(int index)
    {
        if (Blocked[index] > 0 && --Blocked[index] == 0)
            SetOpen(index, Area[index]);
    }

    public bool Walkable(int x, int z, int areaMask)
    {
        if (!InBounds(x, z))
            return false;
        byte a = _openTiles[Tile(x, z)];
        return a != None && (areaMask & (1 << a)) != 0;
    }

    public bool WalkableAt(Vector3 p, int areaMask) => Walkable(CellX(p.X), CellZ(p.Z), areaMask);

    // Baking.

    public void Rasterize(List<NavBuilder.Source> sources, int x0, int z0, int x1, int z1)
    {
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                RawArea[z * Width + x] = None;
        for (int s = 0; s < sources.Count; s++)
        {
            var src = sources[s];
            int sx0 = Math.Max(x0, CellX(src.Min.X)), sz0 = Math.Max(z0, CellZ(src.Min.Y));
            int sx1 = Math.Min(x1, CellX(src.Max.X)), sz1 = Math.Min(z1, CellZ(src.Max.Y));
            for (int z = sz0; z <= sz1; z++)
            {
                float cz = Origin.Y + (z + 0.5f) * CellSize;
                for (int x = sx0; x <= sx1; x++)
                {
                    float cx = Origin.X + (x + 0.5f) * CellSize;
                    bool inside = src.Polygon is null
                        ? cx >= src.Min.X && cx <= src.Max.X && cz >= src.Min.Y && cz <= src.Max.Y
                        : InPolygon(src.Polygon, cx, cz);
                    if (!inside)
                        continue;
                    int i = z * Width + x;
                    if (src.Obstacle)
                    {
                        RawArea[i] = None;
                    }
                    else
                    {
                        RawArea[i] = (byte)src.AreaId;
                        Height[i] = src.Height;
                    }
                }
            }
        }
    }

    /// <summary>Drops walkable cells within the erosion radius of unwalkable ground (or the grid's edge).</summary>
    /// <remarks>
    /// A cell goes when any cell of the disc of <see cref="ErosionCells"/> around it is unwalkable or off the grid. Each
    /// row the region reads first gets, per cell, how far along the row the nearest such cell lies (capped past the
    /// radius); a cell then asks one such distance per row of its disc instead of testing the disc cell by cell.
    /// </remarks>
    public void Erode(int x0, int z0, int x1, int z1)
    {
        int r = ErosionCells;
        int span = x1 - x0 + 1;
        if (span <= 0 || z1 < z0)
            return;
        // The disc's half-width on each of its rows, and one row of distances per disc row (a ring over z).
        Span<int> halfWidth = stackalloc int[2 * r + 1];
        for (int dz = -r; dz <= r; dz++)
            halfWidth[dz + r] = (int)MathF.Floor(MathF.Sqrt(r * r - dz * dz) + 1e-4f);
        int rows = 2 * r + 1;
        var reach = new byte[rows * span];
        int far = Math.Min(r + 1, byte.MaxValue);
        for (int zz = z0 - r; zz < z0 + r && zz <= z1 + r; zz++)
            FillReach(zz, x0, x1, r, far, reach.AsSpan(Ring(zz, rows) * span, span));
        Span<int> rowStart = stackalloc int[rows];
        for (int z = z0; z <= z1; z++)
        {
            FillReach(z + r, x0, x1, r, far, reach.AsSpan(Ring(z + r, rows) * span, span));
            for (int dz = -r; dz <= r; dz++)
                rowStart[dz + r] = Ring(z + dz, rows) * span;
            bool nearEdge = z - r < 0 || z + r >= Depth;
            for (int x = x0; x <= x1; x++)
            {
                int i = z * Width + x;
                byte a = RawArea[i];
                if (a != None)
                {
                    if (nearEdge)
                    {
                        a = None;
                    }
                    else
                    {
                        int col = x - x0;
                        for (int k = 0; k < rows; k++)
                            if (reach[rowStart[k] + col] <= halfWidth[k])
                            {
                                a = None;
                                break;
                            }
                    }
                }
                Area[i] = a;
                byte open = Blocked[i] == 0 ? a : None;
                Open[i] = open;
                _openTiles[Tile(x, z)] = open;
            }
        }
    }

    private static int Ring(int z, int rows) => ((z % rows) + rows) % rows;

    /// <summary>
    /// For each cell of row <paramref name="z"/> from <paramref name="x0"/> to <paramref name="x1"/>: the distance along
    /// the row to the nearest unwalkable or off-grid cell, or <paramref name="far"/> when none is within
    /// <paramref name="r"/>. A row off the grid is unwalkable throughout.
    /// </summary>
    private void FillReach(int z, int x0, int x1, int r, int far, Span<byte> reach)
    {
        if ((uint)z >= (uint)Depth)
        {
            reach.Clear();
            return;
        }
        int row = z * Width;
        // Left to right: the last blocked cell at or before x (the grid's edge counts, cells beyond r do not matter).
        int from = Math.Max(0, x0 - r);
        int last = from == 0 ? -1 : int.MinValue / 2;
        for (int x = from; x < x0; x++)
            if (RawArea[row + x] == None)
                last = x;
        for (int x = x0; x <= x1; x++)
        {
            if (RawArea[row + x] == None)
                last = x;
            reach[x - x0] = (byte)Math.Min(far, x - last);
        }
        // Right to left: the next blocked cell at or after x.
        int to = Math.Min(Width - 1, x1 + r);
        int next = to == Width - 1 ? Width : int.MaxValue / 2;
        for (int x = to; x > x1; x--)
            if (RawArea[row + x] == None)
                next = x;
        for (int x = x1; x >= x0; x--)
        {
            if (RawArea[row + x] == None)
                next = x;
            int d = Math.Min(far, next - x);
            if (d < reach[x - x0])
                reach[x - x0] = (byte)d;
        }
    }

    /// <summary>Labels connected walkable regions (8 neighbours, no corner cutting, like the path search).</summary>
    /// <remarks>
    /// A diagonal step without corner cutting has both its side cells walkable, so those regions are the ones four
    /// neighbours join. They are found in two passes in row order, joining each cell with the cells left of and above
    /// it, and numbered in the order of their first cell: the numbering a flood from each unlabelled cell in row order
    /// gives.
    /// </remarks>
    public void LabelComponents()
    {
        var comp = Component;
        var area = Area;
        var parent = new List<int>(64);
        for (int z = 0; z < Depth; z++)
        {
            int row = z * Width;
            for (int x = 0; x < Width; x++)
            {
                int i = row + x;
                if (area[i] == None)
                {
                    comp[i] = -1;
                    continue;
                }
                int left = x > 0 ? comp[i - 1] : -1;
                int up = z > 0 ? comp[i - Width] : -1;
                if (left < 0 && up < 0)
                {
                    comp[i] = parent.Count;
                    parent.Add(parent.Count);
                }
                else if (left < 0)
                {
                    comp[i] = up;
                }
                else if (up < 0 || left == up)
                {
                    comp[i] = left;
                }
                else
                {
                    int a = Root(parent, left), b = Root(parent, up);
                    if (a != b)
                        parent[Math.Max(a, b)] = Math.Min(a, b);
                    comp[i] = left;
                }
            }
        }
        // Number the regions by their first cell in row order.
        var label = new int[parent.Count];
        Array.Fill(label, -1);
        int next = 0;
        for (int i = 0; i < comp.Length; i++)
        {
            int c = comp[i];
            if (c < 0)
                continue;
            int root = Root(parent, c);
            if (label[root] < 0)
                label[root] = next++;
            comp[i] = label[root];
        }
    }

    private static int Root(List<int> parent, int c)
    {
        var p = CollectionsMarshal.AsSpan(parent);
        while (p[c] != c)
        {
            p[c] = p[p[c]]; // halve the path on the way up
            c = p[c];
        }
        return c;
    }

    private static bool InPolygon(Vector2[] poly, float x, float z)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if ((a.Y > z) != (b.Y > z) && x < (b.X - a.X) * (z - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }

    // Line of sight over cells: every cell the segment touches must be walkable (supercover walk).

    public bool LineWalkable(float ax, float az, float bx, float bz, int areaMask, out float blockedT)
    {
        blockedT = 1f;
        int x = CellX(ax), z = CellZ(az);
        int ex = CellX(bx), ez = CellZ(bz);
        if (!Walkable(x, z, areaMask))
        {
            blockedT = 0f;
            return false;
        }
        float dx = bx - ax, dz = bz - az;
        int stepX = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int stepZ = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tMaxX = stepX == 0 ? float.PositiveInfinity : ((Origin.X + (x + (stepX > 0 ? 1 : 0)) * CellSize) - ax) / dx;
        float tMaxZ = stepZ == 0 ? float.PositiveInfinity : ((Origin.Y + (z + (stepZ > 0 ? 1 : 0)) * CellSize) - az) / dz;
        float tDeltaX = stepX == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(dx);
        float tDeltaZ = stepZ == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(dz);
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        for (int n = 0; n < guard && (x != ex || z != ez); n++)
        {
            float t;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Passing exactly through a corner: both side cells must be open too.
                t = tMaxX;
                if (!Walkable(x + stepX, z, areaMask) || !Walkable(x, z + stepZ, areaMask))
                {
                    blockedT = t;
                    return false;
                }
                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                t = tMaxX;
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                t = tMaxZ;
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
            if (!Walkable(x, z, areaMask))
            {
                blockedT = Math.Clamp(t, 0f, 1f);
                return false;
            }
        }
        return true;
    }

    /// <summary>Nearest walkable cell to <paramref name="p"/> within <paramref name="maxDistance"/> (3D, to the cell's nearest point).</summary>
    public bool Nearest(Vector3 p, float maxDistance, int areaMask, out int cell, out Vector3 point, int component = -1)
    {
        cell = -1;
        point = default;
        int cx = CellX(p.X), cz = CellZ(p.Z);
        float best = maxDistance * maxDistance;
        bool found = false;
        int maxRing = (int)MathF.Ceiling(maxDistance / CellSize) + 1;
        maxRing = Math.Min(maxRing, Math.Max(Width, Depth) + 1);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // Cells of this ring are at least (ring - 1) cells away horizontally.
            float ringMin = Math.Max(0, ring - 1) * CellSize;
            if (found && ringMin * ringMin > best)
                break;
            if (!found && ringMin > maxDistance)
                break;
            for (int dz = -ring; dz <= ring; dz++)
            {
                int z = cz + dz;
                if ((uint)z >= (uint)Depth)
                    continue;
                bool edgeRow = dz == -ring || dz == ring;
                int stepX = edgeRow ? 1 : 2 * ring;
                for (int dx = -ring; dx <= ring; dx += Math.Max(1, stepX))
                {
                    int x = cx + dx;
                    if ((uint)x >= (uint)Width)
                        continue;
                    int i = z * Width + x;
                    if (AreaFor(i, areaMask) == None || (component >= 0 && Component[i] != component))
                        continue;
                    float minX = Origin.X + x * CellSize, minZ = Origin.Y + z * CellSize;
                    const float inset = 1e-3f; // stay inside the cell so the point maps back onto it
                    var q = dx == 0 && dz == 0 ? new Vector3(p.X, Height[i], p.Z) : new Vector3(Math.Clamp(p.X, minX + inset, minX + CellSize - inset), Height[i], Math.Clamp(p.Z, minZ + inset, minZ + CellSize - inset));
                    float d2 = Vector3.DistanceSquared(p, q);
                    if (d2 <= best && (!found || d2 < best || i < cell))
                    {
                        best = d2;
                        cell = i;
                        point = q;
                        found = true;
                    }
                }
            }
        }
        return found;
    }
}
