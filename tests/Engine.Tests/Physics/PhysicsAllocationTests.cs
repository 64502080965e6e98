using System.Numerics;
using Korvath.Engine.Physics;
using Korvath.Testing;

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

        // The window opens after a full collection (AllocationWindow.Settle): what the runtime drops then and the
        // game makes again is counted; a collection inside it is the runtime's work and the window is measured again.
        AllocationWindow.Result steady = AllocationWindow.Frames(host, 600);

        Assert.True(steady.Bytes == 0, "600 frames of roaming: " + steady);
    }

    private sealed class Shot : Behaviour
    {
        public Rigidbody Body = null!;
        public Vector3 From, Velocity;
        public int Hits;

        public void Fire()
        {
            transform.position = From;
            Body.velocity = Velocity;
        }

        protected internal override void Update()
        {
            if (transform.position.Z > 30f)
                Fire();
        }

        // Back to the start on every hit, as pooled bullets do: contacts, and the islands they join, come and go.
        protected internal override void OnCollisionEnter(Collision collision)
        {
            Hits++;
            Fire();
        }
    }

    [Fact]
    public void Swept_shots_hitting_kinematic_characters_allocate_nothing_in_steady_frames()
    {
        using var host = PhysicsTestWorld.Create();
        var shots = new List<Shot>();
        for (int i = 0; i < 24; i++)
        {
            var target = PhysicsTestWorld.Body(new Vector3(i * 2f, 0f, 10f + (i % 3)), kinematic: true, name: "character" + i);
            target.gameObject.AddComponent<CapsuleCollider>();
            var rb = PhysicsTestWorld.Body(new Vector3(i * 2f, 0f, 0f), name: "shot" + i);
            rb.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
            rb.gameObject.AddComponent<SphereCollider>().radius = 0.1f;
            var shot = rb.gameObject.AddComponent<Shot>();
            shot.Body = rb;
            shot.From = rb.transform.position;
            // Every fourth shot aims at its neighbour, so a character is now and then touched by two at once.
            float speed = 20f + i;
            shot.Velocity = i % 4 == 0 ? Vector3.Normalize(new Vector3(2f, 0f, 10f + (i + 1) % 3)) * speed : new Vector3(0f, 0f, speed);
            shot.Fire();
            shots.Add(shot);
        }
        host.StepFrames(300);

        AllocationWindow.Result steady = AllocationWindow.Frames(host, 900);

        Assert.True(steady.Bytes == 0, "900 frames of shots: " + steady);
        Assert.All(shots, s => Assert.True(s.Hits > 10, $"{s.name} hit {s.Hits} times"));
    }

    [Fact]
    public void The_first_hit_of_a_swept_shot_on_a_kinematic_capsule_costs_the_solver_no_more_than_in_a_later_world()
    {
        // Whatever the solver makes for the process at its first such hit (rather than for the world, which a new
        // world pays again) is made when the world is made: the first world's first hit costs what a later one's does.
        long first = FirstHitSolverBytes();
        long later = FirstHitSolverBytes();

        Assert.True(first <= later, "first world's first hit " + first + " B, a later world's " + later + " B");
    }

    private static long FirstHitSolverBytes()
    {
        using var host = PhysicsTestWorld.Create();
        var target = PhysicsTestWorld.Body(new Vector3(0f, 0f, 12f), kinematic: true, name: "character");
        target.gameObject.AddComponent<CapsuleCollider>();
        var rb = PhysicsTestWorld.Body(Vector3.Zero, name: "shot");
        rb.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        rb.gameObject.AddComponent<SphereCollider>().radius = 0.1f;
        var shot = rb.gameObject.AddComponent<Shot>();
        shot.Body = rb;
        shot.From = new Vector3(0f, 0f, -40f);
        shot.Velocity = new Vector3(0f, 0f, 60f);
        shot.Fire();
        // Flying, not touching yet: what a step without contacts makes is made.
        host.StepPhysics(20);
        Assert.Equal(0, shot.Hits);

        long before = PhysicsWorld.SolverBytes;
        PhysicsSystem.CountAllocations = true;
        try
        {
            host.StepPhysics(30);
        }
        finally
        {
            PhysicsSystem.CountAllocations = false;
        }
        Assert.True(shot.Hits > 0, "the shot never hit");
        return PhysicsWorld.SolverBytes - before;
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
