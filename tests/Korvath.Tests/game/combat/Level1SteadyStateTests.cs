using _Game.Scripts.Scripts_Korvath;
using Korvath.Testing;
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

        void Steer(int frame)
        {
            float a = frame * 0.02f;
            run.Host.Input.SetJoystick("Movement", MathF.Cos(a), MathF.Sin(a));
        }
        // The level's one-off start-up work (offer timers, pools filling) is over by 20 s; measure the walk after it.
        for (int frame = 0; frame < 1200; frame++)
        {
            Steer(frame);
            run.Host.Step();
        }
        // The window opens after a full collection (AllocationWindow.Settle): what the runtime drops then and the
        // game makes again is counted; a collection inside it is the runtime's work and the window is measured again.
        AllocationWindow.Result walking = AllocationWindow.Frames(run.Host, 600, i => Steer(1200 + i));
        output.WriteLine("600 frames walking: " + walking);
        Assert.True(run.Movement.isMoving);
        Assert.True(run.Player.isAlive);
        Assert.True(walking.Bytes == 0, "600 frames walking circles: " + walking);
    }
}
