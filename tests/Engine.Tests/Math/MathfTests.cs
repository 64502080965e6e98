/*
 * Covers the scalar maths helpers, the vector SmoothDamp and the noise function, with most weight
 * on edge cases such as halves, signed zero, equal ends and wrap points. The simple helpers are
 * checked against worked values. SmoothDamp is run as a loop at 60 steps a second, because its
 * velocity argument carries state from one step to the next. One test also sets the static
 * Time.deltaTime, which the short SmoothDamp overload reads.
 */
using System.Numerics;

namespace Korvath.Engine.Tests.Math;

public class MathfTests
{
    /// <summary>
    /// Halves go to the even neighbour, not away from zero: 2.5 gives 2 while 3.5 gives 4, and
    /// negatives mirror this.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 2f)]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(-1.5f, -2f)]
    [InlineData(-2.5f, -2f)]
    [InlineData(2.4f, 2f)]
    [InlineData(2.6f, 3f)]
    public void Round_sends_halves_to_the_even_neighbour(float input, float expected)
    {
        Assert.Equal(expected, Mathf.Round(input));
        Assert.Equal((int)expected, Mathf.RoundToInt(input));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(-0.001f, -1f)]
    public void Sign_of_zero_is_one(float input, float expected)
    {
        Assert.Equal(expected, Mathf.Sign(input));
        // Negating 0f yields negative zero, which must also count as positive.
        if (input == 0f)
            Assert.Equal(1f, Mathf.Sign(-input));
    }

    [Fact]
    public void Lerp_clamps_t_and_InverseLerp_handles_equal_ends()
    {
        Assert.Equal(10f, Mathf.Lerp(0f, 10f, 2f));
        Assert.Equal(0f, Mathf.Lerp(0f, 10f, -1f));
        Assert.Equal(0.25f, Mathf.InverseLerp(0f, 8f, 2f));
        Assert.Equal(1f, Mathf.InverseLerp(0f, 8f, 20f));
        // Equal ends would mean dividing zero by zero; the result must be 0, not NaN.
        Assert.Equal(0f, Mathf.InverseLerp(3f, 3f, 3f));
    }

    /// <summary>
    /// The plain difference is wrapped into half a turn either way: 350 - 10 = 340 becomes -20, and
    /// 540 becomes 180. An exact half turn is reported as positive.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(0f, -90f, -90f)]
    public void DeltaAngle_takes_the_short_way_round(float current, float target, float expected) =>
        Assert.Equal(expected, Mathf.DeltaAngle(current, target), 4);

    /// <summary>
    /// The length itself is excluded, so 10 with length 5 wraps to 0. Negative input wraps upwards:
    /// -0.5 + 5 = 4.5.
    /// </summary>
    [Theory]
    [InlineData(5.5f, 5f, 0.5f)]
    [InlineData(-0.5f, 5f, 4.5f)]
    [InlineData(10f, 5f, 0f)]
    public void Repeat_wraps_into_zero_to_length(float t, float length, float expected) =>
        Assert.Equal(expected, Mathf.Repeat(t, length), 4);

    /// <summary>
    /// One full cycle is twice the length. On the way back 1.5 gives 2 - 1.5 = 0.5, and 2.25 starts
    /// the next cycle at 0.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(2f, 0f)]
    [InlineData(2.25f, 0.25f)]
    public void PingPong_bounces_between_zero_and_length(float t, float expected) =>
        Assert.Equal(expected, Mathf.PingPong(t, 1f), 4);

    [Fact]
    public void MoveTowards_stops_at_the_target()
    {
        Assert.Equal(3f, Mathf.MoveTowards(0f, 10f, 3f));
        // A full step would reach 12, so it is cut off at 10. The step size is given as positive
        // in both directions, as the next line shows.
        Assert.Equal(10f, Mathf.MoveTowards(9f, 10f, 3f));
        Assert.Equal(-3f, Mathf.MoveTowards(0f, -10f, 3f));
    }

    [Fact]
    public void Approximately_tolerates_rounding_but_not_real_differences()
    {
        Assert.True(Mathf.Approximately(0.1f + 0.2f, 0.3f));
        Assert.True(Mathf.Approximately(0f, 0f));
        Assert.False(Mathf.Approximately(1f, 1.001f));
        // The tolerance near zero must be tighter than 1e-5, or small real values would be taken
        // for zero.
        Assert.False(Mathf.Approximately(0f, 1e-5f));
    }

    [Fact]
    public void SmoothDamp_converges_without_overshooting()
    {
        float x = 0f;
        float velocity = 0f;
        // 300 steps of 1/60 s make 5 seconds, many times the 0.3 s smoothing time, so the value
        // has settled by the end. The overshoot check runs on each step because a brief overshoot
        // would not show in the final value.
        for (int i = 0; i < 300; i++)
        {
            x = Mathf.SmoothDamp(x, 10f, ref velocity, 0.3f, Mathf.Infinity, 1f / 60f);
            Assert.True(x <= 10f, $"overshot to {x} at step {i}");
        }
        Assert.Equal(10f, x, 3);
    }

    [Fact]
    public void SmoothDamp_respects_max_speed()
    {
        float x = 0f;
        float velocity = 0f;
        float dt = 1f / 60f;
        for (int i = 0; i < 60; i++)
        {
            float before = x;
            // The target is far away, so without the limit of 5 the motion would be much faster.
            // The check allows 1% for float rounding.
            x = Mathf.SmoothDamp(x, 1000f, ref velocity, 0.1f, 5f, dt);
            Assert.True((x - before) / dt <= 5f * 1.01f, $"moved at {(x - before) / dt} units/s");
        }
    }

    [Fact]
    public void SmoothDamp_without_dt_uses_the_frame_delta()
    {
        // With a frame delta of zero no time passes and the value must not move. The delta is
        // static, so the test puts it back to 0 at the end.
        Time.deltaTime = 0f;
        float velocity = 0f;
        Assert.Equal(0f, Mathf.SmoothDamp(0f, 10f, ref velocity, 0.3f));
        Time.deltaTime = 1f / 60f;
        Assert.True(Mathf.SmoothDamp(0f, 10f, ref velocity, 0.3f) > 0f);
        Time.deltaTime = 0f;
    }

    [Fact]
    public void Vector_SmoothDamp_converges_on_the_target()
    {
        Vector3 p = Vector3.Zero;
        Vector3 velocity = Vector3.Zero;
        var target = new Vector3(3f, -2f, 8f);
        for (int i = 0; i < 600; i++)
            p = Vec3.SmoothDamp(p, target, ref velocity, 0.25f, Mathf.Infinity, 1f / 60f);
        Assert.True(Vec3.Approximately(p, target), $"{p}");
    }

    [Fact]
    public void PerlinNoise_stays_about_zero_to_one_varies_and_repeats()
    {
        float min = float.MaxValue, max = float.MinValue;
        // The 40,000 samples use steps that are not whole numbers, so they fall between lattice
        // points, and the offset of -13 brings in negative coordinates.
        for (int i = 0; i < 200; i++)
        {
            for (int j = 0; j < 200; j++)
            {
                float n = Mathf.PerlinNoise(i * 0.173f - 13f, j * 0.219f + 7f);
                min = MathF.Min(min, n);
                max = MathF.Max(max, n);
            }
        }
        // The lowest sample must be at most 0.3 and the highest at least 0.7, so a constant or
        // nearly flat function fails.
        Assert.InRange(min, 0f, 0.3f);
        Assert.InRange(max, 0.7f, 1f);
        Assert.Equal(Mathf.PerlinNoise(1.3f, 2.7f), Mathf.PerlinNoise(1.3f, 2.7f));
        // Gradient noise is 0.5 on the integer lattice and continuous between.
        Assert.Equal(0.5f, Mathf.PerlinNoise(4f, 9f), 5);
        // A step of 0.0001 may change the noise by less than 0.01, which rules out jumps between
        // neighbouring points.
        Assert.True(MathF.Abs(Mathf.PerlinNoise(1.3f, 2.7f) - Mathf.PerlinNoise(1.3001f, 2.7f)) < 0.01f);
    }

    [Fact]
    public void Degree_radian_constants_have_their_fixed_values()
    {
        Assert.Equal(0.017453292f, Mathf.Deg2Rad);
        Assert.Equal(57.29578f, Mathf.Rad2Deg);
    }
}
