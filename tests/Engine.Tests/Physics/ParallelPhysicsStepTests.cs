using Korvath.Engine.Physics;

namespace Korvath.Engine.Tests.Physics;

/// <summary>A big physics world steps on the library's workers (contacts in no fixed order) only where a run need not repeat itself.</summary>
public sealed class ParallelPhysicsStepTests
{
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
        Assert.Equal(expected, Jitter2.Parallelization.ThreadPool.Instance.ThreadCount);
    }
}
