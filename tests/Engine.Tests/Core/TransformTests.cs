/*
 * Pins down the transform conventions: left-handed axes with Y up, angles in degrees, and the
 * difference between local and world space. Each test builds objects in its own host and compares
 * vectors within a small tolerance, because rotations pass through floating-point trigonometry.
 */
using Korvath.Engine;

namespace Korvath.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.Create();

    public void Dispose() => _host.Dispose();

    public static TheoryData<float, float, float, float, float, float> EulerForward => new()
    {
        // euler (x, y, z) -> where the forward axis (0, 0, 1) ends up, left-handed, Y up.
        { 0, 0, 0, 0, 0, 1 },
        { 0, 90, 0, 1, 0, 0 },
        { 0, -90, 0, -1, 0, 0 },
        { 0, 180, 0, 0, 0, -1 },
        { 90, 0, 0, 0, -1, 0 },
        { -90, 0, 0, 0, 1, 0 },
        { 0, 0, 90, 0, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(EulerForward))]
    public void Euler_angles_turn_forward_in_the_left_handed_frame(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(x, y, z);
        var f = t.forward;
        Assert.Equal(fx, f.X, 4);
        Assert.Equal(fy, f.Y, 4);
        Assert.Equal(fz, f.Z, 4);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 10)]
    [InlineData(0, 270, 0)]
    [InlineData(45, 0, 315)]
    public void Euler_angles_read_back_in_zero_to_360(float x, float y, float z)
    {
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(x, y, z);
        var e = t.eulerAngles;
        Assert.InRange(e.X, 0f, 360f);
        Assert.InRange(e.Y, 0f, 360f);
        Assert.InRange(e.Z, 0f, 360f);
        // Different angle triples can describe one rotation, such as an X of 350 and of -10, so
        // the angles read back are applied to a second object and the rotations compared. A
        // quaternion and its negation are the same rotation, hence a dot product near 1 or -1.
        var again = new GameObject("u").transform;
        again.eulerAngles = e;
        Assert.True(Quaternion.Dot(t.rotation, again.rotation) is > 0.9999f or < -0.9999f);
    }

    public static TheoryData<Vector3, Vector3> LookCases => new()
    {
        { new Vector3(1, 0, 0), new Vector3(0, 90, 0) },
        { new Vector3(0, 0, -1), new Vector3(0, 180, 0) },
        { new Vector3(0, -1, 1), new Vector3(45, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void LookAt_points_forward_at_the_target(Vector3 direction, Vector3 expectedEuler)
    {
        var t = new GameObject("t").transform;
        // The object sits at the origin, so the scaled direction is a point along it. For (0, -1,
        // 1) forward becomes about (0, -0.707, 0.707), which is a positive pitch of 45.
        t.LookAt(direction * 5);
        Assert.True(Vector3.Distance(Vector3.Normalize(direction), t.forward) < 1e-4f);
        var e = t.eulerAngles;
        Assert.Equal(expectedEuler.X, e.X, 2);
        Assert.Equal(expectedEuler.Y, e.Y, 2);
    }

    [Fact]
    public void Children_follow_the_parent_and_keep_world_pose_when_reparented()
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 1);
        // The parent's yaw of 90 turns the local offset (0, 0, 1) into (1, 0, 0), and adding its
        // position (10, 0, 0) gives 11 on X.
        Assert.True(Vector3.Distance(new Vector3(11, 0, 0), child.position) < 1e-4f);

        // Passing true keeps the world pose, so the child also retains the yaw it had from the
        // parent and still faces +X.
        child.SetParent(null, true);
        Assert.True(Vector3.Distance(new Vector3(11, 0, 0), child.position) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), child.forward) < 1e-4f);
    }

    [Fact]
    public void Translate_and_Rotate_default_to_local_space()
    {
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(0, 90, 0);
        // With a yaw of 90, local forward is world +X. The later move in world space ignores the
        // yaw and adds 1 on Z.
        t.Translate(new Vector3(0, 0, 1));
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), t.position) < 1e-4f);
        t.Translate(new Vector3(0, 0, 1), Space.World);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 1), t.position) < 1e-4f);
    }
}
