/*
 * Checks components that copy or chase the position or rotation of another object. Most tests
 * build the target and the follower by hand in a bare engine host, set the target, step one frame
 * and compare the result with the expected movement. The joystick dot is tested in a running level
 * instead, where it is looked up in the scene and driven through simulated stick input.
 */
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;

namespace Korvath.Tests.game.combat;

/// <summary>The small followers: smooth, rotating, two-source, and the joystick dot.</summary>
public sealed class FollowerTests
{
    [Fact]
    public void A_smooth_follower_closes_five_per_second_of_a_still_gap_and_more_behind_a_fast_target()
    {
        using var host = EngineHost.Create();
        var target = new GameObject("Target").transform;
        var follower = new GameObject("Follower").AddComponent<SmoothTargetFollower>();
        follower.target = target;
        target.position = new Vector3(10f, 0f, 0f);
        // The follower's speed depends on how fast its target moves, so the first step lets the
        // target's jump to x = 10 pass. The second step then measures a target at rest, where
        // 5/60, about 8 percent of the gap, should close.
        host.Step();
        float dt = 1f / 60f;
        float gap = 10f - follower.transform.position.X;
        host.Step();
        float closed = gap - (10f - follower.transform.position.X);
        Assert.Equal(gap * 5f * dt, closed, 4);

        // A target moving 10 units a second raises the share to (5 + 10 × 2) × dt.
        float before = follower.transform.position.X;
        // Moving by 10 × dt within one frame equals 10 units a second. The gap is taken after this
        // shift but before the follower moves, and 25/60 of it, about 42 percent, should close in
        // the step.
        target.position = new Vector3(10f + 10f * dt, 0f, 0f);
        gap = target.position.X - before;
        host.Step();
        Assert.Equal(gap * 25f * dt, follower.transform.position.X - before, 3);
    }

    [Fact]
    public void A_rotate_follower_within_a_degree_lets_its_rotator_spin_and_turns_after_a_farther_target()
    {
        using var host = EngineHost.Create();
        var target = new GameObject("Target").transform;
        var go = new GameObject("Follower");
        var rotator = go.AddComponent<SelfRotator>();
        var follower = go.AddComponent<RotateFollower>();
        follower._selfRotator = rotator;
        follower.target = target;
        // Half a degree counts as aligned, so the rotator stays free to spin. The 40 degrees set
        // next are too far off: the rotator must be off while the follower turns, and on again
        // once it has caught up.
        target.rotation = Quat.Euler(0f, 0.5f, 0f);
        host.Step();
        Assert.True(rotator.enabled);

        target.rotation = Quat.Euler(0f, 40f, 0f);
        host.Step();
        Assert.False(rotator.enabled);
        Assert.False(rotator.IsRotatingToLeft);
        host.StepSeconds(1f);
        Assert.True(rotator.enabled);
    }

    [Fact]
    public void A_multi_target_follower_takes_its_height_from_one_and_its_ground_point_from_the_other()
    {
        using var host = EngineHost.Create();
        var y = new GameObject("Y").transform;
        // The 9s here and the -3 in the other source are values that must not be used. Any of them
        // in the result would show that an axis was taken from the wrong source.
        y.position = new Vector3(9f, 4f, 9f);
        var xz = new GameObject("XZ").transform;
        xz.position = new Vector3(1f, -3f, 2f);
        var follower = new GameObject("Follower").AddComponent<MultiTargetFollower>();
        follower.yFollower = y;
        follower.xzFollower = xz;
        host.Step();
        Assert.Equal(new Vector3(1f, 4f, 2f), follower.transform.position);
    }

    [Fact]
    public void The_joystick_dot_hides_while_the_player_stands_and_leads_it_in_the_stick_direction_while_walking()
    {
        using var run = new Level1Run();
        var dot = EngineObject.FindFirstObjectByType<JoyStickDot>()!;
        Assert.False(dot.model!.enabled);
        run.Host.Input.SetJoystick("Movement", 0f, -1f);
        run.Host.StepSeconds(0.5f);
        Assert.True(dot.model.enabled);
        // The dot is measured relative to the player, who has walked on in the meantime. Stick Y
        // maps to world Z, so a stick at (0, -1) puts the dot maxRadius away towards negative Z,
        // within 0.2.
        Vector3 lead = dot.transform.position - run.Player.transform.position;
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -dot.maxRadius), lead) < 0.2f, "lead " + lead);
        run.Host.Input.SetJoystick("Movement", 0f, 0f);
        run.Host.StepFrames(2);
        Assert.False(dot.model.enabled);
    }
}
