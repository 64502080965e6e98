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
    public void Erode(int x0, int z0, int x1, int z1)
    {
        int r = ErosionCells;
        int r2 = r * r;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int i = z * Width + x;
                byte a = RawArea[i];
                if (a != None)
                {
                    for (int dz = -r; dz <= r && a != None; dz++)
                        for (int dx = -r; dx <= r; dx++)
                        {
                            if (dx * dx + dz * dz > r2)
                                continue;
                            int nx = x + dx, nz = z + dz;
                            if (!InBounds(nx, nz) || RawArea[nz * Width + nx] == None)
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

    /// <summary>Labels connected walkable regions (8 neighbours, no corner cutting, like the path search).</summary>
    public void LabelComponents()
    {
        Array.Fill(Component, -1);
        var queue = new int[Count];
        int label = 0;
        for (int seed = 0; seed < Area.Length; seed++)
        {
            if (Area[seed] == None || Component[seed] >= 0)
                continue;
            int head = 0, tail = 0;
            queue[tail++] = seed;
            Component[seed] = label;
            while (head < tail)
            {
                int cur = queue[head++];
                int cx = cur % Width, cz = cur / Width;
                for (int dz = -1; dz <= 1; dz++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = cx + dx, nz = cz + dz;
                        if ((dx == 0 && dz == 0) || !InBounds(nx, nz))
                            continue;
                        int ni = nz * Width + nx;
                        if (Area[ni] == None || Component[ni] >= 0)
                            continue;
                        if (dx != 0 && dz != 0 && (Area[cz * Width + nx] == None || Area[nz * Width + cx] == None))
                            continue;
                        Component[ni] = label;
                        queue[tail++] = ni;
                    }
            }
            label++;
        }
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
