using _Game.Scripts.Scripts_Korvath;
using Xunit.Abstractions;

namespace Korvath.Tests.game.combat;

/// <summary>The level's fighters, cameras and range checks allocate nothing per frame once warm.</summary>
public sealed class Level1SteadyStateTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Walking_circles_with_the_camera_following_allocates_nothing(bool warStance)
    {
        using var run = new Level1Run();
        // Far south of the cast: nobody is in range, so nobody shoots (a shot's effect comes from the pools).
        run.Movement.agent!.Warp(new Vector3(0f, 0f, -26f));
        if (warStance)
            run.Player.SetForWar(true);

        long total = 0;
        // The level's one-off start-up work (offer timers, pools filling) is over by 20 s; measure the walk after it.
        for (int frame = 0; frame < 1800; frame++)
        {
            float a = frame * 0.02f;
            run.Host.Input.SetJoystick("Movement", MathF.Cos(a), MathF.Sin(a));
            if (frame < 1200)
            {
                run.Host.Step();
                continue;
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            run.Host.Step();
            long grown = GC.GetAllocatedBytesForCurrentThread() - before;
            if (grown > 0)
                output.WriteLine($"frame {frame}: {grown} B");
            total += grown;
        }
        Assert.True(run.Movement.isMoving);
        Assert.True(run.Player.isAlive);
        Assert.Equal(0, total);
    }
}
