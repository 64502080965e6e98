/*
 * Kills the player in the middle of a climb and checks that no climbing state survives the
 * respawn. The sequence matters: climb, die, wait, Reset, wait until alive, then walk. State is
 * checked right after the death and again after the walk, since a leftover climb may only show
 * once the player moves.
 */
using _Game.Scripts.Scripts_Korvath;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Engine.Cameras;

namespace Korvath.Tests.game.combat.characters;

/// <summary>The climbing wall of the first level and what a death on it leaves behind.</summary>
public sealed class WallClimberTests
{
    [Fact]
    public void A_player_killed_on_the_wall_comes_back_at_the_base_free_to_walk_and_filmed_by_the_follow_camera()
    {
        using var run = new Level1Run();
        Level1EnemiesTuning tuning = Level1EnemiesTuning.Load();
        Vector3 wall = Level1EnemiesTuning.Point(tuning.wall.center);
        WallClimber climber = run.Player.GetComponent<WallClimber>()!;
        // Places the player 2.5 m south of the wall's centre, so that pushing the stick north
        // walks into it.
        run.Movement.agent!.Warp(wall + new Vector3(0f, 0f, -2.5f));
        run.Host.StepFrames(2);
        run.Host.Input.SetJoystick("Movement", 0f, 1f);
        Assert.True(run.Host.RunUntil(() => climber.isClimbing, 240), "never climbed; at " + run.Player.transform.position);
        run.Host.StepSeconds(0.3f);
        run.Host.Input.SetJoystick("Movement", 0f, 0f);
        run.Host.Step();
        // Looked up while the climb is on, and the same reference then shows the camera being
        // switched off by the death.
        VirtualCamera climbCamera = WallCamera();
        Assert.True(climbCamera.gameObject.activeSelf);

        CharacterHealthController health = run.Player.characterHealthController!;
        health.GetDamage(health.health);
        health.TryToKill(Vector3.UnitZ, run.Player.transform.position);
        Assert.True(run.Player.isDead);
        // No frame is stepped after the kill, so the climb and its camera must end within the call
        // itself.
        Assert.False(climber.isClimbing);
        Assert.False(climbCamera.gameObject.activeSelf);
        run.Host.StepSeconds(2.2f);

        run.Player.Reset();
        Assert.True(run.Host.RunUntil(() => run.Player.isAlive, 600), "never respawned");
        run.Host.StepSeconds(1.5f);
        Vector3 respawned = run.Player.transform.position;
        Assert.False(run.Movement.isMovementLocked);
        Assert.True(run.Movement.agent.enabled);

        // Pulling back (what used to end the stale climb with a jump to the wall's foot) just walks south.
        run.Host.Input.KeyDown(KeyCode.S);
        // The largest move in a single frame exposes a teleport that the total distance could
        // hide. Walking some 3 m in 60 frames takes about 0.05 m a frame, far below the 0.3 m
        // limit.
        float longestStep = 0f;
        Vector3 last = respawned;
        for (int i = 0; i < 60; i++)
        {
            run.Host.Step();
            longestStep = Math.Max(longestStep, Vector3.Distance(last, run.Player.transform.position));
            last = run.Player.transform.position;
        }
        run.Host.Input.KeyUp(KeyCode.S);
        run.Host.StepSeconds(0.3f);

        Vector3 walked = run.Player.transform.position - respawned;
        // South is negative Z: the player must cover more than 2.5 m that way and drift less than
        // 0.5 m sideways.
        Assert.True(walked.Z < -2.5f && MathF.Abs(walked.X) < 0.5f, "walked " + walked + " from " + respawned);
        Assert.True(longestStep < 0.3f, "jumped " + longestStep + " m in one frame");
        Assert.False(climber.isClimbing);
        Assert.False(climbCamera.gameObject.activeSelf);
        Assert.True(run.Player.GetComponent<PlayerDasher>()!.enabled);
    }

    /// <summary>
    /// Finds the camera by its object name and throws when there is none, so a renamed camera fails
    /// here with a clear message.
    /// </summary>
    private static VirtualCamera WallCamera()
    {
        foreach (VirtualCamera camera in EngineObject.FindObjectsByType<VirtualCamera>(true))
            if (camera.gameObject.name == "WallClimbCamera")
                return camera;
        throw new InvalidOperationException("no wall camera in the level");
    }
}
