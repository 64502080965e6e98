/*
 * Checks the Vec2 and Vec3 helpers at their edges: near-zero lengths, the comparison tolerance,
 * signs of angles, and steps or blends that would overshoot. Each test feeds literal vectors to
 * static functions and keeps no state. Angles and lengths are compared to a few decimals, while
 * results that come out exactly in float are compared exactly.
 */
using System.Numerics;

namespace Korvath.Engine.Tests.Math;

public class VectorTests
{
    [Fact]
    public void Normalize_returns_zero_for_tiny_vectors()
    {
        // A length of 1e-6 counts as zero, so callers get a zero vector instead of a direction
        // made of noise or NaN.
        Assert.Equal(Vector3.Zero, Vec3.Normalize(new Vector3(1e-6f, 0f, 0f)));
        Assert.Equal(Vector3.Zero, Vec3.Normalize(Vector3.Zero));
        Assert.Equal(new Vector3(0f, 1f, 0f), Vec3.Normalize(new Vector3(0f, 5f, 0f)));
        Assert.Equal(Vector2.Zero, Vec2.Normalize(new Vector2(0f, 1e-6f)));
    }

    [Fact]
    public void Approximately_uses_a_distance_while_equality_is_exact()
    {
        var a = new Vector3(1f, 2f, 3f);
        // Floats near 1 are about 1.2e-7 apart, so adding 1e-6 does change X. The tolerance must
        // lie between this and the 2e-5 below.
        var b = a + new Vector3(1e-6f, 0f, 0f);
        Assert.True(Vec3.Approximately(a, b));
        Assert.False(a == b);
        Assert.False(Vec3.Approximately(a, a + new Vector3(2e-5f, 0f, 0f)));
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, 1f, -1f, 0f, 0f, -90f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f, 0f)]
    public void SignedAngle_about_up_is_positive_from_forward_to_right(float fx, float fy, float fz, float tx, float ty, float tz, float expected)
    {
        Assert.Equal(expected, Vec3.SignedAngle(new Vector3(fx, fy, fz), new Vector3(tx, ty, tz), Vec3.up), 3);
        Assert.Equal(MathF.Abs(expected), Vec3.Angle(new Vector3(fx, fy, fz), new Vector3(tx, ty, tz)), 3);
    }

    [Fact]
    public void MoveTowards_and_RotateTowards_never_pass_the_target()
    {
        Assert.Equal(new Vector3(0f, 0f, 1f), Vec3.MoveTowards(Vector3.Zero, new Vector3(0f, 0f, 5f), 1f));
        // Only 0.5 is left, so a step of 1 lands on the target.
        Assert.Equal(new Vector3(0f, 0f, 5f), Vec3.MoveTowards(new Vector3(0f, 0f, 4.5f), new Vector3(0f, 0f, 5f), 1f));
        // The angle limit is in radians and the last argument limits the change in length; 0 keeps
        // the length at 1.
        Vector3 turned = Vec3.RotateTowards(Vec3.forward, Vec3.right, 30f * Mathf.Deg2Rad, 0f);
        Assert.Equal(30f, Vec3.Angle(Vec3.forward, turned), 3);
        Assert.Equal(1f, turned.Length(), 4);
        Assert.True(Vec3.Approximately(Vec3.right * 2f, Vec3.RotateTowards(Vec3.forward, Vec3.right * 2f, 10f, 10f)));
    }

    [Fact]
    public void Lerp_and_Slerp_clamp_t()
    {
        Assert.Equal(new Vector3(2f, 0f, 0f), Vec3.Lerp(Vector3.Zero, new Vector3(2f, 0f, 0f), 3f));
        Vector3 mid = Vec3.Slerp(Vec3.forward, Vec3.right * 3f, 0.5f);
        // Length blends linearly beside the angle: halfway from 1 to 3 is 2.
        Assert.Equal(2f, mid.Length(), 4);
        Assert.Equal(45f, Vec3.Angle(Vec3.forward, mid), 3);
        Assert.True(Vec3.Approximately(Vec3.right * 3f, Vec3.Slerp(Vec3.forward, Vec3.right * 3f, 5f)));
    }

    [Fact]
    public void ProjectOnPlane_removes_the_normal_part()
    {
        // The normal need not be unit length: dot 8 over squared length 16 is 0.5, and 0.5 * 4
        // removes exactly the 2 in Y.
        Assert.Equal(new Vector3(1f, 0f, 3f), Vec3.ProjectOnPlane(new Vector3(1f, 2f, 3f), new Vector3(0f, 4f, 0f)));
    }

    [Fact]
    public void QuadraticBezier_runs_from_first_to_last_point_through_the_control_pull()
    {
        var p0 = new Vector3(0f, 0f, 0f);
        var p1 = new Vector3(1f, 2f, 0f);
        var p2 = new Vector3(2f, 0f, 0f);
        Assert.Equal(p0, Vec3.QuadraticBezier(p0, p1, p2, 0f));
        Assert.Equal(p2, Vec3.QuadraticBezier(p0, p1, p2, 1f));
        // At t = 0.5 the weights are 0.25, 0.5 and 0.25, so the curve rises to half the control
        // point's height.
        Assert.Equal(new Vector3(1f, 1f, 0f), Vec3.QuadraticBezier(p0, p1, p2, 0.5f));
    }
}
