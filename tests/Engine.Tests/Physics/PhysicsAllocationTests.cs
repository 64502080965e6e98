using System.Numerics;
using Korvath.Engine.Physics;

namespace Korvath.Engine.Tests.Physics;

public sealed class PhysicsAllocationTests
{
    private sealed class Roamer : Behaviour
    {
        public float Speed;

        // Straight on for the whole run: every few frames the collider enters ground it never touched before.
        protected internal override void Update() => transform.position += new Vector3(Speed * Time.deltaTime, 0f, 0f);
    }

    [Fact]
    public void Colliders_roaming_into_fresh_ground_allocate_nothing_in_steady_frames()
    {
        using var host = PhysicsTestWorld.Create();
        var sensor = new GameObject("sensor").AddComponent<SphereCollider>();
        sensor.isTrigger = true;
        for (int i = 0; i < 20; i++)
        {
            // One speed for all: the formation keeps its shape, so only fresh ground is new.
            var rb = PhysicsTestWorld.Body(new Vector3(0f, 0f, i * 5f), kinematic: true, name: "roamer" + i);
            rb.gameObject.AddComponent<SphereCollider>().isTrigger = true;
            rb.gameObject.AddComponent<Roamer>().Speed = 40f;
        }
        host.StepFrames(120);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(600);
        long grown = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, grown);
    }

    [Fact]
    public void Queries_follow_a_collider_across_the_ground_and_see_newcomers_in_the_cells_it_left()
    {
        using var host = PhysicsTestWorld.Create();
        var go = new GameObject("roamer");
        go.AddComponent<SphereCollider>();
        go.AddComponent<Roamer>().Speed = 60f;

        host.StepFrames(600);
        var newcomer = new GameObject("newcomer").AddComponent<BoxCollider>();

        Assert.True(go.transform.position.X > 500f);
        Assert.Equal([go.GetComponent<SphereCollider>()!], Korvath.Engine.Physics.Physics.OverlapSphere(go.transform.position, 0.1f));
        Assert.Equal([newcomer], Korvath.Engine.Physics.Physics.OverlapSphere(Vector3.Zero, 0.1f));
    }
}
