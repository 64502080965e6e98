/*
 * Measures that a busy scene allocates no managed memory per frame once it is warm. The test gives
 * a host 50 characters with animators, rigs, particles and trails, plus a camera brain with two
 * virtual cameras, then repeats one local Frame function: 400 frames to warm up, then 600 inside
 * the allocation window. The closing assertions check that the scene was really working, since an
 * idle one would pass as well.
 */
using Korvath.Engine.Animation;
using Korvath.Engine.Cameras;
using Korvath.Engine.Rendering;
using Korvath.Testing;

namespace Korvath.Engine.Tests.Rendering;

public sealed class FrameAllocationTests
{
    /// <summary>
    /// The animation events reach these methods by name: the controller holds OnStep and OnStepWith
    /// as strings, so renaming one here breaks the link without a compile error. Either event adds
    /// 1, the second through its intParameter.
    /// </summary>
    private sealed class Footsteps : Behaviour
    {
        public int Steps;

        public void OnStep() => Steps++;

        public void OnStepWith(int foot) => Steps += foot;
    }

    private static AnimatorController Controller()
    {
        var c = new AnimatorController("walker");
        c.AddParameter("MappedSpeed", AnimatorControllerParameterType.Float);
        c.AddParameter("Shoot", AnimatorControllerParameterType.Trigger);
        var idle = c.AddState("Idle", 0.5f);
        idle.AddEvent(0.5f, "OnStep");
        idle.AddEvent(new AnimatorStateEvent(0.75f, "OnStepWith") { intParameter = 1 });
        var shoot = c.AddState("Shoot", 0.25f, loop: false);
        // The trigger can interrupt whatever state is playing. Shoot does not loop, and the exit
        // time of 1 below returns it to Idle once it has played through.
        c.AddAnyStateTransition(shoot).AddCondition(AnimatorConditionMode.If, "Shoot").duration = 0.05f;
        c.AddTransition(shoot, idle).WithExitTime(1f);
        return c;
    }

    [Fact]
    public void Animators_rigs_particles_trails_and_the_camera_brain_allocate_nothing_in_steady_frames()
    {
        using var host = EngineHost.Create();
        var controller = Controller();
        var target = new GameObject("target").transform;
        var animators = new List<Animator>();
        for (int i = 0; i < 50; i++)
        {
            var go = Primitives.Create(PrimitiveType.Capsule, "c" + i);
            go.AddComponent<Footsteps>();
            var animator = go.AddComponent<Animator>();
            animator.runtimeAnimatorController = controller;
            animators.Add(animator);
            var arm = new GameObject("arm").transform;
            arm.SetParent(go.transform);
            var rig = go.AddComponent<ProceduralRig>();
            rig.rightArm = arm;
            var aim = new GameObject("aim").AddComponent<AimConstraint>();
            aim.transform.SetParent(go.transform);
            aim.constrainedObject = go.transform;
            aim.sourceObject = target;
            aim.constrainedXAxis = aim.constrainedZAxis = false;
            go.AddComponent<Rig>();
            go.AddComponent<RigBuilder>();
            var fx = new GameObject("fx").AddComponent<ParticleSystem>();
            // At 30 particles a second living 1 s, about 30 are alive at a time. That stays below
            // the cap of 100, so emission and expiry both continue during the measured frames.
            fx.main.maxParticles = 100;
            fx.emission.rateOverTime = 30f;
            fx.main.startLifetime = 1f;
            new GameObject("trail").AddComponent<TrailRenderer>().time = 0.3f;
        }
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>();
        var brain = camera.AddComponent<CameraBrain>();
        var a = new GameObject("vcam a").AddComponent<VirtualCamera>();
        a.Follow = target;
        a.LookAt = target;
        a.Damping = Vector3.One;
        a.AmplitudeGain = 1f;
        var b = new GameObject("vcam b").AddComponent<VirtualCamera>();
        b.Follow = target;
        var impulse = camera.AddComponent<ImpulseSource>();
        int shoot = Animator.StringToHash("Shoot");
        int speed = Animator.StringToHash("MappedSpeed");

        void Frame(int i)
        {
            target.position = new Vector3(MathF.Sin(i * 0.05f) * 5f, 0f, 10f);
            for (int k = 0; k < animators.Count; k++)
            {
                animators[k].SetFloat(speed, (i % 120) / 120f, 0.1f, 1f / 60f);
                // Adding k staggers the shots: each animator fires once in 90 frames, animator 0
                // at frame 90 and animator 1 at frame 89.
                if ((i + k) % 90 == 0)
                    animators[k].SetTrigger(shoot);
            }
            // Falls on frames 400, 600 and 800 of the first window, so priority changes and
            // impulses are part of what is measured.
            if (i % 200 == 0)
            {
                b.Priority = b.Priority == 10 ? 20 : 10;
                impulse.GenerateImpulse(1f);
            }
            host.Step(1f / 60f);
        }

        for (int i = 0; i < 400; i++)
            Frame(i);
        // The window opens after a full collection (AllocationWindow.Settle): what the runtime drops then and the
        // game makes again is counted; a collection inside it is the runtime's work and the window is measured again.
        int frame = 400;
        // The frame number lives outside the lambda, so a repeated measurement goes on with later
        // frames instead of replaying the same ones.
        AllocationWindow.Result steady = AllocationWindow.Measure(() =>
        {
            for (int i = 0; i < 600; i++)
                Frame(frame++);
        });

        Assert.True(steady.Bytes == 0, "600 steady frames: " + steady);
        Assert.True(animators[0].GetComponent<Footsteps>()!.Steps > 10);
        Assert.True(RenderRegistry.particleSystems[0].particleCount > 0);
        Assert.NotNull(brain.ActiveCamera);
    }
}
