/*
 * Runs hinge and fixed joints and a ragdoll group in small worlds and checks the resulting poses,
 * speeds and switches. The hinge tests with and without limits share the bar built by Door, whose
 * pivot is the world origin, so heights and drift can be read straight from world positions.
 * Ranges are used for simulated values because the solver holds joints only approximately. The
 * ragdoll test mostly checks flags and steps the world only at the end.
 */
using System.Numerics;
using Korvath.Engine.Physics;

namespace Korvath.Engine.Tests.Physics;

public sealed class JointTests
{
    /// <summary>
    /// The bar is 2 m long with its centre at x = 1, so the local anchor (-1, 0, 0) falls on the
    /// world origin. No connected body is set, which ties the hinge to the world. The world has to
    /// exist before this is called.
    /// </summary>
    private static (Rigidbody Body, HingeJoint Hinge) Door(bool limits)
    {
        // A bar hanging sideways from a world hinge about Z: gravity swings it down.
        var rb = PhysicsTestWorld.Body(new Vector3(1, 0, 0), gravity: true, name: "bar");
        var box = rb.gameObject.AddComponent<BoxCollider>();
        box.size = new Vector3(2, 0.2f, 0.2f);
        var hinge = rb.gameObject.AddComponent<HingeJoint>();
        hinge.anchor = new Vector3(-1, 0, 0);
        hinge.axis = Vector3.UnitZ;
        if (limits)
        {
            hinge.limits = new JointLimits { min = -30f, max = 30f };
            hinge.useLimits = true;
        }
        return (rb, hinge);
    }

    [Fact]
    public void Hinge_with_limits_stops_at_its_limit()
    {
        using var host = PhysicsTestWorld.Create();
        var (rb, hinge) = Door(limits: true);
        host.StepPhysics(150);
        // The absolute value leaves open which way round the hinge counts its angle.
        Assert.InRange(MathF.Abs(hinge.angle), 25f, 33f);
        // The free end stays about 1 m from the pivot at 30 degrees below the horizontal.
        var tip = rb.transform.TransformPoint(new Vector3(1, 0, 0));
        // The tip is 2 m from the pivot, so at 30 degrees its height is -2 * sin 30° = -1.
        Assert.InRange(tip.Y, -1.15f, -0.85f);
    }

    [Fact]
    public void Hinge_without_limits_swings_through_and_keeps_its_pivot()
    {
        using var host = PhysicsTestWorld.Create();
        var (rb, hinge) = Door(limits: false);
        // Tracked over the steps because the bar swings back up and may end anywhere. The centre
        // hangs 1 m from the pivot: -0.9 needs a swing of about 64 degrees, while a 30 degree
        // limit would stop it at -0.5.
        float lowest = 0f;
        for (int i = 0; i < 100; i++)
        {
            host.StepPhysics();
            lowest = MathF.Min(lowest, rb.transform.position.Y);
        }
        Assert.True(lowest < -0.9f, $"lowest centre {lowest}");
        // This is the anchor in local space. It started at the world origin, so its length is the
        // drift.
        var pivot = rb.transform.TransformPoint(new Vector3(-1, 0, 0));
        Assert.True(pivot.Length() < 0.05f, $"pivot drifted to {pivot}");
    }

    [Fact]
    public void Hinge_motor_turns_the_body_at_its_target_speed()
    {
        using var host = PhysicsTestWorld.Create();
        var rb = PhysicsTestWorld.Body(Vector3.Zero, name: "wheel");
        rb.gameObject.AddComponent<SphereCollider>();
        var hinge = rb.gameObject.AddComponent<HingeJoint>();
        hinge.axis = Vector3.UnitY;
        hinge.motor = new JointMotor { targetVelocity = 90f, force = 100f };
        hinge.useMotor = true;
        host.StepPhysics(50);
        // angularVelocity is in radians per second and the motor's target in degrees, hence the
        // conversion.
        Assert.InRange(MathF.Abs(rb.angularVelocity.Y) * 180f / MathF.PI, 80f, 100f);
    }

    [Fact]
    public void Fixed_joint_carries_the_connected_body_along()
    {
        using var host = PhysicsTestWorld.Create();
        var a = PhysicsTestWorld.Body(Vector3.Zero, name: "a");
        a.gameObject.AddComponent<SphereCollider>();
        var b = PhysicsTestWorld.Body(new Vector3(2, 0, 0), name: "b");
        b.gameObject.AddComponent<SphereCollider>();
        var joint = b.gameObject.AddComponent<FixedJoint>();
        joint.connectedBody = a;
        // Only a is pushed, and off the pair's common centre, so b can move and the pair can turn
        // only through the joint.
        a.velocity = new Vector3(0, 0, 2);
        host.StepPhysics(50);
        // The pair turns about its common centre as one rigid piece.
        Assert.Equal(2f, Vector3.Distance(a.transform.position, b.transform.position), 1);
        Assert.True(b.transform.position.Z > 0.05f);
        // A quaternion and its negative are the same rotation, so the dot product may be near 1 or
        // -1.
        Assert.True(MathF.Abs(Quaternion.Dot(a.transform.rotation, b.transform.rotation)) > 0.999f);
        Assert.True(MathF.Abs(a.angularVelocity.Y) > 0.5f);
    }

    [Fact]
    public void Ragdoll_group_switches_bodies_and_colliders_together()
    {
        using var host = PhysicsTestWorld.Create();
        var root = PhysicsTestWorld.Body(Vector3.Zero, kinematic: false, name: "root");
        var mainCol = root.gameObject.AddComponent<CapsuleCollider>();
        var limb = new GameObject("limb");
        limb.transform.SetParent(root.transform, false);
        var limbBody = limb.AddComponent<Rigidbody>();
        var limbCol = limb.AddComponent<SphereCollider>();
        var group = root.gameObject.AddComponent<RagdollGroup>();
        // Gathers the limb's parts but not the root's own body and capsule, which SetRagdoll
        // treats separately: limb colliders and main collider are enabled in opposition.
        group.CollectFromChildren();
        Assert.Equal([limbBody], group.bodies);
        Assert.Equal([limbCol], group.colliders);
        group.SetRagdoll(false);
        Assert.True(limbBody.isKinematic);
        Assert.False(limbCol.enabled);
        Assert.True(mainCol.enabled);
        group.SetRagdoll(true);
        Assert.False(limbBody.isKinematic);
        Assert.Equal(CollisionDetectionMode.ContinuousDynamic, limbBody.collisionDetectionMode);
        Assert.True(limbCol.enabled);
        Assert.False(mainCol.enabled);
        // The root started out dynamic; switching the ragdoll on made it kinematic.
        Assert.True(root.isKinematic);
        // With bypassMain the limb switches back while the root's body stays kinematic.
        group.SetRagdoll(false, bypassMain: true);
        Assert.True(root.isKinematic);
        Assert.True(limbBody.isKinematic);
        host.StepPhysics(2);
    }
}
