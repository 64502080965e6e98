namespace Korvath.Engine.Tests.Physics;

/// <summary>A big physics world steps on the library's workers (contacts in no fixed order) only where a run need not repeat itself.</summary>
public sealed class ParallelPhysicsStepTests
{
    [Theory]
    [InlineData(BackgroundLanding.Lockstep, null, false)]
    [InlineData(BackgroundLanding.RealTime, null, true)]
    [InlineData(BackgroundLanding.Lockstep, true, true)]
    [InlineData(BackgroundLanding.RealTime, false, false)]
    public void A_headless_run_keeps_the_fixed_order_step_unless_told(BackgroundLanding landing, bool? parallel, bool allowed)
    {
        using var host = EngineHost.Create(new EngineOptions { BackgroundLanding = landing, ParallelPhysicsStep = parallel });
        Assert.Equal(allowed, Korvath.Engine.Physics.PhysicsWorld.ParallelStepAllowed);
    }
}
