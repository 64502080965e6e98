/*
 * Exercises the camera director in the first level by asking for shots, cuts, zooms, turns and
 * shakes, then comparing what CameraManager requested with what the brain and the real camera show
 * after stepping. Looks are queued and report back through a blend callback and a done callback.
 * Timed checks sit just before and just after the expected moment, leaving room for frame
 * rounding. Changes with no step before their check must take effect within the call.
 */
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using Korvath.Engine.Cameras;

namespace Korvath.Tests.game.combat;

/// <summary>The camera director in the first level: look shots and their queue, cuts, zoom, the corridor turn, the shake.</summary>
public sealed class CameraDirectorTests
{
    /// <summary>
    /// Looked up on each use, so it belongs to the level now running and not to one from an earlier
    /// test.
    /// </summary>
    private static CameraBrain Brain => Camera.main!.GetComponent<CameraBrain>()!;

    [Fact]
    public void Three_looks_asked_in_one_frame_play_in_order_each_once_with_the_joystick_off_throughout()
    {
        using var run = new Level1Run();
        var log = new List<string>();
        var targets = new[] { "A", "B", "C" };
        foreach (string name in targets)
        {
            var target = new GameObject(name).transform;
            // The letters become x positions: A gives -1, B gives 0 and C gives 1.
            target.position = new Vector3(name[0] - 'A' - 1f, 0f, 10f);
            // No step runs between the requests, so B and C arrive while A is still in hand and
            // have to wait in the queue.
            run.Cameras.LookTarget(target, 0.5f, 0.3f, false, 1f, () => log.Add(name + " blend"), () => log.Add(name + " done"), true);
        }
        Assert.True(run.Cameras.IsCameraLooking);

        var stickWhilePlaying = new List<bool>();
        bool ok = run.Host.RunUntil(() =>
        {
            // The stick is sampled inside the condition to catch a brief return between two looks.
            // Sampling stops at the last callback, after which the stick is rightly on again.
            if (!log.Contains("C done"))
                stickWhilePlaying.Add(run.Input.joystick!.enabled);
            return log.Contains("C done");
        }, 60 * 8);

        Assert.True(ok);
        Assert.Equal(["A blend", "A done", "B blend", "B done", "C blend", "C done"], log);
        Assert.DoesNotContain(true, stickWhilePlaying);
        Assert.True(run.Input.joystick!.enabled);
        Assert.False(run.Cameras.IsCameraLooking);
        Assert.Equal(0, run.Cameras.QueuedLooks);
        // Two more seconds would bring out a repeated callback; the count must stay at three looks
        // times two.
        run.Host.StepSeconds(2f);
        Assert.Equal(6, log.Count);
        Assert.Same(run.Cameras.mainVCamera, Brain.ActiveCamera);
    }

    [Fact]
    public void A_look_films_its_target_with_a_spare_camera_and_without_the_blend_back_it_completes_at_the_end_of_the_hold()
    {
        using var run = new Level1Run();
        var target = new GameObject("Sight").transform;
        target.position = new Vector3(-6f, 0f, 12f);
        float blendDone = -1f, done = -1f;
        float start = Time.unscaledTime;
        // The hold is 1 s and the blend 0.5 s, so the blend callback is due at 0.5 s and, with no
        // blend back, the done callback at 0.5 + 1 = 1.5 s.
        run.Cameras.LookTarget(target, 1f, 0.5f, false, 1f, () => blendDone = Time.unscaledTime - start, () => done = Time.unscaledTime - start, false);
        run.Host.StepSeconds(0.6f);
        Assert.NotSame(run.Cameras.mainVCamera, Brain.ActiveCamera);
        // The spare camera follows a helper object carrying a TargetFollower, not the sight
        // itself.
        Assert.Same(target, Brain.ActiveCamera!.Follow!.GetComponent<TargetFollower>()!.target);
        run.Host.StepSeconds(1.2f);
        Assert.InRange(blendDone, 0.49f, 0.56f);
        Assert.InRange(done, 1.49f, 1.56f);
    }

    [Fact]
    public void An_instant_switch_cuts_and_the_two_second_default_blend_is_back_a_tenth_later()
    {
        using var run = new Level1Run();
        VirtualCamera death = run.Cameras.deathCamera!;
        run.Cameras.ActivateCameraInstantly(death, true);
        // The cut works by setting the brain's default blend to zero, which would affect other
        // switches too, so it must be put back soon after.
        Assert.Equal(0f, Brain.DefaultBlend.Time);
        run.Host.Step();
        Assert.Same(death, Brain.ActiveCamera);
        Assert.False(Brain.IsBlending);
        Assert.Equal(death.State.Position, Camera.main!.transform.position);
        run.Host.StepSeconds(0.12f);
        Assert.Equal(CameraManager.DefaultBlendDuration, Brain.DefaultBlend.Time);

        // With the default restored, leaving the same camera blends again.
        run.Cameras.ActivateCamera(death, false);
        run.Host.Step();
        Assert.True(Brain.IsBlending);
    }

    [Fact]
    public void Zoom_asks_once_per_state_and_a_reversal_tweens_back_from_where_it_is()
    {
        using var run = new Level1Run();
        CameraZoomer zoomer = run.Cameras.cameraZoomer!;
        CameraTransposer transposer = zoomer.GetComponent<CameraTransposer>()!;
        Assert.True(zoomer.hasZoomed);
        Assert.Equal(zoomer.zoomedVec, transposer.followOffset);

        zoomer.Zoom(false);
        run.Host.StepSeconds(zoomer.cameraZoomDuration * 0.5f);
        Vector3 halfway = transposer.followOffset;
        // Repeating the current state must not restart the tween, so one frame later the offset
        // has moved only slightly from halfway.
        zoomer.Zoom(false);
        run.Host.Step();
        Assert.True(Vector3.Distance(halfway, transposer.followOffset) < 0.5f);
        zoomer.Zoom(true);
        run.Host.Step();
        // After the reversal the camera may not go on towards the unzoomed end or jump to it; 0.01
        // allows for rounding.
        Assert.True(Vector3.Distance(transposer.followOffset, zoomer.unZoomedVec) > Vector3.Distance(halfway, zoomer.unZoomedVec) - 0.01f);
        run.Host.StepSeconds(zoomer.cameraZoomDuration + 0.1f);
        Assert.Equal(zoomer.zoomedVec, transposer.followOffset);

        // The instant zoom must also update the remembered state. If it did not, the Zoom(true)
        // below would pass for a repeat and nothing would move.
        zoomer.ZoomInstantly(false);
        Assert.Equal(zoomer.unZoomedVec, transposer.followOffset);
        zoomer.Zoom(true);
        run.Host.Step();
        Assert.NotEqual(zoomer.unZoomedVec, transposer.followOffset);
    }

    [Fact]
    public void Walking_the_corridor_turns_the_camera_from_the_back_arrow_to_the_front_arrow_and_the_control_ends_past_it()
    {
        using var run = new Level1Run();
        var rotator = EngineObject.FindFirstObjectByType<CameraRotator>()!;
        Transform player = run.Player.transform;
        var yaws = new List<float>();
        // About 140 positions 0.1 m apart, one frame each, like a steady walk.
        for (float x = 7f; x <= 21f; x += 0.1f)
        {
            player.position = new Vector3(x, 0f, -3f);
            run.Host.Step();
            yaws.Add(run.Cameras.GetCurrentRotation() is var q ? Quat.ToEuler(q).Y : 0f);
        }
        Assert.True(rotator.IsControlling);
        run.Host.StepSeconds(1f);
        float end = Quat.ToEuler(run.Cameras.GetCurrentRotation()).Y;
        Assert.InRange(end, 88f, 90.5f);
        // The yaw may never turn back and never jump: a 90 degree turn over some 140 steps
        // averages well under one degree a step, far below the limit of 5.
        for (int i = 1; i < yaws.Count; i++)
            Assert.True(yaws[i] >= yaws[i - 1] - 0.01f && yaws[i] - yaws[i - 1] < 5f, "step " + i);
        // The middle sample is taken near x = 14, halfway along, where about half the turn should
        // be done.
        Assert.InRange(yaws[yaws.Count / 2], 30f, 60f);

        // One corridor length beyond the front arrow the rotator lets go; the camera stays where it was.
        for (float x = 21f; x <= 32f && rotator.IsControlling; x += 0.25f)
        {
            player.position = new Vector3(x, 0f, -3f);
            run.Host.Step();
            Assert.True(rotator.IsControlling);
        }
        // Control still held at 32 m in the loop above, so the release falls between there and
        // 32.5 m.
        player.position = new Vector3(32.5f, 0f, -3f);
        run.Host.StepFrames(2);
        Assert.False(rotator.IsControlling);
        Assert.InRange(Quat.ToEuler(run.Cameras.GetCurrentRotation()).Y, 88f, 90.5f);
    }

    [Fact]
    public void A_respawn_puts_the_camera_back_unturned_and_the_lookers_turn_half_a_second_later()
    {
        using var run = new Level1Run();
        run.Cameras.RotateCameraInstantly(new Vector3(0f, 70f, 0f));
        int rotations = 0;
        Action count = () => rotations++;
        // This event is static as well, so the counter is removed in the finally block even when
        // an assertion fails.
        CameraManager.OnCameraRotate += count;
        try
        {
            run.Player.HandleTeleport();
            // The camera is unturned within the teleport call, but the event follows later: none
            // at 0.45 s, exactly one at 0.55 s.
            Assert.True(Quat.Approximately(Quaternion.Identity, run.Cameras.GetCurrentRotation()));
            run.Host.StepSeconds(0.45f);
            Assert.Equal(0, rotations);
            run.Host.StepSeconds(0.1f);
            Assert.Equal(1, rotations);
        }
        finally
        {
            CameraManager.OnCameraRotate -= count;
        }
    }

    [Fact]
    public void The_shake_animation_shakes_the_real_camera_for_half_a_second()
    {
        using var run = new Level1Run();
        var shake = EngineObject.FindFirstObjectByType<CameraShake>()!;
        run.Host.StepSeconds(0.5f);
        float largest = 0f;
        shake.ShakeCamera();
        for (int i = 0; i < 20; i++)
        {
            run.Host.Step();
            // The brain's state is the pose without the shake, so the distance to the real camera
            // is the shake alone. The largest value is kept because the offset may be near zero on
            // any single frame.
            largest = MathF.Max(largest, Vector3.Distance(Camera.main!.transform.position, Brain.CurrentState.Position));
        }
        Assert.True(largest > 0.05f, "shake " + largest);
        // By now the half second is over, and the camera must be back on the brain's pose with no
        // offset left behind.
        run.Host.StepSeconds(0.6f);
        Assert.True(Vector3.Distance(Camera.main!.transform.position, Brain.CurrentState.Position) < 1e-4f);
    }
}
