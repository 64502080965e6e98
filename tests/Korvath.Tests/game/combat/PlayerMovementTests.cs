/*
 * Drives the player through simulated keys, touch, gamepad and direct joystick values, then steps
 * the host and compares positions, facing, movement state and camera. Each test owns a fresh
 * Level1Run, and most take a start position first and judge the walk by the difference. Full speed
 * is 5 metres a second, which sets the distances expected below. The last test uses a resting
 * finger, which gives no movement but still holds back a zone.
 */
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using Korvath.Engine.Animation;
using Korvath.Engine.Cameras;
using _Game.Scripts.Scripts_Korvath.Zones;

namespace Korvath.Tests.game.combat;

/// <summary>The player in the first level walks by the movement joystick (keys, mouse drag, gamepad) relative to the camera.</summary>
public sealed class PlayerMovementTests
{
    private const string Stick = "Movement";

    /// <summary>
    /// Drops the height, so the player's walk and the camera's travel are compared on the ground
    /// plane only.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    [Fact]
    public void Held_keys_walk_the_player_south_then_east_and_it_turns_to_face_its_way()
    {
        using var run = new Level1Run();
        Vector3 start = run.Player.transform.position;

        run.Host.Input.KeyDown(KeyCode.S);
        run.Host.StepSeconds(1f);
        run.Host.Input.KeyUp(KeyCode.S);
        // The short wait after the release lets the walk end before the position is read, because
        // the next leg measures from where this one stopped.
        run.Host.StepSeconds(0.3f);
        Vector3 south = run.Player.transform.position - start;
        Assert.True(south.Z < -3f && MathF.Abs(south.X) < 0.3f, "south " + south);
        // Yaw 0 faces +Z, so walking towards -Z should turn the model to 180 degrees, and the
        // later walk towards +X to 90.
        Assert.InRange(run.Movement.Model.eulerAngles.Y, 179f, 181f);

        Vector3 before = run.Player.transform.position;
        run.Host.Input.KeyDown(KeyCode.D);
        run.Host.StepSeconds(1f);
        run.Host.Input.KeyUp(KeyCode.D);
        run.Host.StepSeconds(0.3f);
        Vector3 east = run.Player.transform.position - before;
        Assert.True(east.X > 3f && MathF.Abs(east.Z) < 0.3f, "east " + east);
        Assert.InRange(run.Movement.Model.eulerAngles.Y, 89f, 91f);
    }

    [Fact]
    public void A_mouse_drag_on_the_screen_and_a_gamepad_stick_steer_the_same_joystick()
    {
        using var run = new Level1Run();
        Vector3 start = run.Player.transform.position;
        var press = new Vector2(540f, 700f);
        run.Host.Input.PressTouch(press);
        run.Host.Step();
        // The press is stepped first so that it becomes the drag's origin. The move 200 pixels to
        // the left of it is then read as a stick pushed west.
        run.Host.Input.MoveTouch(press + new Vector2(-200f, 0f));
        run.Host.StepSeconds(1f);
        run.Host.Input.ReleaseTouch();
        run.Host.StepSeconds(0.2f);
        Vector3 west = run.Player.transform.position - start;
        Assert.True(west.X < -3f && MathF.Abs(west.Z) < 0.3f, "drag " + west);
        Assert.True(run.Input.hasFirstTouchedSinceDead);

        Vector3 before = run.Player.transform.position;
        run.Host.Input.SetGamepadStick(new Vector2(1f, 0f));
        run.Host.StepSeconds(0.8f);
        run.Host.Input.SetGamepadStick(Vector2.Zero);
        run.Host.StepSeconds(0.3f);
        Vector3 east = run.Player.transform.position - before;
        Assert.True(east.X > 2.5f && MathF.Abs(east.Z) < 0.3f, "gamepad " + east);
    }

    /// <summary>
    /// The rows cover each branch of the response: 0.05 lies under the 0.1 dead zone and gives no
    /// speed, 0.25 doubles to 0.5 and gives 2.5 metres a second, and 0.6 doubles to 1.2 but is
    /// capped at full speed, the same as 1.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.6f, 1f)]
    [InlineData(1f, 1f)]
    public void The_stick_is_doubled_with_a_ten_percent_dead_zone(float deflection, float shareOfFullSpeed)
    {
        using var run = new Level1Run();
        float fullSpeed = run.Movement.StartSpeed;
        Assert.Equal(5f, fullSpeed);
        run.Host.Input.SetJoystick(Stick, 0f, -deflection);
        // Half a second passes before measuring so that the speed is steady. The distance covered
        // in the next whole second then equals the speed in metres a second.
        run.Host.StepSeconds(0.5f);
        Vector3 before = run.Player.transform.position;
        run.Host.StepSeconds(1f);
        float speed = (run.Player.transform.position - before).Length();
        Assert.InRange(speed, fullSpeed * shareOfFullSpeed - 0.1f, fullSpeed * shareOfFullSpeed + 0.1f);
        Assert.Equal(deflection >= 0.1f, run.Movement.isMoving);
    }

    [Fact]
    public void Easing_the_stick_into_the_dead_zone_stops_the_player_and_reports_it_once()
    {
        using var run = new Level1Run();
        var states = new List<bool>();
        Action<bool> record = states.Add;
        // The event is static and outlives this run, so the handler is removed in the finally
        // block even when an assertion fails. Keeping the delegate in a variable makes both calls
        // use the same one.
        PlayerMovement.OnPlayerMovementStateChange += record;
        try
        {
            run.Host.Input.SetJoystick(Stick, 0.6f, 0f);
            run.Host.StepSeconds(0.5f);
            Assert.Equal([true], states);

            // The stick is eased to 0.05 rather than released, so the stop has to come from the
            // dead zone. One step must be enough: the position taken after it may not change
            // during the following second.
            run.Host.Input.SetJoystick(Stick, 0.05f, 0f);
            run.Host.Step();
            Vector3 stopped = run.Player.transform.position;
            run.Host.StepSeconds(1f);

            Assert.Equal([true, false], states);
            Assert.Equal(stopped, run.Player.transform.position);
            Assert.True(run.Movement.inputInDeadZone);
            Assert.Equal(Vector3.Zero, run.Movement.LastRotatedInput);
        }
        finally
        {
            PlayerMovement.OnPlayerMovementStateChange -= record;
        }
    }

    [Fact]
    public void The_camera_follows_the_walking_player_and_the_body_runs_at_full_deflection()
    {
        using var run = new Level1Run();
        Camera camera = Camera.main!;
        Vector3 cameraStart = camera.transform.position;
        Vector3 start = run.Player.transform.position;
        var rig = run.Movement.Model.GetComponent<ProceduralRig>()!;
        Assert.Equal(ProceduralPose.Idle, rig.currentPose);

        // A stick of (0.7, 0.7) is about 0.99 long, so the player runs diagonally at full speed.
        // Two seconds of that is close to 10 metres, above the 8 asked for below.
        run.Host.Input.SetJoystick(Stick, 0.7f, 0.7f);
        run.Host.StepSeconds(0.5f);
        Assert.Equal(ProceduralPose.Run, rig.currentPose);
        run.Host.StepSeconds(1.5f);
        run.Host.Input.SetJoystick(Stick, 0f, 0f);
        // The wait gives the camera time to catch up, since its travel must match the player's to
        // within 0.6 metres.
        run.Host.StepSeconds(2f);

        Vector3 walked = Flat(run.Player.transform.position - start);
        Vector3 followed = Flat(camera.transform.position - cameraStart);
        Assert.True(walked.Length() > 8f, "walked " + walked);
        Assert.True(Vector3.Distance(walked, followed) < 0.6f, "walked " + walked + " camera " + followed);
        Assert.Equal(ProceduralPose.Idle, rig.currentPose);
    }

    [Fact]
    public void Turning_the_camera_follower_turns_the_stick_with_it()
    {
        using var run = new Level1Run();
        // A quarter turn of yaw carries the stick's forward direction from +Z to +X, so pushing it
        // up must walk the player east.
        run.Cameras.RotateCameraInstantly(new Vector3(0f, 90f, 0f));
        Vector3 start = run.Player.transform.position;
        run.Host.Input.SetJoystick(Stick, 0f, 1f);
        run.Host.StepSeconds(0.6f);
        Vector3 walked = run.Player.transform.position - start;
        Assert.True(walked.X > 2f && MathF.Abs(walked.Z) < 0.2f, "walked " + walked);
    }

    [Fact]
    public void A_finger_resting_on_the_stick_keeps_zones_from_filling_until_it_lets_go()
    {
        using var run = new Level1Run();
        var go = new GameObject("Zone");
        // The zone stays inactive until its fields are set and the finger is down, so it cannot
        // start filling before the press.
        go.SetActive(false);
        go.transform.position = run.Player.transform.position;
        var zone = go.AddComponent<Zone>();
        zone.zoneRadius = 1.2f;
        zone.zoneCompleteDuration = 0.5f;
        zone.interactableLayers = LayerMask.GetMask("Player");
        int interacted = 0;
        zone.onZoneInteracted.AddListener(() => interacted++);
        var press = new Vector2(540f, 700f);
        run.Host.Input.PressTouch(press);
        run.Host.Step();
        go.SetActive(true);

        // One second is twice the fill duration, so a zone that ignored the finger would have
        // completed by now. The 0.8 seconds after the release cover one fill of 0.5 but not a
        // second one.
        run.Host.StepSeconds(1f);
        Assert.False(run.Movement.isMoving);
        Assert.Equal(0f, zone.FillAmount, 3);
        Assert.Equal(0, interacted);

        run.Host.Input.ReleaseTouch();
        run.Host.StepSeconds(0.8f);
        Assert.Equal(1, interacted);
    }
}
