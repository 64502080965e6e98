/*
 * Checks that a physics world prepared on a worker thread is used up by the first host that steps,
 * and that it simulates exactly like one made during the step. WorldPrepared tells whether a world
 * is waiting; it is shared between hosts, so each test leaves it false.
 */
using System.Numerics;
using Korvath.Engine.Physics;

namespace Korvath.Engine.Tests.Physics;

/// <summary>The start-up makes the physics world on a worker before any host exists; the first step takes it.</summary>
public sealed class PreparedWorldTests
{
    [Fact]
    public void A_world_made_ahead_on_a_worker_is_taken_by_the_first_step_and_plays_as_one_made_then()
    {
        var madeAtTheStep = DropAndCollide(prepareAhead: false);
        var madeAhead = DropAndCollide(prepareAhead: true);

        Assert.Equal(madeAtTheStep, madeAhead);
        // Equal results would also come from two worlds where nothing moved, so this checks that
        // the low body left its start at y = 4.
        Assert.True(madeAhead[0].Y < 4f, "the falling body did not fall");
    }

    [Fact]
    public void Preparing_again_while_a_world_waits_keeps_one_and_the_next_host_takes_it()
    {
        OnAWorker(EngineHost.PrepareEngineSystems);
        OnAWorker(PhysicsWorld.PrepareWorld);
        Assert.True(PhysicsWorld.WorldPrepared);

        using (var host = PhysicsTestWorld.Create())
        {
            PhysicsTestWorld.Body(Vector3.Zero, gravity: true);
            host.StepPhysics();
            // One step clears the flag although preparation ran twice, so the second call did not
            // queue another world.
            Assert.False(PhysicsWorld.WorldPrepared);
        }
        using (var next = PhysicsTestWorld.Create())
        {
            next.StepPhysics();
            Assert.False(PhysicsWorld.WorldPrepared);
        }
    }

    private static void OnAWorker(Action work)
    {
        var worker = new Thread(() => work());
        worker.Start();
        // Waiting here means preparation has finished before the caller checks the flag or creates
        // a host.
        worker.Join();
    }

    // Two bodies fall onto a floor, one onto the other: the positions after a second of steps.
    private static Vector3[] DropAndCollide(bool prepareAhead)
    {
        if (prepareAhead)
        {
            OnAWorker(EngineHost.PrepareEngineSystems);
            Assert.True(PhysicsWorld.WorldPrepared);
        }
        using var host = PhysicsTestWorld.Create();
        PhysicsTestWorld.Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), name: "floor");
        var low = PhysicsTestWorld.Body(new Vector3(0, 4, 0), gravity: true, name: "low");
        low.gameObject.AddComponent<SphereCollider>().radius = 0.5f;
        var high = PhysicsTestWorld.Body(new Vector3(0.2f, 6, 0), gravity: true, name: "high");
        high.gameObject.AddComponent<SphereCollider>().radius = 0.5f;
        // Fifty steps make one second, enough for the low sphere to fall 3.5 m onto the floor,
        // which takes about 0.85 s.
        host.StepPhysics(50);
        Assert.False(PhysicsWorld.WorldPrepared);
        return [low.transform.position, high.transform.position];
    }
}
