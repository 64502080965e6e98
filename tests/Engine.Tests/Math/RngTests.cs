/*
 * Checks the shared static generator Rng and the separate RngStream: repeatable sequences, which
 * range ends are included, and the shape of the geometric samples. Most tests seed first, because
 * draws advance shared state and a fixed seed makes a statistical check give the same answer on
 * each run. Range tests collect the distinct values drawn and compare their count with the size of
 * the range.
 */
using System.Numerics;

namespace Korvath.Engine.Tests.Math;

public class RngTests
{
    [Fact]
    public void Same_seed_gives_the_same_sequence()
    {
        Rng.InitState(42);
        var first = new float[20];
        for (int i = 0; i < first.Length; i++)
            first[i] = Rng.value;
        // ResetForHost has to restart the very sequence that InitState gives for the same seed.
        Rng.ResetForHost(42);
        for (int i = 0; i < first.Length; i++)
            Assert.Equal(first[i], Rng.value);
        Rng.InitState(43);
        Assert.NotEqual(first[0], Rng.value);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Int_range_is_min_inclusive_max_exclusive(int min, int max)
    {
        Rng.InitState(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = Rng.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // The subtraction is done in long because the full int range would overflow and wrap to
        // -1, which would wrongly pass this test for a small range. For small ranges, 2000 draws
        // are plenty to hit each value, so -2 to 2 must show exactly 4.
        if ((long)max - min <= 4)
            Assert.Equal((int)((long)max - min), seen.Count);
    }

    [Fact]
    public void Int_range_with_equal_ends_returns_min()
    {
        for (int i = 0; i < 10; i++)
            Assert.Equal(4, Rng.Range(4, 4));
    }

    [Fact]
    public void Int_range_with_max_below_min_covers_max_exclusive_to_min_inclusive()
    {
        Rng.InitState(11);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            // With the ends reversed the first argument is still included and the second still
            // left out, so the possible values are 3, 4 and 5.
            int v = Rng.Range(5, 2);
            Assert.InRange(v, 3, 5);
            seen.Add(v);
        }
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void Float_range_includes_both_ends_and_works_reversed()
    {
        Rng.InitState(3);
        bool sawMin = false, sawMax = false;
        float lowest = float.MaxValue, highest = float.MinValue;
        // 23-bit resolution: each end comes up about once in 8 million draws; the bound keeps it quick.
        for (int i = 0; i < 80_000_000 && !(sawMin && sawMax); i++)
        {
            float v = Rng.Range(2f, 3f);
            lowest = MathF.Min(lowest, v);
            highest = MathF.Max(highest, v);
            sawMin |= v == 2f;
            sawMax |= v == 3f;
        }
        Assert.True(sawMin && sawMax, $"lowest {lowest}, highest {highest}");
        Assert.InRange(lowest, 2f, 3f);
        Assert.InRange(highest, 2f, 3f);
        // Reversed float ends must work as well, with results anywhere from -1 to 3.
        for (int i = 0; i < 1000; i++)
            Assert.InRange(Rng.Range(3f, -1f), -1f, 3f);
        Assert.Equal(1.5f, Rng.Range(1.5f, 1.5f));
    }

    [Fact]
    public void Value_stays_within_zero_and_one()
    {
        Rng.InitState(5);
        for (int i = 0; i < 10000; i++)
            Assert.InRange(Rng.value, 0f, 1f);
    }

    [Fact]
    public void Sphere_and_circle_samples_lie_where_promised()
    {
        Rng.InitState(9);
        for (int i = 0; i < 2000; i++)
        {
            Assert.True(Rng.insideUnitSphere.LengthSquared() <= 1f);
            Assert.True(Rng.insideUnitCircle.LengthSquared() <= 1f);
            Assert.Equal(1f, Rng.onUnitSphere.Length(), 4);
            // A rotation is a quaternion, and it must have length 1 to rotate without scaling.
            Assert.Equal(1f, Rng.rotation.Length(), 4);
        }
    }

    [Fact]
    public void OnUnitSphere_covers_every_octant()
    {
        Rng.InitState(13);
        var octants = new HashSet<int>();
        for (int i = 0; i < 500; i++)
        {
            Vector3 p = Rng.onUnitSphere;
            // Each axis contributes one bit when positive, so (+, -, +) gives 1 + 4 = 5. The eight
            // octants map to 0 through 7, and the set must end up with all of them.
            octants.Add((p.X > 0 ? 1 : 0) | (p.Y > 0 ? 2 : 0) | (p.Z > 0 ? 4 : 0));
        }
        Assert.Equal(8, octants.Count);
    }

    [Fact]
    public void A_stream_of_its_own_repeats_the_shared_sequence_without_touching_it()
    {
        Rng.InitState(42);
        var shared = new float[8];
        for (int i = 0; i < shared.Length; i++)
            shared[i] = Rng.value;

        // Seeding again rewinds the shared generator, so both sources start from the same point.
        // Drawing from them in turn would put the shared values out of step if they used common
        // state.
        Rng.InitState(42);
        var stream = new RngStream(42);
        for (int i = 0; i < shared.Length; i++)
        {
            Assert.Equal(shared[i], stream.NextFloat());
            // Drawing from the stream left the shared generator where it was.
            Assert.Equal(shared[i], Rng.value);
        }

        var doubles = new RngStream(7);
        for (int i = 0; i < 1000; i++)
            Assert.InRange(doubles.NextDouble(), 0.0, 0.9999999999);
        // A default stream was never given a seed. It must still advance, so two draws in a row
        // have to differ.
        var unseeded = default(RngStream);
        Assert.NotEqual(unseeded.NextUInt(), unseeded.NextUInt());
    }
}
