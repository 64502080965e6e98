/*
 * Checks ProceduralRig, which picks a pose from the animator's state name and swings limb
 * transforms in code. One test calls the static name classifier directly; the other steps a host
 * with a rig and an animator on the same object and reads the leg's rotation.
 */
using Korvath.Engine.Animation;

namespace Korvath.Engine.Tests.Animation;

public sealed class ProceduralRigTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.Create();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("Idle", ProceduralPose.Idle)]
    [InlineData("RunForward", ProceduralPose.Run)]
    [InlineData("Locomotion", ProceduralPose.Walk)]
    [InlineData("MeleeAttack", ProceduralPose.Attack)]
    [InlineData("DualShoot", ProceduralPose.Shoot)]
    [InlineData("Climbing", ProceduralPose.Climb)]
    [InlineData("Falling", ProceduralPose.Fall)]
    [InlineData("Death", ProceduralPose.Dead)]
    public void State_names_pick_the_pose_family(string state, ProceduralPose pose) =>
        Assert.Equal(pose, ProceduralRig.Classify(state));

    /// <summary>
    /// The state is named Idle throughout, so the pose must come from MappedSpeed: 1 gives Run and
    /// 0 gives Idle.
    /// </summary>
    [Fact]
    public void An_idle_state_with_speed_swings_the_legs_and_returns_to_rest_when_still()
    {
        var c = new AnimatorController();
        c.AddParameter("MappedSpeed", AnimatorControllerParameterType.Float);
        c.AddState("Idle", 1f);
        var go = new GameObject("hero");
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = c;
        var leg = new GameObject("leg").transform;
        leg.SetParent(go.transform);
        var rig = go.AddComponent<ProceduralRig>();
        rig.leftLeg = leg;

        animator.SetFloat("MappedSpeed", 1f);
        _host.StepSeconds(0.25f); // a quarter cycle: the swing is at its widest

        Assert.Equal(ProceduralPose.Run, rig.currentPose);
        // Measured as an angle from identity, so the check holds whichever way the leg swings.
        Assert.InRange(Quat.Angle(Quaternion.Identity, leg.localRotation), 40f, 46f);

        animator.SetFloat("MappedSpeed", 0f);
        // A single step must bring the leg back to rest; a gradual return would fail the check
        // below.
        _host.Step();
        Assert.Equal(ProceduralPose.Idle, rig.currentPose);
        Assert.Equal(0f, Quat.Angle(Quaternion.Identity, leg.localRotation), 2);
    }
}
