/*
 * Checks the stamp that protects a pooled element from late returns: OnGet issues it, and
 * TryReturn succeeds only while the element is out under that same stamp. A stale or repeated
 * return gets false and leaves the state alone.
 */
using Korvath.Engine.Pooling;

namespace Korvath.Engine.Tests.Pooling;

public class PoolGenerationTests
{
    [Fact]
    public void A_delayed_return_with_the_current_stamp_is_accepted_once()
    {
        var generation = new PoolGeneration();
        int stamp = generation.OnGet();
        Assert.True(generation.TryReturn(stamp));
        Assert.False(generation.IsOut);
        Assert.False(generation.TryReturn(stamp));
    }

    [Fact]
    public void A_delayed_return_does_nothing_if_the_element_came_back_and_went_out_again()
    {
        var generation = new PoolGeneration();
        int first = generation.OnGet();
        generation.OnReturn();
        int second = generation.OnGet();
        Assert.NotEqual(first, second);
        Assert.False(generation.TryReturn(first));
        Assert.True(generation.IsOut);
        Assert.True(generation.TryReturn(second));
    }
}
