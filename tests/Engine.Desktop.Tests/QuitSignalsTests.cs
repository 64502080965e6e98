/*
 * Calls OnSignal by hand on one listener: the first call returns true and sets Requested, the
 * second returns false and leaves it set.
 */
using Korvath.Engine.Desktop;

namespace Korvath.Engine.Desktop.Tests;

public sealed class QuitSignalsTests
{
    [Fact]
    public void The_first_signal_asks_for_an_orderly_quit_and_a_second_is_left_to_end_the_process()
    {
        using var signals = QuitSignals.Listen();
        Assert.False(signals.Requested);

        Assert.True(signals.OnSignal());
        Assert.True(signals.Requested);
        Assert.False(signals.OnSignal());
        Assert.True(signals.Requested);
    }
}
