/*
 * Checks spline paths, measured by distance along the curve, and the followers that walk them.
 * Path builds a SplinePath in one call, and each test creates its EngineHost first, because the
 * path is a component on a game object. Followers are driven in two ways: by stepping the host's
 * frames, or by disabling them and calling Advance with a chosen time so that the distances come
 * out exact. The last test demands that following a path allocates nothing.
 */
using System.Numerics;
using Korvath.Engine.Splines;
using Korvath.Testing;

namespace Korvath.Engine.Tests.Splines;

public sealed class SplineTests
{
    private static SplinePath Path(SplineKind kind, params Vector3[] points)
    {
        var path = new GameObject("Path").AddComponent<SplinePath>();
        path.kind = kind;
        path.points.AddRange(points);
        // Called once kind and points are in place, so that what the path works out from them
        // matches the final curve.
        path.Rebuild();
        return path;
    }

    [Theory]
    [InlineData(SplineKind.CatmullRom)]
    [InlineData(SplineKind.Bezier)]
    public void A_straight_path_measures_its_length_and_finds_points_by_distance(SplineKind kind)
    {
        using var host = EngineHost.Create();
        SplinePath path = kind == SplineKind.Bezier
            ? Path(kind, new(0, 0, 0), new(0, 0, 3), new(0, 0, 7), new(0, 0, 10))
            : Path(kind, new(0, 0, 0), new(0, 0, 5), new(0, 0, 10));
        Assert.Equal(10f, path.Length, 2);
        // Distances outside the path are held to its ends: -1 gives the start and 99 the end at z
        // = 10.
        Assert.Equal(0f, path.PointAtDistance(-1f).Z, 3);
        Assert.Equal(10f, path.PointAtDistance(99f).Z, 3);
        if (kind == SplineKind.CatmullRom)
            Assert.Equal(2.5f, path.PointAtDistance(2.5f).Z, 2);
    }

    [Fact]
    public void A_catmull_rom_path_passes_its_control_points_and_follows_its_object()
    {
        using var host = EngineHost.Create();
        SplinePath path = Path(SplineKind.CatmullRom, new(0, 0, 0), new(4, 0, 4), new(8, 0, 0));
        // The parameter counts segments between control points, so 1 is exactly the second point.
        // The result is in the object's own space.
        Assert.True(Vector3.Distance(new Vector3(4, 0, 4), path.EvaluateLocal(1f)) < 1e-4f);
        Assert.True(path.Length > Vector3.Distance(Vector3.Zero, new Vector3(8, 0, 0)));
        path.transform.position = new Vector3(0, 0, 20);
        // The object was moved without a rebuild, and the point found by distance moves with it: z
        // is 20 at the start of the path.
        Assert.Equal(20f, path.PointAtDistance(0f).Z, 3);
    }

    [Fact]
    public void A_follower_walks_at_its_speed_reports_the_end_once_and_hands_over_its_path()
    {
        using var host = EngineHost.Create();
        SplinePath path = Path(SplineKind.CatmullRom, new(0, 0, 0), new(0, 0, 10));
        var follower = new GameObject("Walker").AddComponent<SplineFollower>();
        follower.speed = 5f;
        follower.SetPath(path);
        var reports = new List<SplinePath?>();
        // The path is read inside the handler, so the report must come while the follower still
        // holds the path it has finished.
        follower.EndReached += f => reports.Add(f.path);
        host.StepSeconds(1f);
        Assert.Equal(5f, follower.transform.position.Z, 1);
        // At speed 5 the end at 10 is reached after 2 s, leaving a further second of frames. A
        // single entry in reports shows that the end is not announced again on each of them.
        host.StepSeconds(2f);
        Assert.Equal(10f, follower.transform.position.Z, 3);
        Assert.Equal([path], reports);
        Assert.True(follower.AtEnd);
    }

    [Fact]
    public void A_limit_holds_a_follower_back_and_a_loop_starts_over()
    {
        using var host = EngineHost.Create();
        SplinePath path = Path(SplineKind.CatmullRom, new(0, 0, 0), new(0, 0, 4));
        var follower = new GameObject("Walker").AddComponent<SplineFollower>();
        follower.SetPath(path);
        // Disabled so that only the calls to Advance below move it.
        follower.enabled = false;
        follower.speed = 10f;
        follower.limit = 1.5f;
        // Speed 10 for one second would run past the end at 4; the limit stops it at 1.5 first.
        follower.Advance(1f);
        Assert.Equal(1.5f, follower.distance, 4);
        follower.limit = float.PositiveInfinity;
        follower.endMode = SplineEndMode.Loop;
        int laps = 0;
        follower.EndReached += _ => laps++;
        follower.Advance(0.3f); // 1.5 + 3 = 4.5 -> lap, 0.5
        Assert.Equal(1, laps);
        Assert.Equal(0.5f, follower.distance, 3);
    }

    [Fact]
    public void Stop_points_are_reported_as_they_are_passed()
    {
        using var host = EngineHost.Create();
        SplinePath path = Path(SplineKind.CatmullRom, new(0, 0, 0), new(0, 0, 10));
        // Stop points are fractions of the path, here at 2.5 and 7.5 of 10 units. Advancing to 3
        // passes only the first.
        path.stopPoints.AddRange([0.25f, 0.75f]);
        var follower = new GameObject("Walker").AddComponent<SplineFollower>();
        follower.enabled = false;
        follower.SetPath(path);
        follower.speed = 1f;
        var stops = new List<int>();
        follower.StopPointReached += (_, i) => stops.Add(i);
        follower.Advance(3f);
        Assert.Equal([0], stops);
        // This would reach 13 and is cut off at the end of the path. The second stop is passed on
        // the way and the first is not reported again.
        follower.Advance(10f);
        Assert.Equal([0, 1], stops);
    }

    [Fact]
    public void Following_a_path_allocates_nothing()
    {
        using var host = EngineHost.Create();
        SplinePath path = Path(SplineKind.CatmullRom, new(0, 0, 0), new(3, 0, 5), new(0, 0, 10));
        var follower = new GameObject("Walker").AddComponent<SplineFollower>();
        // Looping keeps the follower moving through all the measured frames; stopped at an end it
        // would do little work.
        follower.endMode = SplineEndMode.Loop;
        follower.SetPath(path);
        // An empty handler is enough to make raising the event part of what is measured.
        follower.EndReached += _ => { };
        // A few frames run beforehand so that first-use costs fall outside the measured window.
        host.StepFrames(10);
        // The window opens after a full collection (AllocationWindow.Settle): what the runtime drops then and the
        // game makes again is counted; a collection inside it is the runtime's work and the window is measured again.
        AllocationWindow.Result steady = AllocationWindow.Frames(host, 200);
        Assert.True(steady.Bytes == 0, "200 frames on the path: " + steady);
    }
}
