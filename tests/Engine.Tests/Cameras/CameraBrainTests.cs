/*
 * Checks how CameraBrain picks a live VirtualCamera and moves the real camera to it, by a cut or a
 * blend. Tests build a brain and some shots, step once so that the first shot goes live, then
 * change a priority, a target or an impulse and step again. The brain reacts during a step, so a
 * change made between steps shows on the next one. Blend checks rely on the default blend of two
 * seconds unless a test sets another.
 */
using Korvath.Engine.Cameras;

namespace Korvath.Engine.Tests.Cameras;

public sealed class CameraBrainTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.Create();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The Camera is added before the brain, on the same object, because the brain drives that
    /// camera's lens and transform.
    /// </summary>
    private static CameraBrain MakeBrain()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.AddComponent<Camera>();
        return go.AddComponent<CameraBrain>();
    }

    /// <summary>
    /// The default priority is 10, so shots made without one tie with each other, and a test raises
    /// or lowers a value to force a switch.
    /// </summary>
    private static VirtualCamera Shot(string name, Vector3 position, int priority = 10, float fov = 60f)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var vcam = go.AddComponent<VirtualCamera>();
        vcam.Priority = priority;
        vcam.FieldOfView = fov;
        return vcam;
    }

    [Fact]
    public void The_highest_priority_shot_is_live_and_ties_go_to_the_most_recently_activated()
    {
        var brain = MakeBrain();
        var a = Shot("a", Vector3.Zero, 10);
        var b = Shot("b", Vector3.One, 10);
        _host.Step();
        Assert.Same(b, brain.ActiveCamera);

        // Switching the object off and on makes a the latest to be activated, which wins the tie
        // at priority 10. Below, a priority of 11 beats that recency, and disabling b hands
        // control back to a.
        a.gameObject.SetActive(false);
        a.gameObject.SetActive(true);
        _host.Step();
        Assert.Same(a, brain.ActiveCamera);

        b.Priority = 11;
        _host.Step();
        Assert.Same(b, brain.ActiveCamera);

        b.enabled = false;
        _host.Step();
        Assert.Same(a, brain.ActiveCamera);
    }

    [Fact]
    public void A_switch_blends_position_and_lens_over_the_default_blend_time()
    {
        var brain = MakeBrain();
        var cam = brain.GetComponent<Camera>()!;
        var a = Shot("a", new Vector3(0f, 0f, 0f), 10, fov: 60f);
        var b = Shot("b", new Vector3(10f, 0f, 0f), 5, fov: 40f);
        _host.Step();
        // The first shot is taken at once, with no blend from the camera's starting pose.
        Assert.Equal(Vector3.Zero, brain.transform.position);
        Assert.False(brain.IsBlending);

        b.Priority = 20;
        _host.Step(); // switch frame: still showing a
        Assert.True(brain.IsBlending);
        _host.StepSeconds(1f);
        Assert.True(brain.IsBlending);
        Assert.InRange(brain.transform.position.X, 4f, 6f); // ease in-out is half-way at half time
        Assert.InRange(cam.fieldOfView, 45f, 55f);

        // Together with the earlier second this makes 1.95 s, just inside the two-second blend;
        // the next 0.1 s takes it past the end, where position and lens must match b exactly.
        _host.StepSeconds(0.95f);
        Assert.True(brain.IsBlending);
        _host.StepSeconds(0.1f);
        Assert.False(brain.IsBlending);
        Assert.Equal(new Vector3(10f, 0f, 0f), brain.transform.position);
        Assert.Equal(40f, cam.fieldOfView);
    }

    [Fact]
    public void The_blend_time_is_taken_at_the_moment_of_the_switch_and_zero_cuts()
    {
        var brain = MakeBrain();
        var a = Shot("a", Vector3.Zero, 10);
        var b = Shot("b", new Vector3(10f, 0f, 0f), 5);
        _host.Step();

        brain.DefaultBlend.Time = 0.5f;
        b.Priority = 20;
        _host.Step();
        brain.DefaultBlend.Time = 5f; // changing it mid-blend does not stretch the running blend
        _host.StepSeconds(0.55f);
        Assert.False(brain.IsBlending);

        brain.DefaultBlend.Time = 0f;
        // Dropping b below a's 10 forces a switch back. With a blend time of 0, the same step must
        // already show a's position.
        b.Priority = 0;
        _host.Step();
        Assert.False(brain.IsBlending);
        Assert.Equal(Vector3.Zero, brain.transform.position);
        Assert.Same(a, brain.ActiveCamera);
    }

    [Fact]
    public void A_switch_during_a_blend_starts_from_the_pose_shown_at_that_moment()
    {
        var brain = MakeBrain();
        Shot("a", Vector3.Zero, 10);
        var b = Shot("b", new Vector3(10f, 0f, 0f), 5);
        // Placed exactly where b is, so the pose right after the switch depends on the start of
        // the new blend and not on its goal.
        var c = Shot("c", new Vector3(10f, 0f, 0f), 5);
        _host.Step();
        b.Priority = 20;
        _host.Step();
        _host.StepSeconds(1f);
        var midway = brain.transform.position;

        c.Priority = 30;
        _host.Step();

        // A blend restarted from b's own pose would jump from about x = 5 to x = 10 here.
        Assert.True(Vec3.Approximately(midway, brain.transform.position), $"{midway} vs {brain.transform.position}");
        Assert.True(brain.IsBlending);
        Assert.Same(c, brain.ActiveCamera);
    }

    [Fact]
    public void Blends_run_on_unscaled_time_when_ignoring_time_scale()
    {
        var brain = MakeBrain();
        brain.IgnoreTimeScale = true;
        Shot("a", Vector3.Zero, 10);
        var b = Shot("b", new Vector3(10f, 0f, 0f), 5);
        _host.Step();

        Time.timeScale = 0f;
        b.Priority = 20;
        // Covers the switch and the whole two-second blend while scaled time stands still; a blend
        // on scaled time would not have moved.
        _host.StepSeconds(2.1f);

        Assert.False(brain.IsBlending);
        Assert.Equal(new Vector3(10f, 0f, 0f), brain.transform.position);
    }

    [Fact]
    public void A_virtual_camera_follows_at_its_offset_inside_its_confiner_and_looks_at_its_target()
    {
        var brain = MakeBrain();
        var player = new GameObject("player").transform;
        var vcam = Shot("follow", Vector3.Zero);
        vcam.Follow = player;
        vcam.LookAt = player;
        vcam.FollowOffset = new Vector3(0f, 10f, -10f);
        _host.Step();
        Assert.Equal(new Vector3(0f, 10f, -10f), brain.transform.position);
        // The target is 10 below and 10 ahead of the camera, so the view direction is 45 degrees
        // downwards.
        Assert.True(Vec3.Approximately(Vector3.Normalize(new Vector3(0f, -1f, 1f)), brain.transform.forward));

        player.position = new Vector3(100f, 0f, 0f);
        var box = new GameObject("confiner").AddComponent<Korvath.Engine.Physics.BoxCollider>();
        box.isTrigger = true;
        // The box reaches 10 to each side in x and 20 in y and z. The wanted position is (100, 10,
        // -10), so x is held at 10 while y and z already fit.
        box.size = new Vector3(20f, 40f, 40f);
        vcam.Confiner = box;
        _host.Step();
        Assert.Equal(new Vector3(10f, 10f, -10f), brain.transform.position);
        Assert.Equal(vcam.transform.position, brain.transform.position);
    }

    [Fact]
    public void Damping_lags_behind_the_target_and_catches_up()
    {
        var brain = MakeBrain();
        var player = new GameObject("player").transform;
        var vcam = Shot("follow", Vector3.Zero);
        vcam.Follow = player;
        vcam.FollowOffset = Vector3.Zero;
        // Damping is set per axis: x lags behind, while y with a damping of 0 must reach 5
        // exactly.
        vcam.Damping = new Vector3(0.5f, 0f, 0f);
        _host.Step();

        player.position = new Vector3(10f, 5f, 0f);
        _host.StepSeconds(0.5f);
        Assert.InRange(brain.transform.position.X, 5f, 7.5f);
        Assert.Equal(5f, brain.transform.position.Y);
        _host.StepSeconds(5f);
        Assert.Equal(10f, brain.transform.position.X, 2);
    }

    [Fact]
    public void An_impulse_shakes_the_camera_and_settles_after_half_a_second()
    {
        var brain = MakeBrain();
        Shot("a", Vector3.Zero);
        var source = new GameObject("feedback").AddComponent<ImpulseSource>();
        _host.Step();

        source.GenerateImpulse(2f);
        float maxOffset = 0f;
        for (int i = 0; i < 20; i++)
        {
            _host.Step();
            // The shot stands at the origin, so the camera's distance from it is the shake itself.
            // Taking the largest of 20 frames avoids relying on any one moment of the swing.
            maxOffset = MathF.Max(maxOffset, brain.transform.position.Length());
        }
        Assert.InRange(maxOffset, 0.1f, 0.5f); // 0.25 per unit of force, damped
        // About 0.63 s have passed since the impulse, so the shake is over and must leave exactly
        // no offset behind.
        _host.StepSeconds(0.3f);
        Assert.Equal(Vector3.Zero, brain.transform.position);
    }

    [Fact]
    public void A_target_group_sits_at_the_weighted_centre_of_its_members()
    {
        MakeBrain();
        var group = new GameObject("group").AddComponent<TargetGroup>();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        a.position = new Vector3(0f, 0f, 0f);
        b.position = new Vector3(9f, 0f, 0f);
        group.AddMember(a, 2f, 1f);
        group.AddMember(b, 1f, 1f);
        var vcam = Shot("group cam", Vector3.Zero);
        vcam.Follow = group.transform;
        vcam.FollowOffset = new Vector3(0f, 0f, -5f);

        _host.Step();

        // The centre is (0 * 2 + 9 * 1) / 3 = 3. The camera's position is correct after the same
        // step, so the group has to move before the shot that follows it.
        Assert.Equal(new Vector3(3f, 0f, 0f), group.transform.position);
        Assert.Equal(new Vector3(3f, 0f, -5f), vcam.transform.position);
        // Taken from the member that reaches furthest: b is 6 from the centre and has a radius of
        // 1, giving 7, while a reaches 3 + 1 = 4.
        Assert.Equal(7f, group.Radius, 3);
        // A member whose target is null is left out along with its weight, so the centre falls
        // back to a at the origin.
        group.Targets[1].target = null;
        _host.Step();
        Assert.Equal(Vector3.Zero, group.transform.position);
    }
}
