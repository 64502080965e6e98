/*
 * Checks the arithmetic behind remapping, rounding, square sizes, vector helpers, colours and
 * ballistic launches. Most cases give inputs with hand-worked results, chosen at the edges: empty
 * ranges, halves, negative numbers and zero axes. The launch test instead flies the returned
 * velocity through the motion equations and checks where it lands.
 */
using Korvath.Engine;
using OlvoStudio.Utilities.Extensions;

namespace Korvath.Tests.framework.Utilities;

public sealed class NumberExtensionsTests
{
    /// <summary>
    /// Linear mapping: 15 in 0..10 becomes 150 in 0..100, or 100 when clamped. An input range that
    /// is empty (10..10) or reversed (10..0) gives n back unchanged, here 5.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 0f, 100f, false, 50f)]
    [InlineData(15f, 0f, 10f, 0f, 100f, true, 100f)]
    [InlineData(15f, 0f, 10f, 0f, 100f, false, 150f)]
    [InlineData(-5f, 0f, 10f, 0f, 100f, true, 0f)]
    [InlineData(5f, 10f, 10f, 0f, 1f, false, 5f)]
    [InlineData(5f, 10f, 0f, 0f, 1f, false, 5f)]
    public void Float_remap_maps_linearly_and_guards_empty_ranges(float n, float x0, float x1, float y0, float y1, bool clamp, float expected)
    {
        Assert.Equal(expected, n.Remap(x0, x1, y0, y1, clamp), 4);
        Assert.Equal(expected, ((double)n).Remap(x0, x1, y0, y1, clamp), 4);
    }

    /// <summary>
    /// -1 in 0..3 onto 0..10 is -10/3, which truncates to -3 where flooring would give -4. 5 gives
    /// 16, clamped to 10.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 3, 0, 10, false, 3)]
    [InlineData(-1, 0, 3, 0, 10, false, -3)]
    [InlineData(-1, 0, 3, 0, 10, true, 0)]
    [InlineData(5, 0, 3, 0, 10, true, 10)]
    public void Integer_remap_truncates_toward_zero_before_clamping(int n, int x0, int x1, int y0, int y1, bool clamp, int expected)
    {
        Assert.Equal(expected, n.Remap(x0, x1, y0, y1, clamp));
    }

    [Fact]
    public void Map2_does_not_guard_an_empty_range()
    {
        // Dividing by the zero width gives a non-finite result, unlike Remap, which returns its
        // input.
        Assert.False(float.IsFinite(5f.Map2(1f, 1f, 0f, 1f)));
    }

    /// <summary>
    /// The quotient is rounded half to even: 25/10 = 2.5 goes to 2 and gives 20, while 3.5 goes to
    /// 4 and gives 40.
    /// </summary>
    [Theory]
    [InlineData(25, 10, 20)]
    [InlineData(35, 10, 40)]
    [InlineData(-25, 10, -20)]
    [InlineData(26, 10, 30)]
    public void Round_to_nearest_sends_halves_to_the_even_multiple(double n, double x, double expected)
    {
        Assert.Equal(expected, n.RoundToNearest(x));
    }

    /// <summary>
    /// A perfect square moves on to the next one, so 16 gives 25; zero and negative numbers give 1.
    /// </summary>
    [Theory]
    [InlineData(16, 25)]
    [InlineData(15, 16)]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    [InlineData(99, 100)]
    public void Next_bigger_square_is_strictly_greater(int n, int expected)
    {
        Assert.Equal(expected, n.NextBiggerSquareable());
    }

    /// <summary>
    /// The heights fit 4 * 2 * t * (1 - t): 2 at the middle, 0 at both ends and -6 at t = 1.5. The
    /// horizontal part stops at the end point, so x stays 10 there.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 5f, 2f)]
    [InlineData(1.5f, 10f, -6f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 10f, 0f)]
    public void Parabola_arcs_over_the_line_and_keeps_falling_past_the_end(float t, float x, float y)
    {
        Vector3 p = VectorExtensions.Parabola(Vector3.Zero, new Vector3(10f, 0f, 0f), 2f, t);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
        Assert.Equal(0f, p.Z);
    }

    [Fact]
    public void Vector_helpers_replace_and_project_components()
    {
        var v = new Vector3(1f, 2f, 3f);
        Assert.Equal(new Vector3(9f, 2f, 3f), v.WithX(9f));
        Assert.Equal(new Vector3(1f, 4f, 3f), v.WithAddY(2f));
        Assert.Equal(new Vector3(1f, 2f, 7f), new Vector2(1f, 2f).WithZ(7f));
        // Clamping to 1.5..2.5 lifts X to 1.5; the with expression puts it back to 1, so the
        // comparison is about Y and Z.
        Assert.Equal(new Vector3(1f, 2f, 2.5f), v.ClampVec(1.5f, 2.5f) with { X = 1f });
        // A zero axis has no direction and yields zero instead of NaN.
        Assert.Equal(Vector3.Zero, Vector3.Zero.NearestPointOnAxis(v));
        Assert.Equal(new Vector3(1f, 0f, 0f), new Vector3(5f, 0f, 0f).NearestPointOnAxis(v));
        // The receiver is the line's direction, followed by the point and then a point on the
        // line: (1, 2, 3) drops onto the x-parallel line through (0, 5, 0) at (1, 5, 0).
        Assert.Equal(new Vector3(1f, 5f, 0f), Vec3.right.NearestPointOnLine(new Vector3(1f, 2f, 3f), new Vector3(0f, 5f, 0f)));
        Assert.True(new Vector3(float.NaN, 0f, 0f).IsNaNOrInfinity());
    }

    [Fact]
    public void Set_alpha_changes_the_callers_colour_and_with_alpha_does_not()
    {
        Color c = Color.red;
        Color copy = c.WithAlpha(0.25f);
        Assert.Equal(1f, c.a);
        Assert.Equal(0.25f, copy.a);
        c.SetAlpha(0.5f);
        Assert.Equal(0.5f, c.a);
        Assert.Equal(copy, c.WithAlpha2(0.25f));
    }

    [Theory]
    [InlineData(10f, 0f, 45f)]
    [InlineData(0f, 10f, 30f)]
    [InlineData(-6f, 8f, 60f)]
    public void Launch_velocity_lands_the_body_on_the_target(float x, float z, float angle)
    {
        var start = new Vector3(0f, 1f, 0f);
        var target = new Vector3(x, 0f, z);
        Vector3 v = VectorExtensions.CalculateShootPhysics(start, target, angle);
        Assert.False(v.IsNaNOrInfinity());

        // Flight time from the horizontal part, then the height the gravity arc reaches at that time.
        var planarSpeed = new Vector2(v.X, v.Z);
        float distance = new Vector2(x, z).Length();
        float time = distance / planarSpeed.Length();
        // The start is one unit above the target, so the arc must come down to height 0. The 9.81
        // has to match the gravity the launch was computed with.
        float y = start.Y + v.Y * time - 0.5f * 9.81f * time * time;
        Assert.Equal(0f, y, 2);
        // Landing distance alone would pass with a wrong heading, so the direction is compared
        // separately.
        Assert.True(Vector2.Distance(Vector2.Normalize(new Vector2(x, z)), Vector2.Normalize(planarSpeed)) < 1e-3f);
    }

    [Fact]
    public void Launch_velocity_of_a_flat_angle_is_zero_and_an_unreachable_target_is_not_a_number()
    {
        Assert.Equal(Vector3.Zero, VectorExtensions.CalculateShootPhysics(Vector3.Zero, new Vector3(5f, 0f, 0f), 0f));
        // At 10 degrees the straight line of fire is only about 0.18 high after one unit, far
        // below 50, so no launch speed can reach the target.
        Assert.True(VectorExtensions.CalculateShootPhysics(Vector3.Zero, new Vector3(1f, 50f, 0f), 10f).IsNaNOrInfinity());
    }
}
