/*
 * Steps a small rigged character and checks how AimConstraint turns its body towards a target.
 * Character builds the scene, each test sets axes, weights or poses, and the result is read from
 * the body's transform after a host step. Together the tests require each frame to blend from the
 * animated pose and not from the previous frame's result.
 */
using Korvath.Engine.Animation;

namespace Korvath.Engine.Tests.Animation;

public sealed class AimConstraintTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.Create();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Body and target are left at different heights: the body stays at the origin, so facing the
    /// target takes a 90° turn to the right plus an upward tilt. The builder is added last, when
    /// the rig and its constraint already hang below the root.
    /// </summary>
    private static (RigBuilder Builder, Rig Rig, AimConstraint Aim, Transform Body, Transform Target) Character()
    {
        var root = new GameObject("character");
        var body = new GameObject("body").transform;
        body.SetParent(root.transform);
        var rigObject = new GameObject("rig");
        rigObject.transform.SetParent(root.transform);
        var target = new GameObject("target").transform;
        target.position = new Vector3(10f, 5f, 0f); // to the right and above

        var rig = rigObject.AddComponent<Rig>();
        var aim = new GameObject("aim").AddComponent<AimConstraint>();
        aim.transform.SetParent(rigObject.transform);
        aim.constrainedObject = body;
        aim.sourceObject = target;
        var builder = root.AddComponent<RigBuilder>();
        return (builder, rig, aim, body, target);
    }

    [Fact]
    public void A_yaw_only_constraint_turns_the_body_about_the_vertical_axis_only()
    {
        var (_, _, aim, body, _) = Character();
        // With only the vertical axis left free, the target's height is ignored and forward ends
        // on plain right.
        aim.constrainedXAxis = false;
        aim.constrainedZAxis = false;

        _host.Step();

        Assert.True(Vec3.Approximately(Vec3.right, body.forward), $"forward {body.forward}");
    }

    [Fact]
    public void A_full_constraint_points_forward_at_the_source()
    {
        var (_, _, _, body, target) = Character();

        _host.Step();

        // The direction is (10, 5, 0) scaled to length one, about (0.894, 0.447, 0).
        Assert.True(Vec3.Approximately(Vector3.Normalize(target.position - body.position), body.forward), $"forward {body.forward}");
    }

    [Fact]
    public void Rig_weight_times_constraint_weight_blends_from_the_animated_pose_without_accumulating()
    {
        var (_, rig, aim, body, _) = Character();
        aim.constrainedXAxis = false;
        aim.constrainedZAxis = false;
        rig.weight = 0.5f;
        aim.weight = 1f;

        // A single frame could not tell the two behaviours apart: blending from the previous
        // result would give 45°, then 67.5°, then 78.75°.
        _host.StepFrames(5);

        // Half-way between forward (0°) and right (90°), every frame, not creeping towards 90°.
        Assert.Equal(45f, body.eulerAngles.Y, 2);

        // At zero weight the body must return to its unturned pose, not stay at the last 45°.
        rig.weight = 0f;
        _host.Step();
        Assert.Equal(0f, Quat.Angle(Quaternion.Identity, body.localRotation), 2);
    }

    [Fact]
    public void Animated_poses_written_between_frames_become_the_new_base()
    {
        var (_, rig, aim, body, _) = Character();
        aim.constrainedXAxis = false;
        aim.constrainedZAxis = false;
        rig.weight = 0.5f;
        _host.Step();

        // Overwrites the 45° that the constraint left behind. The next step must take -30° as its
        // base; still using the old base of 0° would give 45° again.
        body.localRotation = Quat.Euler(0f, -30f, 0f); // the animation poses the body turned left
        _host.Step();

        Assert.Equal(30f, body.eulerAngles.Y, 2); // half-way from -30° to +90°
    }

    [Fact]
    public void Disabling_the_rig_builder_puts_the_animated_pose_back()
    {
        var (builder, _, _, body, _) = Character();
        _host.Step();
        // Makes sure the constraint did turn the body, otherwise the final check would pass
        // without anything being restored.
        Assert.NotEqual(0f, Quat.Angle(Quaternion.Identity, body.localRotation));

        builder.enabled = false;
        _host.Step();

        Assert.Equal(0f, Quat.Angle(Quaternion.Identity, body.localRotation), 2);
    }
}
