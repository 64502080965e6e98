using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using Korvath.Testing;
using Korvath.Tests.game.combat;

namespace Korvath.Tests.game.services.ui;

/// <summary>The "Critical!" burst is laid out when its floaters are made, so the fight's first critical hit allocates nothing.</summary>
public sealed class FloaterCritWarmTests
{
    [Fact]
    public void The_first_critical_burst_of_a_level_allocates_nothing_in_its_first_frames()
    {
        using var run = new Level1Run();
        FloaterTextCreator creator = FloaterTextCreator.Instance!;
        run.Host.StepSeconds(2f);
        Assert.NotNull(creator.CreateCritText(run.Player.transform));
        // The burst's first frames happen once; they are measured after a full collection (AllocationWindow.Settle).
        AllocationWindow.Result burst = AllocationWindow.FramesOnce(run.Host, 3);
        Assert.True(burst.Bytes == 0, "the burst's first 3 frames: " + burst);
    }
}
