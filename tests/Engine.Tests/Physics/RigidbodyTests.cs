/*
 * Checks how rigid bodies respond to forces, drag, gravity, constraints, direct transform changes
 * and kinematic moves, and how colliders are assigned to bodies. Each test creates a host, sets up
 * bodies through PhysicsTestWorld, steps the simulation and then compares velocities, positions or
 * the events a PhysicsProbe recorded. Bodies start without gravity unless a test turns it on, so
 * the motion seen comes from what the test applies.
 */
using System.Numerics;
using Korvath.Engine.Physics;

namespace Korvath.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    /// <summary>
    /// In order, the rows expect 0.1, 0.2, 5, 10 and 12. Only Force and Impulse divide by mass, and
    /// only Force and Acceleration scale with the step. The literal 0.02 must stay equal to
    /// PhysicsTestWorld.Step.
    /// </summary>
    public static TheoryData<ForceMode, float, float, float> ForceModes => new()
    {
        // mode, applied x, mass, expected velocity change x after one 0.02 s step
        { ForceMode.Force, 10f, 2f, 10f * 0.02f / 2f },
        { ForceMode.Acceleration, 10f, 2f, 10f * 0.02f },
        { ForceMode.Impulse, 10f, 2f, 10f / 2f },
        { ForceMode.VelocityChange, 10f, 2f, 10f },
        { ForceMode.Force, 300f, 0.5f, 300f * 0.02f / 0.5f },
    };

    [Theory]
    [MemberData(nameof(ForceModes))]
    public void AddForce_changes_velocity_by_the_mode_table_once(ForceMode mode, float force, float mass, float expected)
    {
        using var host = PhysicsTestWorld.Create();
        var rb = PhysicsTestWorld.Body(Vector3.Zero);
        rb.mass = mass;
        rb.AddForce(new Vector3(force, 0, 0), mode);
        host.StepPhysics();
        Assert.Equal(expected, rb.velocity.X, 3);
        host.StepPhysics(3);
        Assert.Equal(expected, rb.velocity.X, 3); // forces clear after the step
    }

    [Fact]
    public void Kinematic_body_ignores_forces()
    {
        using var host = PhysicsTestWorld.Create();
        var rb = PhysicsTestWorld.Body(Vector3.Zero, kinematic: true);
        rb.AddForce(new Vector3(100, 0, 0), ForceMode.Impulse);
        host.StepPhysics(2);
        Assert.Equal(Vector3.Zero, rb.velocity);
        Assert.Equal(Vector3.Zero, rb.transform.position);
    }

    public static TheoryData<string> ResolidOverlaps => new() { "kinematic", "static" };

    /// <summary>
    /// Kinematic bodies never push static or kinematic ones, so the physics keeps such pairs out of its broadphase;
    /// a body made dynamic must find the shapes it already overlaps at once, not only after it moves.
    /// </summary>
    [Theory]
    [MemberData(nameof(ResolidOverlaps))]
    public void Kinematic_body_made_dynamic_collides_with_what_it_already_overlaps(string other)
    {
        using var host = PhysicsTestWorld.Create();
        var rb = PhysicsTestWorld.Body(Vector3.Zero, kinematic: true, name: "mover");
        // Two spheres of radius 0.5 with centres 0.6 apart overlap by 0.4 from the start, so no
        // movement is needed to bring them together.
        rb.gameObject.AddComponent<SphereCollider>().radius = 0.5f;
        var probe = rb.gameObject.AddComponent<PhysicsProbe>();
        if (other == "kinematic")
            PhysicsTestWorld.Body(new Vector3(0.6f, 0, 0), kinematic: true, name: "other").gameObject.AddComponent<SphereCollider>().radius = 0.5f;
        else
            PhysicsTestWorld.Sphere(new Vector3(0.6f, 0, 0), name: "other");
        host.StepPhysics(5);
        // Five steps of overlap raise no event while the mover is kinematic, so the event found
        // later must come from the switch to dynamic.
        Assert.Empty(probe.Events);

        rb.isKinematic = false;
        host.StepPhysics(3);

        Assert.Contains("CollisionEnter:mover>other", probe.Events);
        // The other shape sits at x = 0.6, so being pushed out of it means moving towards negative
        // x.
        Assert.True(rb.transform.position.X < 0f, $"pushed away from the overlap, at {rb.transform.position}");
    }

    [Fact]
    public void Zero_drag_keeps_velocity_and_drag_scales_it_per_step()
    {
        using var host = PhysicsTestWorld.Create();
        var free = PhysicsTestWorld.Body(Vector3.Zero);
        free.velocity = new Vector3(5, 0, 0);
        var dragged = PhysicsTestWorld.Body(new Vector3(0, 0, 50));
        dragged.drag = 1f;
        dragged.velocity = new Vector3(5, 0, 0);
        host.StepPhysics();
        // Drag divides the velocity by 1 + drag * step, here 5 / 1.02, or about 4.902 after one
        // step.
        Assert.Equal(5f / (1f + 0.02f), dragged.velocity.X, 3);
        host.StepPhysics(99);
        Assert.Equal(5f, free.velocity.X, 4);
        // One step plus 99 makes 100, or 2 seconds, so the body covers 5 * 2 = 10 m when no speed
        // is lost.
        Assert.Equal(5f * 100 * 0.02f, free.transform.position.X, 2);
    }

    [Fact]
    public void Gravity_accelerates_a_falling_body_and_writes_the_transform()
    {
        using var host = PhysicsTestWorld.Create();
        var rb = PhysicsTestWorld.Body(new Vector3(0, 10, 0), gravity: true);
        host.StepPhysics(50);
        Assert.Equal(-9.81f, rb.velocity.Y, 1);
        Assert.True(rb.transform.position.Y < 6f);
    }

    [Fact]
    public void Transform_moved_by_other_code_is_adopted_by_the_body()
    {
        using var host = PhysicsTestWorld.Create();
        var rb = PhysicsTestWorld.Body(Vector3.Zero);
        host.StepPhysics();
        // Written after the body already has a simulated pose, so the next step must read the
        // transform in and not overwrite it with the old pose.
        rb.transform.position = new Vector3(7, 1, 2);
        host.StepPhysics();
        Assert.Equal(new Vector3(7, 1, 2), rb.transform.position);
        Assert.Equal(new Vector3(7, 1, 2), rb.position);
    }

    [Fact]
    public void MovePosition_moves_a_kinematic_body_in_the_next_step_and_pushes_a_dynamic_one()
    {
        using var host = PhysicsTestWorld.Create();
        var mover = PhysicsTestWorld.Body(Vector3.Zero, kinematic: true);
        mover.gameObject.AddComponent<BoxCollider>();
        var pushed = PhysicsTestWorld.Body(new Vector3(1.2f, 0, 0));
        pushed.gameObject.AddComponent<BoxCollider>();
        mover.MovePosition(new Vector3(0.1f, 0, 0));
        // MovePosition only stores a target; the transform stays put until the next step carries
        // it out.
        Assert.Equal(Vector3.Zero, mover.transform.position);
        host.StepPhysics();
        Assert.Equal(0.1f, mover.transform.position.X, 4);
        for (int i = 2; i <= 20; i++)
        {
            mover.MovePosition(new Vector3(0.1f * i, 0, 0));
            host.StepPhysics();
        }
        // The mover ends at x = 2 with its front face at 2.5. A body that had not been pushed
        // would still be at 1.2.
        Assert.True(pushed.transform.position.X > 2.5f, $"pushed body at {pushed.transform.position.X}");
    }

    public static TheoryData<string> KinematicSetups => new() { "plain", "frozen axes", "asleep" };

    [Theory]
    [MemberData(nameof(KinematicSetups))]
    public void Kinematic_body_ends_each_step_exactly_on_its_MovePosition_and_MoveRotation_targets(string setup)
    {
        using var host = PhysicsTestWorld.Create();
        var rb = PhysicsTestWorld.Body(Vector3.Zero, kinematic: true);
        rb.gameObject.AddComponent<BoxCollider>();
        // The frozen axes are ones the targets below use, x and rotation about Y, so the test
        // shows that constraints do not hold back explicit kinematic moves.
        if (setup == "frozen axes")
            rb.constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotationY;
        host.StepPhysics();
        // Sleeping comes after a first step, so the moves below must also take effect on a body
        // that is already simulated and at rest.
        if (setup == "asleep")
            rb.Sleep();
        for (int i = 1; i <= 30; i++)
        {
            var target = new Vector3(0.05f * i, 0.01f * i, -0.03f * i);
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f * i);
            rb.MovePosition(target);
            rb.MoveRotation(turn);
            host.StepPhysics();
            Assert.Equal(target, rb.transform.position);
            Assert.Equal(target, rb.position);
            // A quaternion and its negative are the same rotation, so the absolute dot product is
            // compared with 1 instead of the components.
            Assert.True(MathF.Abs(Quaternion.Dot(turn, rb.transform.rotation)) > 0.99999f, $"{setup} step {i}: {rb.transform.rotation}");
            Assert.True(MathF.Abs(Quaternion.Dot(turn, rb.rotation)) > 0.99999f, $"{setup} step {i}: body {rb.rotation}");
        }
    }

    [Fact]
    public void Kinematic_body_following_its_transform_sweeps_pushes_and_reports_its_velocity()
    {
        using var host = PhysicsTestWorld.Create();
        var mover = PhysicsTestWorld.Body(Vector3.Zero, kinematic: true, name: "mover");
        mover.gameObject.AddComponent<BoxCollider>();
        var pushed = PhysicsTestWorld.Body(new Vector3(1.2f, 0, 0), name: "pushed");
        pushed.gameObject.AddComponent<BoxCollider>();
        var probe = pushed.gameObject.AddComponent<PhysicsProbe>();
        host.StepPhysics();
        for (int i = 1; i <= 20; i++)
        {
            // Here the transform is written directly, without MovePosition. Steps of 0.1 m must
            // still count as motion at 0.1 / 0.02 = 5 m/s, so that the other body is pushed and
            // not merely overlapped.
            mover.transform.position = new Vector3(0.1f * i, 0, 0);
            host.StepPhysics();
            Assert.Equal(new Vector3(0.1f * i, 0, 0), mover.position);
        }
        Assert.Equal(0.1f / PhysicsTestWorld.Step, mover.velocity.X, 2);
        Assert.True(pushed.transform.position.X > 2.5f, $"pushed body at {pushed.transform.position.X}");
        Assert.Contains("CollisionEnter:pushed>mover", probe.Events);
        // Velocity comes from the movement in the latest step, so one step without a new position
        // brings it back to exactly zero.
        host.StepPhysics();
        Assert.Equal(Vector3.Zero, mover.velocity); // no move this step
    }

    [Fact]
    public void Kinematic_transform_jump_is_a_teleport_that_does_not_sweep_through_bodies_in_between()
    {
        using var host = PhysicsTestWorld.Create();
        var mover = PhysicsTestWorld.Body(Vector3.Zero, kinematic: true, name: "mover");
        mover.gameObject.AddComponent<BoxCollider>();
        var bystander = PhysicsTestWorld.Body(new Vector3(5f, 0, 0), name: "bystander");
        bystander.gameObject.AddComponent<BoxCollider>();
        var probe = bystander.gameObject.AddComponent<PhysicsProbe>();
        host.StepPhysics();
        // The 10 m jump crosses the bystander at x = 5. Taken as motion it would mean 500 m/s and
        // a collision, so the checks expect zero velocity, an unmoved bystander and no events.
        mover.transform.position = new Vector3(10f, 0, 0);
        host.StepPhysics(3);
        Assert.Equal(new Vector3(10f, 0, 0), mover.position);
        Assert.Equal(new Vector3(10f, 0, 0), mover.transform.position);
        Assert.Equal(Vector3.Zero, mover.velocity);
        Assert.Equal(5f, bystander.transform.position.X, 4);
        Assert.Empty(probe.Events);
    }

    [Fact]
    public void Bodies_pooled_off_and_on_keep_simulating_and_parents_still_write_before_children()
    {
        using var host = PhysicsTestWorld.Create();
        var pool = new List<Rigidbody>();
        for (int i = 0; i < 12; i++)
        {
            var rb = PhysicsTestWorld.Body(new Vector3(i * 3f, 0, 0), name: "pooled" + i);
            rb.velocity = new Vector3(0, 0, 1f);
            pool.Add(rb);
        }
        var parent = PhysicsTestWorld.Body(new Vector3(0, 10, 20), gravity: true, name: "parent");
        var child = PhysicsTestWorld.Body(new Vector3(2, 10, 20), gravity: true, name: "child");
        // Passing true keeps the child's world position. Both bodies fall on their own, so writing
        // the parent's transform after the child's would shift the child away from its body pose.
        child.transform.SetParent(parent.transform, true);
        host.StepPhysics();
        for (int round = 0; round < 3; round++)
        {
            // Switches off the even bodies in rounds 0 and 2 and the odd ones in round 1, so half
            // the pool misses a step each time while the rest keep moving.
            for (int i = round % 2; i < pool.Count; i += 2)
                pool[i].gameObject.SetActive(false);
            parent.gameObject.SetActive(false); // back in after its child: the next step sorts it first again
            parent.gameObject.SetActive(true);
            host.StepPhysics();
            for (int i = 0; i < pool.Count; i++)
                pool[i].gameObject.SetActive(true);
            host.StepPhysics();
        }
        for (int i = 0; i < pool.Count; i++)
        {
            // At 1 m/s a body gains 0.02 m per active step. The even ones are active for 5 of the
            // 7 steps and the odd ones for 6, giving about 0.10 and 0.12 m if they keep their
            // velocity.
            Assert.True(pool[i].transform.position.Z > 0.05f, $"pooled{i} at {pool[i].transform.position}");
            Assert.Equal(pool[i].position, pool[i].transform.position);
        }
        Assert.True(parent.transform.position.Y < 10f);
        Assert.Equal(child.position, child.transform.position);
    }

    [Fact]
    public void Explosion_pushes_away_from_the_centre_and_not_beyond_the_radius()
    {
        using var host = PhysicsTestWorld.Create();
        var near = PhysicsTestWorld.Body(new Vector3(2, 0, 0));
        var far = PhysicsTestWorld.Body(new Vector3(6, 0, 0));
        near.AddExplosionForce(10f, Vector3.Zero, 5f, 0f, ForceMode.VelocityChange);
        far.AddExplosionForce(10f, Vector3.Zero, 5f, 0f, ForceMode.VelocityChange);
        host.StepPhysics();
        // The push fades linearly with distance: at 2 m of a 5 m radius, 10 * (1 - 0.4) = 6. The
        // far body, at 6 m, gets nothing.
        Assert.Equal(10f * (1f - 2f / 5f), near.velocity.X, 3);
        Assert.Equal(Vector3.Zero, far.velocity);
    }

    [Fact]
    public void Frozen_position_axis_does_not_move()
    {
        using var host = PhysicsTestWorld.Create();
        var rb = PhysicsTestWorld.Body(new Vector3(0, 5, 0), gravity: true);
        rb.constraints = RigidbodyConstraints.FreezePositionY;
        rb.velocity = new Vector3(1, 0, 0);
        host.StepPhysics(10);
        Assert.Equal(5f, rb.transform.position.Y, 3);
        // The x axis is left free, so the body still covers about 0.2 m in ten steps; freezing y
        // must not stop the whole body.
        Assert.True(rb.transform.position.X > 0.1f);
    }

    [Fact]
    public void Fast_continuous_projectile_stops_at_a_thin_wall()
    {
        using var host = PhysicsTestWorld.Create();
        var wall = PhysicsTestWorld.Box(new Vector3(5, 0, 0), new Vector3(0.1f, 4, 4), name: "wall");
        var bullet = PhysicsTestWorld.Body(Vector3.Zero, name: "bullet");
        bullet.gameObject.AddComponent<SphereCollider>().radius = 0.05f;
        bullet.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        var probe = bullet.gameObject.AddComponent<PhysicsProbe>();
        // The wall spans x = 4.95 to 5.05, so a step from 0 to 6 jumps over it. Looking only at
        // the end positions would find no overlap, which is why the test needs continuous
        // detection.
        bullet.velocity = new Vector3(300, 0, 0); // 6 m per step: twice the distance to the wall
        host.StepPhysics(3);
        Assert.True(bullet.transform.position.X < 5f, $"bullet at {bullet.transform.position.X}");
        Assert.Contains("CollisionEnter:bullet>wall", probe.Events);
    }

    [Fact]
    public void Colliders_follow_the_nearest_body_as_bodies_come_and_go()
    {
        using var host = PhysicsTestWorld.Create();
        var root = PhysicsTestWorld.Body(Vector3.Zero, name: "root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform, false);
        var col = child.AddComponent<SphereCollider>();
        Assert.Same(root, col.attachedRigidbody);
        var own = child.AddComponent<Rigidbody>();
        own.useGravity = false;
        Assert.Same(own, col.attachedRigidbody);
        // Only the component is destroyed, so the child object and its collider remain. The check
        // comes after a step, when the collider must have gone back to the nearest body above it.
        EngineObject.Destroy(own);
        host.StepPhysics();
        Assert.Same(root, col.attachedRigidbody);
        EngineObject.Destroy(root);
        host.StepPhysics();
        Assert.Null(col.attachedRigidbody);
        // With no body left, the collider must still be found by queries. The full name is needed
        // because plain Physics would resolve to this test namespace.
        Assert.True(Korvath.Engine.Physics.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(col, hit.collider);
    }
}
