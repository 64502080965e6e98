/*
 * Pins down the rotation helpers in Quat by what they do to vectors: which way a positive turn
 * goes, in what order Euler angles apply, and how angles are read back out of a quaternion. Table
 * tests take their rows from the TheoryData properties, while the facts build their inputs inline.
 * Rotations are mostly compared by turning a vector or through Quat.Approximately, because
 * components carry rounding and a quaternion and its negation are the same turn.
 */
using System.Numerics;

namespace Korvath.Engine.Tests.Math;

public class RotationTests
{
    /// <summary>
    /// Rows with one angle fix the sign of each axis, and the z row with input (0, 0, 1) checks
    /// that the turned axis itself stays put. Only the rows with two or three angles depend on the
    /// order: for (90, 90, 0), x takes up onto forward and y takes that onto right, whereas y first
    /// would leave up alone and end on (0, 0, 1).
    /// </summary>
    public static TheoryData<float, float, float, Vector3, Vector3> EulerCases => new()
    {
        // x, y, z, input, expected output
        { 0f, 90f, 0f, new Vector3(0, 0, 1), new Vector3(1, 0, 0) },
        { 0f, -90f, 0f, new Vector3(0, 0, 1), new Vector3(-1, 0, 0) },
        { 0f, 180f, 0f, new Vector3(0, 0, 1), new Vector3(0, 0, -1) },
        { 90f, 0f, 0f, new Vector3(0, 0, 1), new Vector3(0, -1, 0) },
        { -90f, 0f, 0f, new Vector3(0, 0, 1), new Vector3(0, 1, 0) },
        { 0f, 0f, 90f, new Vector3(1, 0, 0), new Vector3(0, 1, 0) },
        { 0f, 0f, 90f, new Vector3(0, 0, 1), new Vector3(0, 0, 1) },
        // Z first, then X, then Y: right rolls onto up, pitches onto forward, yaws onto right.
        { 90f, 90f, 90f, new Vector3(1, 0, 0), new Vector3(1, 0, 0) },
        { 90f, 90f, 0f, new Vector3(0, 1, 0), new Vector3(1, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_rotates_in_the_left_handed_frame_applying_z_then_x_then_y(float x, float y, float z, Vector3 input, Vector3 expected)
    {
        Vector3 actual = Vector3.Transform(input, Quat.Euler(x, y, z));
        Assert.True(Vec3.Approximately(actual, expected), $"got {actual}, expected {expected}");
    }

    [Fact]
    public void Euler_equals_the_composition_of_single_axis_turns_in_z_x_y_order()
    {
        // In System.Numerics the right-hand factor of a quaternion product acts first, so this
        // reads from right to left: 10 about forward, 20 about right, 30 about up.
        Quaternion composed = Quat.AngleAxis(30f, Vec3.up) * Quat.AngleAxis(20f, Vec3.right) * Quat.AngleAxis(10f, Vec3.forward);
        Assert.True(Quat.Approximately(composed, Quat.Euler(20f, 30f, 10f)));
    }

    [Fact]
    public void A_positive_turn_about_up_moves_forward_towards_plus_x()
    {
        Vector3 turned = Vector3.Transform(Vec3.forward, Quat.AngleAxis(10f, Vec3.up));
        Assert.True(turned.X > 0f);
        // The X check accepts any turn between 0 and 180 degrees; the signed angle also pins its
        // size.
        Assert.Equal(10f, Vec3.SignedAngle(Vec3.forward, turned, Vec3.up), 3);
    }

    /// <summary>
    /// The angles are compared one by one, so each triple must be the one ToEuler picks. An x
    /// between 90 and 270 has an equal rotation with x outside that span and y and z shifted by
    /// 180, so such rows do not belong here.
    /// </summary>
    public static TheoryData<float, float, float> EulerRoundTrips => new()
    {
        { 0f, 0f, 0f },
        { 10f, 20f, 30f },
        { 350f, 45f, 300f },
        { 45f, 270f, 180f },
        { 300f, 359f, 1f },
        { 89f, 10f, 20f },
    };

    [Theory]
    [MemberData(nameof(EulerRoundTrips))]
    public void ToEuler_returns_angles_in_0_to_360_that_rebuild_the_rotation(float x, float y, float z)
    {
        Quaternion q = Quat.Euler(x, y, z);
        Vector3 e = Quat.ToEuler(q);
        foreach (float angle in new[] { e.X, e.Y, e.Z })
            Assert.InRange(angle, 0f, 359.99999f);
        Assert.True(Quat.Approximately(q, Quat.Euler(e)), $"{e} does not rebuild ({x}, {y}, {z})");
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }

    [Theory]
    [InlineData(90f, 30f, 40f)]
    [InlineData(-90f, 30f, 40f)]
    public void ToEuler_at_straight_up_or_down_still_rebuilds_the_rotation(float x, float y, float z)
    {
        Quaternion q = Quat.Euler(x, y, z);
        Vector3 e = Quat.ToEuler(q);
        Assert.True(Quat.Approximately(q, Quat.Euler(e)), $"{e}");
        // At x = 90 or -90 the y and z turns share one axis, so only their combination is defined
        // and the whole of it goes into y. With y = 30 and z = 40 that is a yaw of -10, or 350, at
        // x = 90, and of 70 at x = -90.
        Assert.Equal(0f, e.Z);
    }

    [Fact]
    public void ToEuler_of_a_tiny_negative_turn_is_just_below_360_not_360()
    {
        // Floats just below 360 are about 0.00003 apart, so -0.00001 + 360 rounds to exactly 360.
        // Wrapping by addition alone is therefore not enough.
        Vector3 e = Quat.ToEuler(Quat.Euler(0f, -0.00001f, 0f));
        Assert.True(e.Y < 360f);
    }

    public static TheoryData<Vector3, Vector3> LookCases => new()
    {
        { new Vector3(0, 0, 1), new Vector3(0, 0, 1) },
        { new Vector3(1, 0, 0), new Vector3(1, 0, 0) },
        { new Vector3(0, 0, -5), new Vector3(0, 0, -1) },
        { new Vector3(1, 1, 1), Vector3.Normalize(new Vector3(1, 1, 1)) },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void LookRotation_points_forward_along_the_direction_with_up_kept_upward(Vector3 direction, Vector3 expectedForward)
    {
        Quaternion q = Quat.LookRotation(direction, Vec3.up);
        Assert.True(Vec3.Approximately(Vector3.Transform(Vec3.forward, q), expectedForward));
        Vector3 up = Vector3.Transform(Vec3.up, q);
        // Up may tilt with the pitch but must not flip. For (1, 1, 1) its Y is about 0.816.
        Assert.True(up.Y > 0f);
        Assert.Equal(0f, Vector3.Dot(up, expectedForward), 4);
        // Right = cross(up, forward): stays horizontal.
        Assert.Equal(0f, Vector3.Transform(Vec3.right, q).Y, 4);
    }

    [Fact]
    public void LookRotation_right_looks_like_a_90_degree_yaw()
    {
        Assert.True(Quat.Approximately(Quat.Euler(0f, 90f, 0f), Quat.LookRotation(Vec3.right, Vec3.up)));
    }

    [Fact]
    public void LookRotation_of_zero_is_identity_and_parallel_up_still_faces_forward()
    {
        Assert.Equal(Quaternion.Identity, Quat.LookRotation(Vector3.Zero, Vec3.up));
        // Here cross(up, forward) is zero and gives no right axis. Only the facing is checked, so
        // the roll is left open.
        Quaternion q = Quat.LookRotation(Vec3.up, Vec3.up);
        Assert.True(Vec3.Approximately(Vector3.Transform(Vec3.forward, q), Vec3.up));
    }

    [Fact]
    public void Normalize_of_all_zero_quaternion_is_identity()
    {
        // A default quaternion has W = 0, so it is not the identity and has no length to divide
        // by.
        Assert.Equal(Quaternion.Identity, Quat.Normalize(default));
        Assert.True(Quat.Approximately(Quat.Normalize(new Quaternion(0, 2, 0, 0)), new Quaternion(0, 1, 0, 0)));
    }

    [Fact]
    public void Approximately_treats_q_and_minus_q_as_the_same_rotation()
    {
        Quaternion q = Quat.Euler(10f, 20f, 30f);
        Assert.True(Quat.Approximately(q, -q));
        // One degree of yaw must already count as different, which caps how loose the tolerance
        // may become.
        Assert.False(Quat.Approximately(q, Quat.Euler(10f, 21f, 30f)));
    }

    [Fact]
    public void FromToRotation_turns_one_direction_onto_the_other_even_when_opposite()
    {
        // The second pair has a target that is not unit length, hence the Normalize below. The
        // last two pairs are opposite, where the cross product vanishes and any perpendicular axis
        // will do.
        var pairs = new (Vector3 From, Vector3 To)[]
        {
            (Vec3.forward, Vec3.right), (Vec3.up, new Vector3(1, 2, 3)), (Vec3.forward, Vec3.back), (Vec3.right, Vec3.left),
        };
        foreach (var (from, to) in pairs)
            Assert.True(Vec3.Approximately(Vector3.Transform(from, Quat.FromToRotation(from, to)), Vector3.Normalize(to)), $"{from} -> {to}");
    }

    [Fact]
    public void Angle_RotateTowards_and_clamped_Slerp_agree_on_degrees()
    {
        Quaternion a = Quaternion.Identity;
        Quaternion b = Quat.Euler(0f, 90f, 0f);
        Assert.Equal(90f, Quat.Angle(a, b), 3);
        Assert.Equal(30f, Quat.Angle(a, Quat.RotateTowards(a, b, 30f)), 3);
        // A step of 500 exceeds the 90 degrees available and must stop on b; likewise t = 2 acts
        // as 1 and t = -1 as 0.
        Assert.True(Quat.Approximately(b, Quat.RotateTowards(a, b, 500f)));
        Assert.True(Quat.Approximately(b, Quat.Slerp(a, b, 2f)));
        Assert.True(Quat.Approximately(a, Quat.Lerp(a, b, -1f)));
    }
}
