/*
 * Feeds sample lists to FrameStats and checks the median, count and last value it reports, first
 * for empty, odd, even and outlier inputs, then for a buffer that has overflowed.
 */
using Korvath.Engine.Desktop;

namespace Korvath.Engine.Desktop.Tests;

public class FrameStatsTests
{
    [Theory]
    [InlineData(new double[] { }, 0.0)]
    [InlineData(new double[] { 5 }, 5.0)]
    [InlineData(new double[] { 9, 1, 5 }, 5.0)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 2.5)]
    [InlineData(new double[] { 10, 10, 100, 10 }, 10.0)]
    public void Median_is_the_middle_sample(double[] samples, double median)
    {
        var stats = new FrameStats();
        foreach (var s in samples)
            stats.Add(s);
        Assert.Equal(median, stats.MedianMs(), 6);
        Assert.Equal(samples.Length, stats.Count);
    }

    [Fact]
    public void A_full_buffer_keeps_the_latest_samples()
    {
        var stats = new FrameStats(capacity: 3);
        foreach (var s in new double[] { 100, 100, 100, 1, 2, 3 })
            stats.Add(s);
        Assert.Equal(3, stats.Count);
        // Only 1, 2 and 3 are left, so the median is 2; one surviving 100 would make it 3.
        Assert.Equal(2.0, stats.MedianMs());
        Assert.Equal(3.0, stats.LastMs);
    }
}
