/*
 * Checks when a physics world may step on several threads, how many it takes, and that the thread
 * count does not change the trigger callbacks. The first two tests read the rules directly; the
 * others fill a world up to PhysicsWorld.ParallelStepBodies or beyond, so that the threaded step
 * really runs. PhysicsWorkers.Used is read after stepping to confirm the count.
 */
using Korvath.Engine.Physics;

namespace Korvath.Engine.Tests.Physics;

/// <summary>A big physics world steps on the library's workers (contacts in no fixed order) only where a run need not repeat itself.</summary>
public sealed class ParallelPhysicsStepTests
{
    /// <summary>
    /// With no explicit choice the landing mode decides: Lockstep forbids the parallel step,
    /// RealTime allows it. An explicit true or false wins over either mode.
    /// </summary>
    [Theory]
    [InlineData(BackgroundLanding.Lockstep, null, false)]
    [InlineData(BackgroundLanding.RealTime, null, true)]
    [InlineData(BackgroundLanding.Lockstep, true, true)]
    [InlineData(BackgroundLanding.RealTime, false, false)]
    public void A_headless_run_keeps_the_fixed_order_step_unless_told(BackgroundLanding landing, bool? parallel, bool allowed)
    {
        using var host = EngineHost.Create(new EngineOptions { BackgroundLanding = landing, ParallelPhysicsStep = parallel });
        Assert.Equal(allowed, PhysicsWorld.ParallelStepAllowed);
    }

    /// <summary>
    /// Halving rounds down and is then held between 1 and 4: 7 cores give 3, 1 core gives 0 and is
    /// raised to 1, 15 give 7 and are cut to 4.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(7, 3)]
    [InlineData(8, 4)]
    [InlineData(15, 4)]
    [InlineData(64, 4)]
    public void The_threaded_step_takes_half_the_cores_and_at_most_four_threads(int cores, int threads) =>
        Assert.Equal(threads, PhysicsWorkers.Bound(cores));

    [Theory]
    [InlineData(null)]
    [InlineData(2)]
    public void A_big_world_steps_on_the_bounded_pool_unless_the_host_names_a_count(int? asked)
    {
        using var host = EngineHost.Create(new EngineOptions { ParallelPhysicsStep = true, PhysicsWorkerThreads = asked });
        // Exactly as many bodies as the threshold asks for. They stand 3 m apart with radius 0.5
        // and no gravity, so no contacts arise.
        for (int i = 0; i < PhysicsWorld.ParallelStepBodies; i++)
        {
            var go = new GameObject("body" + i);
            go.transform.position = new Vector3(i % 40 * 3f, 10f, i / 40 * 3f);
            go.AddComponent<SphereCollider>().radius = 0.5f;
            go.AddComponent<Rigidbody>().useGravity = false;
        }

        host.StepFrames(2);

        int expected = asked ?? PhysicsWorkers.Bound(Environment.ProcessorCount);
        Assert.Equal(expected, PhysicsWorkers.Used);
        // The library's pool is one instance for the process, so this checks the count that it
        // really took over.
        Assert.Equal(expected, Jitter2.Parallelization.ThreadPool.Instance.ThreadCount);
    }

    /// <summary>
    /// Sways 2.5 m to either side of From. The row's z shifts the phase, so rows reach their pads
    /// at different times. A pad 2.2 m away with radius 0.6 is touched by the 0.3 m capsule from an
    /// offset of 1.3 m.
    /// </summary>
    private sealed class Walker : Behaviour
    {
        public Vector3 From;

        protected internal override void Update() =>
            transform.position = From + new Vector3(MathF.Sin(Time.time * 2f + From.Z) * 2.5f, 0, 0);
    }

    /// <summary>
    /// A big world collects its trigger pairs on the physics workers: the callbacks are the ones, in the order, a
    /// single thread sends. 1,200 kinematic walkers each pass two trigger pads and a pad of a neighbour's.
    /// </summary>
    [Fact]
    public void A_big_world_collects_the_same_trigger_pairs_in_the_same_order_on_one_thread_and_on_several()
    {
        // Builds and runs the same scene from the same seed, differing only in the thread count.
        // The host is disposed on return, so the two worlds never exist together.
        List<string> Run(int threads)
        {
            var log = new List<string>();
            using var host = EngineHost.Create(new EngineOptions { ParallelPhysicsStep = true, PhysicsWorkerThreads = threads, Seed = 3 });
            for (int i = 0; i < PhysicsWorld.ParallelStepBodies + 200; i++)
            {
                var at = new Vector3(i % 40 * 6f, 0, i / 40 * 3f);
                var walker = new GameObject("walker" + i);
                walker.transform.position = at;
                walker.AddComponent<CapsuleCollider>().radius = 0.3f;
                walker.AddComponent<Rigidbody>().isKinematic = true;
                walker.AddComponent<Walker>().From = at;
                // One list for all walkers keeps the order of callbacks between objects, not just
                // within one.
                walker.AddComponent<PhysicsProbe>().Shared = log;
                for (int side = -1; side <= 1; side += 2)
                {
                    var pad = new GameObject($"pad{i}{(side < 0 ? 'L' : 'R')}");
                    pad.transform.position = at + new Vector3(side * 2.2f, 0, 0);
                    var s = pad.AddComponent<SphereCollider>();
                    s.isTrigger = true;
                    s.radius = 0.6f;
                }
            }
            host.StepFrames(90);
            // Without this, both runs could have used one thread and the comparison would prove
            // nothing.
            Assert.Equal(threads, PhysicsWorkers.Used);
            return log;
        }

        var single = Run(1);
        var several = Run(3);
        // Guards against comparing two nearly empty logs: more than two callbacks per walker must
        // have arrived.
        Assert.True(single.Count > 2 * (PhysicsWorld.ParallelStepBodies + 200), $"{single.Count} callbacks");
        Assert.Contains(single, e => e.StartsWith("TriggerExit:", StringComparison.Ordinal));
        Assert.Equal(single, several);
    }
}
