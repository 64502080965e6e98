/*
 * Checks that disposing a host runs the static resets and carries on past one that throws.
 */
namespace Korvath.Engine.Tests.Core;

public sealed class StaticResetTests
{
    private static readonly List<string> Held = [];
    private static int _throwingRuns;

    [StaticReset]
    private static void DropHeld() => Held.Clear();

    /// <summary>
    /// Throws only while Held has entries, so it must run before DropHeld to fail. The counter
    /// rises first and so counts failed runs too.
    /// </summary>
    [StaticReset]
    private static void ABrokenResetRunsFirst()
    {
        _throwingRuns++;
        if (Held.Count > 0)
            throw new InvalidOperationException("reset failed on purpose");
    }

    [Fact]
    public void Disposing_a_host_runs_every_marked_reset_and_a_throwing_one_does_not_stop_the_rest()
    {
        var runsBefore = _throwingRuns;
        // Error logs must not fail this host, whose dispose meets the throwing reset.
        var host = EngineHost.Create(new EngineOptions { FailOnErrorLog = false });
        Held.Add("left over by a test");
        host.Dispose();

        Assert.Empty(Held);
        Assert.Equal(runsBefore + 1, _throwingRuns);

        // The next host starts clean and its own dispose runs the resets again.
        using (EngineHost.Create())
            Assert.Empty(Held);
        Assert.Equal(runsBefore + 2, _throwingRuns);
    }
}
