using System.Numerics;
using Korvath.Engine.Navigation;

namespace Korvath.Engine.Tests.Navigation;

/// <summary>
/// The bake's erosion and region labelling against their plain definitions, cell by cell: the erosion tests every
/// cell of the disc around a cell, the labelling floods from each unlabelled cell in row order over eight neighbours
/// without corner cutting.
/// </summary>
public sealed class NavBakeTests
{
    /// <summary>A grid of about <paramref name="cells"/> x <paramref name="cells"/> cells with random walls, holes, thin and diagonal gaps.</summary>
    private static NavGrid RandomGrid(int seed, int cells, double holes)
    {
        var rng = new Random(seed);
        float size = cells * NavGrid.CellSize;
        var grid = new NavGrid(Vector2.Zero, new Vector2(size, size));
        for (int i = 0; i < grid.Count; i++)
            grid.RawArea[i] = rng.NextDouble() < holes ? NavGrid.None : (byte)rng.Next(0, 3);
        // Walls one cell thick, some with one-cell doors and some meeting only at a corner.
        for (int w = 0; w < cells / 6; w++)
        {
            int x = rng.Next(grid.Width), z = rng.Next(grid.Depth), len = rng.Next(3, cells);
            bool along = rng.Next(2) == 0, diagonal = rng.Next(4) == 0;
            for (int k = 0; k < len; k++)
            {
                int cx = diagonal ? x + k : along ? x + k : x, cz = diagonal ? z + k : along ? z : z + k;
                if (grid.InBounds(cx, cz) && k != len / 2)
                    grid.RawArea[cz * grid.Width + cx] = NavGrid.None;
            }
        }
        return grid;
    }

    private static byte[] ErodedByDefinition(NavGrid grid, int x0, int z0, int x1, int z1)
    {
        var area = (byte[])grid.Area.Clone();
        int r = NavGrid.ErosionCells;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                byte a = grid.RawArea[z * grid.Width + x];
                for (int dz = -r; dz <= r && a != NavGrid.None; dz++)
                    for (int dx = -r; dx <= r; dx++)
                    {
                        if (dx * dx + dz * dz > r * r)
                            continue;
                        int nx = x + dx, nz = z + dz;
                        if (!grid.InBounds(nx, nz) || grid.RawArea[nz * grid.Width + nx] == NavGrid.None)
                        {
                            a = NavGrid.None;
                            break;
                        }
                    }
                area[z * grid.Width + x] = a;
            }
        return area;
    }

    private static int[] LabelledByDefinition(NavGrid grid)
    {
        var comp = new int[grid.Count];
        Array.Fill(comp, -1);
        var queue = new Queue<int>();
        int label = 0;
        for (int seed = 0; seed < grid.Count; seed++)
        {
            if (grid.Area[seed] == NavGrid.None || comp[seed] >= 0)
                continue;
            comp[seed] = label;
            queue.Enqueue(seed);
            while (queue.Count > 0)
            {
                int cur = queue.Dequeue(), cx = cur % grid.Width, cz = cur / grid.Width;
                for (int dz = -1; dz <= 1; dz++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = cx + dx, nz = cz + dz;
                        if ((dx == 0 && dz == 0) || !grid.InBounds(nx, nz))
                            continue;
                        int ni = nz * grid.Width + nx;
                        if (grid.Area[ni] == NavGrid.None || comp[ni] >= 0)
                            continue;
                        if (dx != 0 && dz != 0 && (grid.Area[cz * grid.Width + nx] == NavGrid.None || grid.Area[nz * grid.Width + cx] == NavGrid.None))
                            continue;
                        comp[ni] = label;
                        queue.Enqueue(ni);
                    }
            }
            label++;
        }
        return comp;
    }

    private static void AssertSameCells<T>(T[] expected, T[] actual, NavGrid grid, string what)
    {
        int differ = 0, first = -1;
        for (int i = 0; i < expected.Length; i++)
            if (!EqualityComparer<T>.Default.Equals(expected[i], actual[i]) && differ++ == 0)
                first = i;
        Assert.True(differ == 0,
            $"{what}: {differ} cells differ, the first at ({first % grid.Width}, {first / grid.Width}): {(first >= 0 ? expected[first] : default)} expected, {(first >= 0 ? actual[first] : default)} found");
    }

    [Theory]
    [InlineData(1, 40, 0.0)]    // open ground: only the grid's edge erodes
    [InlineData(2, 64, 0.02)]   // scattered single holes
    [InlineData(3, 64, 0.2)]    // many holes: small regions, many of them
    [InlineData(4, 97, 0.05)]   // odd sizes, walls with doors and corner-only meetings
    [InlineData(5, 5, 0.1)]     // a grid narrower than the erosion disc
    [InlineData(6, 130, 0.6)]   // mostly unwalkable
    public void A_full_bake_erodes_and_labels_as_the_definitions_say(int seed, int cells, double holes)
    {
        var grid = RandomGrid(seed, cells, holes);
        var expected = ErodedByDefinition(grid, 0, 0, grid.Width - 1, grid.Depth - 1);
        grid.Erode(0, 0, grid.Width - 1, grid.Depth - 1);
        AssertSameCells(expected, grid.Area, grid, "eroded area");
        for (int i = 0; i < grid.Count; i++)
            Assert.Equal(grid.Blocked[i] == 0 ? grid.Area[i] : NavGrid.None, grid.Open[i]);

        var labels = LabelledByDefinition(grid);
        grid.LabelComponents();
        AssertSameCells(labels, grid.Component, grid, "region labels");
    }

    [Theory]
    [InlineData(7, 0, 0, 10, 10)]    // a corner of the grid
    [InlineData(8, 20, 15, 41, 30)]  // inside, away from the edges
    [InlineData(9, 55, 0, 79, 79)]   // along the far side
    [InlineData(10, 33, 33, 33, 33)] // a single cell
    public void A_region_bake_erodes_only_its_cells_as_the_definition_says(int seed, int x0, int z0, int x1, int z1)
    {
        var grid = RandomGrid(seed, 80, 0.05);
        grid.Erode(0, 0, grid.Width - 1, grid.Depth - 1);
        // New ground and new holes under the region, as a re-bake after a builder changed finds them.
        var rng = new Random(seed * 31);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                grid.RawArea[z * grid.Width + x] = rng.NextDouble() < 0.1 ? NavGrid.None : (byte)1;
        var expected = ErodedByDefinition(grid, x0, z0, x1, z1);
        grid.Erode(x0, z0, x1, z1);
        AssertSameCells(expected, grid.Area, grid, "eroded area");
    }
}
