/*
 * Checks the NavMesh queries (sampling, path search, line walks and closest edge) and the ways a
 * mesh changes: baking, carving, regional rebuild, removal and scene change. Each test opens a
 * host, bakes ground through NavBuilder and then asks the static NavMesh. Expected numbers follow
 * from the layout: erosion takes 0.4 m off each border and obstacle face, so ground ending at 10
 * is walkable to about 9.6. Area n answers to mask bit 1 << n, which is why areas and masks appear
 * as different numbers.
 */
using System.Numerics;
using Korvath.Engine.Navigation;

namespace Korvath.Engine.Tests.Navigation;

public sealed class NavMeshTests
{
    private static EngineHost Host() => EngineHost.Create(new EngineOptions());

    private static Bounds Flat(float x0, float z0, float x1, float z1, float y = 0f)
    {
        var b = new Bounds();
        b.SetMinMax(new Vector3(x0, y, z0), new Vector3(x1, y, z1));
        return b;
    }

    /// <summary>Ground of 20 x 20 m (area 0) with an unsafe strip (area 18) and a bridge step (area 19) across it.</summary>
    private static void Ground()
    {
        // The strips lie on top of the ground, and where they overlap it their area replaces area
        // 0: x = 5 samples as area 18 and x = -5 as area 19.
        new NavBuilder()
            .AddArea(Flat(-10, -10, 10, 10))
            .AddArea(Flat(4, -10, 6, 10), 18)
            .AddArea(Flat(-6, -10, -4, 10), 19)
            .Build();
    }

    /// <summary>The line walks read a tiled copy of the open cells: it must say what the grid says, cell for cell.</summary>
    [Fact]
    public void The_walkable_cells_the_line_walks_read_match_the_grid_after_baking_carving_and_uncarving()
    {
        using var host = Host();
        Ground();
        var door = new GameObject("door");
        // The position and rotation keep the door out of line with the axes, so its footprint cuts
        // across rows and columns of cells.
        door.transform.position = new Vector3(1.3f, 0, -2.1f);
        door.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
        door.AddComponent<NavObstacle>().size = new Vector3(3.1f, 2, 1.7f);
        void AssertSame(string when)
        {
            // Fetched on each call, so the comparison uses whatever grid the mesh holds at that
            // moment.
            var grid = NavMesh._grid!;
            int differ = 0;
            // The masks stand for every area, area 0 alone and area 18 alone.
            foreach (int mask in new[] { NavMesh.AllAreas, 0x1, 0x40000 })
                for (int z = -1; z <= grid.Depth; z++)
                    for (int x = -1; x <= grid.Width; x++)
                    {
                        // InBounds must come first: for x = -1 the index would point into the end
                        // of the previous row.
                        bool rows = grid.InBounds(x, z) && grid.AreaFor(z * grid.Width + x, mask) != NavGrid.None;
                        if (grid.Walkable(x, z, mask) != rows)
                            differ++;
                    }
            Assert.True(differ == 0, $"{differ} cells differ {when}");
        }
        AssertSame("after the bake");
        host.Step();
        // Shows that the door really was carved; otherwise the next comparison would only repeat
        // the one after the bake.
        Assert.False(NavMesh.SamplePosition(new Vector3(1.3f, 0, -2.1f), out _, 0.1f, NavMesh.AllAreas));
        AssertSame("with the door carved");
        door.SetActive(false);
        host.Step();
        AssertSame("with the door gone");
    }

    [Theory]
    [InlineData(0f, 0f, 0x1)]
    [InlineData(5f, 0f, 0x40000)]
    [InlineData(-5f, 3f, 0x80000)]
    public void SamplePosition_reports_the_area_bit_found_not_the_query_mask(float x, float z, int expectedMask)
    {
        using var host = Host();
        Ground();
        Assert.True(NavMesh.SamplePosition(new Vector3(x, 0, z), out var hit, 0.1f, NavMesh.AllAreas));
        // The query allows all areas, but the hit names the single one found: area 18 gives 1 <<
        // 18, which is 0x40000.
        Assert.Equal(expectedMask, hit.mask);
        Assert.Equal(new Vector3(x, 0, z), hit.position); // a point on the mesh returns itself
        Assert.Equal(0f, hit.distance, 4);
    }

    [Fact]
    public void SamplePosition_finds_the_nearest_point_within_reach_on_the_mask()
    {
        using var host = Host();
        Ground();
        // Above the mesh: the surface below, 1.5 m away.
        Assert.True(NavMesh.SamplePosition(new Vector3(1, 1.5f, 1), out var hit, 2f, NavMesh.AllAreas));
        Assert.Equal(new Vector3(1, 0, 1), hit.position);
        Assert.Equal(1.5f, hit.distance, 3);
        // The reach includes height: the surface is 1.5 m below, so 1 m is not enough.
        Assert.False(NavMesh.SamplePosition(new Vector3(1, 1.5f, 1), out _, 1f, NavMesh.AllAreas));
        // Only the walkable area: from the strip centre the nearest area-0 cell is about 1 m away.
        Assert.False(NavMesh.SamplePosition(new Vector3(5, 0, 0), out _, 0.1f, 1));
        // The strip spans x 4..6, so from x = 5 area 0 starts about 1 m away, within 1.5 m but not
        // within 0.1 m.
        Assert.True(NavMesh.SamplePosition(new Vector3(5, 0, 0), out hit, 1.5f, 1));
        Assert.Equal(1, hit.mask);
        Assert.InRange(hit.distance, 0.9f, 1.1f);
        // Outside the ground the eroded border keeps points 0.4 m inside.
        Assert.True(NavMesh.SamplePosition(new Vector3(12, 0, 0), out hit, 5f, NavMesh.AllAreas));
        Assert.InRange(hit.position.X, 9.4f, 9.61f);
    }

    [Fact]
    public void CalculatePath_is_complete_on_open_ground_and_partial_to_an_unreachable_island()
    {
        using var host = Host();
        // The areas are 10 m apart, so neither can be reached from the other.
        new NavBuilder()
            .AddArea(Flat(-10, -10, 10, 10))
            .AddArea(Flat(20, -10, 30, 10))
            .Build();
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-8, 0, -8), new Vector3(8, 0, 8), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        // Start and end only: open ground gives a straight line with no corners between.
        Assert.Equal(2, path.corners.Length);
        Assert.Equal(new Vector3(8, 0, 8), path.corners[^1]);

        // A partial path still returns true; only the status tells it from a complete one.
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, 0), new Vector3(25, 0, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        Assert.InRange(path.corners[^1].X, 9f, 9.7f); // the reachable point closest to the target
        Assert.InRange(path.corners[^1].Z, -0.5f, 0.5f);

        // The start lies in the gap, 5 m from either area, so there is nothing to search from. The
        // same path object is passed again, so its earlier status has to be overwritten.
        Assert.False(NavMesh.CalculatePath(new Vector3(15, 0, 0), new Vector3(0, 0, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
    }

    [Fact]
    public void Path_goes_around_an_obstacle_with_corners_that_keep_line_of_sight()
    {
        using var host = Host();
        var wall = new Bounds(new Vector3(0, 0, 0), new Vector3(2, 1, 16)); // x -1..1, z -8..8
        new NavBuilder().AddArea(Flat(-10, -10, 10, 10)).AddObstacle(wall).Build();
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.True(path.corners.Length >= 3);
        // Raycast returns true when something stops the line, so false on each leg means the
        // straight walk between two corners stays on the mesh.
        for (int i = 1; i < path.corners.Length; i++)
            Assert.False(NavMesh.Raycast(path.corners[i - 1], path.corners[i], out _, NavMesh.AllAreas));
        Assert.True(NavMesh.Raycast(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), out var hit, NavMesh.AllAreas));
        // The wall face is at x = -1 and erosion moves the stop to about -1.4.
        Assert.InRange(hit.position.X, -1.45f, -1.3f); // stopped at the eroded face of the wall
    }

    [Fact]
    public void Area_costs_make_paths_detour_around_expensive_ground()
    {
        using var host = Host();
        new NavBuilder().AddArea(Flat(-10, -10, 10, 10)).AddArea(Flat(-2, -6, 2, 6), 5).Build();
        // Straight across is 4 m at cost 10 plus 8 m at cost 1, or 48. Going round the strip's
        // corners at z = 6 is about 18.4 m at cost 1, so the detour wins.
        NavMesh.SetAreaCost(5, 10f);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-6, 0, 0), new Vector3(6, 0, 0), NavMesh.AllAreas, path));
        foreach (var c in path.corners)
            Assert.False(NavMesh.SamplePosition(c, out _, 0.05f, 1 << 5));
        Assert.True(path.corners.Length >= 3);
        // At cost 1 the strip is like any other ground and the straight 12 m are shortest again.
        NavMesh.SetAreaCost(5, 1f);
        Assert.True(NavMesh.CalculatePath(new Vector3(-6, 0, 0), new Vector3(6, 0, 0), NavMesh.AllAreas, path));
        Assert.Equal(2, path.corners.Length);
    }

    /// <summary>60 x 60 m with nine walls, a costly strip (area 18 at cost 4) and an island 10 m off the east edge.</summary>
    private static void Yard()
    {
        var builder = new NavBuilder()
            .AddArea(Flat(-30, -30, 30, 30))
            .AddArea(Flat(-30, 14, 30, 18), 18)
            .AddArea(Flat(40, -5, 50, 5));
        // Walls stand in three columns (x -20, 0, 20) and three rows (z -20, -4, 12). Width
        // alternates between 3 and 7, and depth grows from 9 to 11 by column: i = 4 is centred on
        // (0, 0, -4) with size 7 x 10 and covers x -3.5..3.5, z -9..1. The theory's expected
        // lengths depend on this exact layout.
        for (int i = 0; i < 9; i++)
            builder.AddObstacle(new Bounds(new Vector3(-20 + (i % 3) * 20f, 0, -20 + (i / 3) * 16f), new Vector3(3 + (i % 2) * 4, 1, 9 + (i % 3))));
        builder.Build();
        NavMesh.SetAreaCost(18, 4f);
    }

    // Status, corner count and length of each path as the search gave them before its open set became an indexed
    // heap: the heap must change the speed only, never the path.
    [Theory]
    [InlineData(-28f, -28f, 28f, 28f, NavMeshPathStatus.PathComplete, 4, 80.2081f)]
    [InlineData(-25f, 0f, 25f, 0f, NavMeshPathStatus.PathComplete, 7, 51.5446f)]
    [InlineData(0f, -28f, 0f, 28f, NavMeshPathStatus.PathComplete, 5, 58.9224f)]
    [InlineData(-20f, -26f, -20f, -13f, NavMeshPathStatus.PathComplete, 4, 14.9843f)]
    [InlineData(-27f, 10f, 27f, -10f, NavMeshPathStatus.PathComplete, 5, 60.7641f)]
    [InlineData(5f, 25f, -5f, -25f, NavMeshPathStatus.PathComplete, 3, 54.1603f)]
    [InlineData(-10f, -10f, 10f, 10f, NavMeshPathStatus.PathComplete, 3, 28.6441f)]
    [InlineData(0f, 0f, 45f, 0f, NavMeshPathStatus.PathPartial, 5, 29.9761f)]
    [InlineData(-20f, -20f, 0f, 0f, NavMeshPathStatus.PathInvalid, 0, 0.0000f)]
    [InlineData(12f, -2f, -12f, 2f, NavMeshPathStatus.PathComplete, 3, 24.6557f)]
    [InlineData(-28f, 20f, 28f, 12f, NavMeshPathStatus.PathComplete, 3, 60.3391f)]
    [InlineData(0f, 12f, 0f, 20f, NavMeshPathStatus.PathInvalid, 0, 0.0000f)]
    [InlineData(-28f, -5f, -0.5f, -4f, NavMeshPathStatus.PathPartial, 4, 28.4686f)]
    [InlineData(20f, 27f, -20f, -27f, NavMeshPathStatus.PathComplete, 5, 67.6699f)]
    public void Paths_keep_their_corners_and_lengths_across_walls_costly_ground_and_islands(
        float x0, float z0, float x1, float z1, NavMeshPathStatus status, int corners, float length)
    {
        using var host = Host();
        Yard();
        var path = new NavMeshPath();
        // Only an invalid path returns false, as when the start is (-20, -20), the centre of the
        // first wall. A goal inside a wall, such as (-0.5, -4), gives a partial path and true.
        Assert.Equal(status != NavMeshPathStatus.PathInvalid, NavMesh.CalculatePath(new Vector3(x0, 0, z0), new Vector3(x1, 0, z1), NavMesh.AllAreas, path));
        Assert.Equal(status, path.status);
        var c = path.corners;
        // An invalid path has no corners, so both loops below are skipped and the length stays 0.
        Assert.Equal(corners, c.Length);
        float sum = 0f;
        for (int i = 1; i < c.Length; i++)
            sum += Vector3.Distance(c[i - 1], c[i]);
        Assert.Equal(length, sum, 0.001f);
        for (int i = 1; i < c.Length; i++)
            Assert.False(NavMesh.Raycast(c[i - 1], c[i], out _, NavMesh.AllAreas), $"leg {i} leaves the mesh");
    }

    [Fact]
    public void A_search_that_floods_a_dead_end_finds_the_way_and_leaves_the_search_state_clean()
    {
        // The start sits in a 24 m cup open to the west and the goal lies east of it: the search fills the cup,
        // with a front of hundreds of open cells, before it finds the way out and around.
        using var host = Host();
        // The two long walls run from x = -13 to 13 at z = 12 and z = -12, and the third closes
        // the east side at x 12..13. The direct way from x = 8 to x = 40 is therefore shut and the
        // only opening faces away from the goal.
        new NavBuilder()
            .AddArea(Flat(-50, -50, 50, 50))
            .AddObstacle(new Bounds(new Vector3(0, 0, 12), new Vector3(26, 1, 1)))
            .AddObstacle(new Bounds(new Vector3(0, 0, -12), new Vector3(26, 1, 1)))
            .AddObstacle(new Bounds(new Vector3(12.5f, 0, 0), new Vector3(1, 1, 25)))
            .Build();
        var from = new Vector3(8, 0, 0);
        var to = new Vector3(40, 0, 0);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var c = path.corners;
        Assert.True(c.Length >= 4, $"{c.Length} corners");
        // The walls end at x = -13, so a path that leaves the cup has to pass west of that.
        Assert.True(c.Min(p => p.X) < -12f, "the path leaves the cup through its open side");
        for (int i = 1; i < c.Length; i++)
            Assert.False(NavMesh.Raycast(c[i - 1], c[i], out _, NavMesh.AllAreas));
        // Same query again on the reused search state; then a short one after the big search.
        var again = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, again));
        // The corners must match exactly: costs or open cells left over from the first search
        // could change the route.
        Assert.Equal(c, again.corners);
        // This line runs at x = -20, west of the cup, with nothing in between, so two corners are
        // expected whatever the large search visited.
        Assert.True(NavMesh.CalculatePath(new Vector3(-20, 0, -20), new Vector3(-20, 0, 20), NavMesh.AllAreas, again));
        Assert.Equal(2, again.cornerCount);
    }

    [Fact]
    public void FindClosestEdge_returns_the_boundary_point_and_inward_normal()
    {
        using var host = Host();
        new NavBuilder().AddArea(Flat(-10, -10, 10, 10)).Build();
        // From x = 8 the east border at about 9.6 is nearest, some 1.6 m away; the other borders
        // are farther.
        Assert.True(NavMesh.FindClosestEdge(new Vector3(8, 0, 1), out var hit, NavMesh.AllAreas));
        Assert.InRange(hit.position.X, 9.5f, 9.61f);
        Assert.Equal(1f, hit.position.Z, 2);
        // The normal points from the border back onto the mesh, so the east edge gives -X.
        Assert.Equal(-Vector3.UnitX, hit.normal);
        Assert.InRange(hit.distance, 1.5f, 1.61f);
    }

    [Fact]
    public void RebuildRegion_and_Remove_update_the_mesh()
    {
        using var host = Host();
        var builder = new NavBuilder().AddArea(Flat(-10, -10, 10, 10));
        builder.Build();
        builder.AddObstacle(new Bounds(Vector3.Zero, new Vector3(2, 1, 2)));
        // The obstacle is only registered with the builder so far; the baked mesh stays as it was
        // until something rebuilds it.
        Assert.True(NavMesh.SamplePosition(Vector3.Zero, out _, 0.1f, NavMesh.AllAreas));
        // The region reaches 1 m past the obstacle on each side, so the cells lost to erosion
        // around it are baked again too.
        NavMesh.RebuildRegion(new Bounds(Vector3.Zero, new Vector3(4, 1, 4)));
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 0.1f, NavMesh.AllAreas));
        builder.Remove();
        // This builder was the only source of ground, so removing it leaves no mesh at all and
        // sampling finds nothing.
        Assert.False(NavMesh.hasData);
        Assert.False(NavMesh.SamplePosition(new Vector3(5, 0, 5), out _, 1f, NavMesh.AllAreas));
    }

    [Fact]
    public void Scene_builder_authors_a_mesh_that_lives_with_its_scene()
    {
        // The first scene authors a mesh and the second has none, so data still present after the
        // switch could only come from the scene that was left.
        var scenes = new[]
        {
            new Korvath.Engine.Scenes.SceneDefinition("Level", b => b.AddNavMesh(nav => nav.AddArea(Flat(-5, -5, 5, 5)))),
            new Korvath.Engine.Scenes.SceneDefinition("Empty", _ => { }),
        };
        using var host = EngineHost.Create(new EngineOptions { Scenes = scenes });
        host.Step();
        Assert.True(NavMesh.SamplePosition(Vector3.Zero, out _, 0.1f, NavMesh.AllAreas));
        Korvath.Engine.Scenes.SceneManager.LoadScene("Empty");
        // The check waits two frames after LoadScene, by which time the old scene's mesh has gone
        // with it.
        host.StepFrames(2);
        Assert.False(NavMesh.hasData);
    }
}
