/*
 * Builds small navigation meshes in a live EngineHost and reads back the rectangles that
 * NavMeshDebugLayer gathers for them. Each test calls Collect again after the mesh or an obstacle
 * has changed, then examines Runs, mostly by asking RunAt which rectangle lies under a point.
 */
using Korvath.Engine.Desktop;
using Korvath.Engine.Navigation;

namespace Korvath.Engine.Desktop.Tests;

public sealed class NavMeshDebugLayerTests
{
    private static Bounds Flat(float x0, float z0, float x1, float z1, float y = 0f)
    {
        var b = new Bounds();
        b.SetMinMax(new Vector3(x0, y, z0), new Vector3(x1, y, z1));
        return b;
    }

    /// <summary>
    /// Returns the first run containing the point, or null where nothing is filled, so a null
    /// result stands for unwalkable ground.
    /// </summary>
    private static NavCellRun? RunAt(NavMeshDebugLayer layer, float x, float z)
    {
        foreach (var r in layer.Runs)
            if (r.Contains(x, z))
                return r;
        return null;
    }

    [Fact]
    public void Without_a_mesh_there_is_nothing_to_fill()
    {
        using var host = EngineHost.Create();
        var layer = new NavMeshDebugLayer(() => true);

        layer.Collect();

        Assert.Empty(layer.Runs);
    }

    [Fact]
    public void Walkable_cells_are_filled_with_their_area_and_height_and_eroded_edges_are_not()
    {
        using var host = EngineHost.Create();
        // The second area lies one unit above the right half of the first, so x = 2 must report
        // the upper surface and x = -2 the lower.
        new NavBuilder().AddArea(Flat(-5, -5, 5, 5)).AddArea(Flat(0, -5, 5, 5, 1f), areaId: 18).Build();
        var layer = new NavMeshDebugLayer(() => true);

        layer.Collect();

        Assert.Equal(0, RunAt(layer, -2f, 0f)?.Area);
        Assert.Equal(0f, RunAt(layer, -2f, 0f)?.Height);
        Assert.Equal(18, RunAt(layer, 2f, 0f)?.Area);
        Assert.Equal(1f, RunAt(layer, 2f, 0f)?.Height);
        Assert.Null(RunAt(layer, -4.9f, 0f)); // inside the erosion band at the edge
        Assert.Null(RunAt(layer, 8f, 0f));
        // Rows merge: far fewer rectangles than the ~2,000 walkable cells.
        Assert.InRange(layer.Runs.Count, 1, 200);
        foreach (var r in layer.Runs)
            Assert.False(r.Carved);
    }

    [Fact]
    public void A_carving_obstacle_shows_as_carved_cells_and_rebuilds_follow_the_mesh()
    {
        using var host = EngineHost.Create();
        new NavBuilder().AddArea(Flat(-5, -5, 5, 5)).Build();
        var layer = new NavMeshDebugLayer(() => true);
        var door = new GameObject("door");
        var obstacle = door.AddComponent<NavObstacle>();
        obstacle.size = new Vector3(1f, 1f, 1f);
        obstacle.carve = true;
        // Carving is checked only after a step, once the engine has had a frame to process the new
        // obstacle.
        host.Step();

        layer.Collect();
        Assert.True(RunAt(layer, 0f, 0f)?.Carved);
        // Assert.False also fails on null, so this point must be filled as well as uncarved.
        Assert.False(RunAt(layer, 3f, 0f)?.Carved);

        door.SetActive(false);
        host.Step();
        layer.Collect();
        Assert.False(RunAt(layer, 0f, 0f)?.Carved);

        // The same layer must pick up a mesh built after its earlier collections.
        new NavBuilder().AddArea(Flat(10, 10, 20, 20)).Build();
        layer.Collect();
        Assert.NotNull(RunAt(layer, 15f, 15f));
    }
}
