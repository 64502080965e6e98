/*
 * Checks the static physics queries (rays, casts, overlaps, line casts and batches) and the shapes
 * colliders report, against distances worked out by hand or by testing every collider in turn.
 * Each test creates a host through PhysicsTestWorld, then builds colliders, then queries. The
 * queries take no host argument, so they rely on the one created at the top of the test, which
 * lives until the method ends. Only the moved-transform test runs a physics step, so elsewhere the
 * queries must find colliders that were just created.
 */
using System.Numerics;
using Korvath.Engine.Physics;
using Phys = Korvath.Engine.Physics.Physics;

namespace Korvath.Engine.Tests.Physics;

public sealed class PhysicsQueryTests
{
    [Fact]
    public void Raycast_hits_the_nearest_collider_on_the_mask()
    {
        using var host = PhysicsTestWorld.Create();
        // The unit box at x = 3 has its near face at 3 - 0.5 = 2.5, which gives the distance and
        // point below; the normal faces back along the ray.
        var near = PhysicsTestWorld.Box(new Vector3(3, 0, 0), Vector3.One, name: "near");
        near.gameObject.layer = LayerMask.NameToLayer("Enemy");
        var far = PhysicsTestWorld.Sphere(new Vector3(8, 0, 0), 1f, name: "far");
        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Same(near, hit.collider);
        Assert.Equal(2.5f, hit.distance, 4);
        Assert.Equal(new Vector3(2.5f, 0, 0), hit.point);
        Assert.Equal(-Vector3.UnitX, hit.normal);

        // Inverting the Enemy mask drops the near box's layer, so the ray goes on to the sphere,
        // whose surface is at 8 - 1 = 7. The last ray, limited to 6, ends before it.
        int notEnemy = ~LayerMask.GetMask("Enemy");
        Assert.True(Phys.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out hit, 100f, notEnemy));
        Assert.Same(far, hit.collider);
        Assert.Equal(7f, hit.distance, 4);
        Assert.False(Phys.Raycast(Vector3.Zero, Vector3.UnitX, 6f, notEnemy));
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    [InlineData("capsule")]
    public void Ray_and_sphere_starting_inside_a_collider_do_not_hit_it(string shape)
    {
        using var host = PhysicsTestWorld.Create();
        var go = new GameObject("inside");
        Collider c = shape switch
        {
            "sphere" => go.AddComponent<SphereCollider>(),
            "box" => go.AddComponent<BoxCollider>(),
            _ => go.AddComponent<CapsuleCollider>(),
        };
        var beyond = PhysicsTestWorld.Box(new Vector3(5, 0, 0), Vector3.One, name: "beyond");
        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Same(beyond, hit.collider);
        Assert.True(Phys.SphereCast(Vector3.Zero, 0.1f, Vector3.UnitX, out hit));
        Assert.Same(beyond, hit.collider);
        // A sphere cast reports how far the sphere's centre travels: the face is at 5 - 0.5 = 4.5,
        // and a radius of 0.1 touches it at 4.4.
        Assert.Equal(4.4f, hit.distance, 3);
        // Hitting the same collider from outside shows that the results above come from the start
        // point, not from a shape that cannot be hit.
        Assert.True(Phys.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out hit));
        Assert.Same(c, hit.collider);
    }

    /// <summary>
    /// Order goes by the nearest surface point, not the centre: big is centred 4 m away and small 2
    /// m, yet big comes first.
    /// </summary>
    [Fact]
    public void OverlapSphereNonAlloc_orders_by_closest_point_distance_and_truncates()
    {
        using var host = PhysicsTestWorld.Create();
        var big = PhysicsTestWorld.Sphere(new Vector3(4, 0, 0), 3f, name: "big");   // surface 1 m away
        var small = PhysicsTestWorld.Sphere(new Vector3(2, 0, 0), 0.5f, name: "small"); // surface 1.5 m away
        var box = PhysicsTestWorld.Box(new Vector3(0, 0, -3), Vector3.One, name: "box"); // face 2.5 m away
        var tieA = PhysicsTestWorld.Sphere(new Vector3(0, 3.5f, 0), 0.5f, name: "tieA"); // 3 m
        var tieB = PhysicsTestWorld.Sphere(new Vector3(0, -3.5f, 0), 0.5f, name: "tieB"); // 3 m
        PhysicsTestWorld.Sphere(new Vector3(0, 0, 20), 0.5f, name: "outside");
        // Both spheres are exactly 3 m away, so the lower instance ID goes first. The expected
        // order is read from the IDs, so creation order does not matter here.
        var ties = tieA.GetInstanceID() < tieB.GetInstanceID() ? new Collider[] { tieA, tieB } : [tieB, tieA];

        var buffer = new Collider[8];
        int n = Phys.OverlapSphereNonAlloc(Vector3.Zero, 4f, buffer);
        Assert.Equal(new Collider[] { big, small, box, ties[0], ties[1] }, buffer[..n]);

        // Five colliders match but there are three slots: the return value is the number written,
        // not the number found, and the farthest are dropped.
        var three = new Collider[3];
        Assert.Equal(3, Phys.OverlapSphereNonAlloc(Vector3.Zero, 4f, three));
        Assert.Equal(new Collider[] { big, small, box }, three);

        Assert.Equal(new Collider[] { big, small, box, ties[0], ties[1] }, Phys.OverlapSphere(Vector3.Zero, 4f));
        Assert.True(Phys.CheckSphere(Vector3.Zero, 1.1f));
        Assert.False(Phys.CheckSphere(Vector3.Zero, 0.9f));
    }

    [Fact]
    public void OverlapBox_uses_the_same_order_and_honours_orientation()
    {
        using var host = PhysicsTestWorld.Create();
        var a = PhysicsTestWorld.Sphere(new Vector3(1.8f, 0, 0), 0.5f, name: "a");
        var b = PhysicsTestWorld.Box(new Vector3(0, 0, 1.2f), Vector3.One, name: "b");
        var buffer = new Collider[4];
        // b's near face is at z = 1.2 - 0.5 = 0.7 and a's surface at x = 1.8 - 0.5 = 1.3. Both lie
        // within the half extents, and b sorts first because it is nearer.
        int n = Phys.OverlapBoxNonAlloc(Vector3.Zero, new Vector3(1.5f, 1, 1), buffer, Quaternion.Identity);
        Assert.Equal(new Collider[] { b, a }, buffer[..n]);
        // A quarter turn about Y puts the 1.5 half extent along z and the 0.2 along x, so the box
        // reaches b at 0.7 but not a at 1.3. With the rotation ignored, the result would be a
        // alone.
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        n = Phys.OverlapBoxNonAlloc(Vector3.Zero, new Vector3(1.5f, 1, 0.2f), buffer, turned);
        Assert.Equal(new Collider[] { b }, buffer[..n]);
        Assert.Equal(new Collider[] { a }, Phys.OverlapCapsule(new Vector3(1.8f, -2, 0), new Vector3(1.8f, 2, 0), 0.1f));
    }

    [Fact]
    public void Queries_see_moved_transforms_without_a_physics_step()
    {
        using var host = PhysicsTestWorld.Create();
        var s = PhysicsTestWorld.Sphere(new Vector3(0, 0, 0), 0.5f);
        // Stepping first gives the simulation a pose at the origin, so a query that relied on that
        // pose would fail the checks below.
        host.StepPhysics();
        s.transform.position = new Vector3(30, 0, 0);
        Assert.False(Phys.CheckSphere(Vector3.Zero, 1f));
        Assert.True(Phys.CheckSphere(new Vector3(30, 0, 0), 1f));
        Assert.True(Phys.Raycast(new Vector3(30, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(9.5f, hit.distance, 4);
        s.transform.localScale = new Vector3(4, 4, 4); // radius 2 now
        // The scaled sphere ends at 30 + 2 = 32 and this query reaches in to 32.5 - 0.6 = 31.9. At
        // the old radius the sphere would end at 30.5 and be missed.
        Assert.True(Phys.CheckSphere(new Vector3(32.5f, 0, 0), 0.6f));
    }

    [Fact]
    public void Triggers_are_hit_by_default_and_skipped_on_request_and_Ignore_Raycast_is_masked_out()
    {
        using var host = PhysicsTestWorld.Create();
        var trigger = PhysicsTestWorld.Sphere(new Vector3(2, 0, 0), 0.5f, trigger: true, name: "trigger");
        var hidden = PhysicsTestWorld.Sphere(new Vector3(4, 0, 0), 0.5f, name: "hidden");
        // Layer 2 is "Ignore Raycast" in the test settings. DefaultRaycastLayers leaves it out,
        // while AllLayers includes it.
        hidden.gameObject.layer = 2;
        var solid = PhysicsTestWorld.Sphere(new Vector3(6, 0, 0), 0.5f, name: "solid");
        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Same(trigger, hit.collider);
        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 100f, Phys.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(solid, hit.collider);
        // This changes the default for queries that pass no trigger setting; an explicit Collide
        // still wins, as the second ray below shows.
        Phys.queriesHitTriggers = false;
        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitX, out hit));
        Assert.Same(solid, hit.collider);
        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 100f, Phys.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Same(trigger, hit.collider);
        // Starting at 2.7, past the trigger's far side at 2.5, the ray meets the hidden sphere at
        // 3.5 before the solid one.
        Assert.True(Phys.Raycast(new Vector3(2.7f, 0, 0), Vector3.UnitX, out hit, 100f, Phys.AllLayers));
        Assert.Same(hidden, hit.collider);
    }

    [Fact]
    public void RaycastNonAlloc_and_batch_return_nearest_first_and_drop_extras()
    {
        using var host = PhysicsTestWorld.Create();
        var c1 = PhysicsTestWorld.Sphere(new Vector3(2, 0, 0), 0.5f, name: "1");
        var c2 = PhysicsTestWorld.Sphere(new Vector3(4, 0, 0), 0.5f, name: "2");
        PhysicsTestWorld.Sphere(new Vector3(6, 0, 0), 0.5f, name: "3");
        var buffer = new RaycastHit[2];
        Assert.Equal(2, Phys.RaycastNonAlloc(new Ray(Vector3.Zero, Vector3.UnitX), buffer));
        Assert.Same(c1, buffer[0].collider);
        Assert.Same(c2, buffer[1].collider);
        Assert.Equal(3, Phys.RaycastAll(Vector3.Zero, Vector3.UnitX).Length);
        // The first sphere begins at 2 - 0.5 = 1.5, so a segment ending at 1.6 enters it and one
        // ending at 1.4 does not.
        Assert.True(Phys.Linecast(Vector3.Zero, new Vector3(1.6f, 0, 0)));
        Assert.False(Phys.Linecast(Vector3.Zero, new Vector3(1.4f, 0, 0)));

        Span<RaycastCommand> commands = [new RaycastCommand(Vector3.Zero, Vector3.UnitX), new RaycastCommand(new Vector3(0, 5, 0), Vector3.UnitX)];
        Span<RaycastHit> results = new RaycastHit[4];
        // With two slots per command, command i owns the slots from i * 2. The first ray fills 0
        // and 1 and loses its third hit; the second passes above the spheres at y = 5, and a null
        // collider marks its slots as empty.
        Phys.RaycastBatch(commands, results, 2);
        Assert.Same(c1, results[0].collider);
        Assert.Same(c2, results[1].collider);
        Assert.Null(results[2].collider);
        Assert.Null(results[3].collider);
    }

    /// <summary>
    /// Fixed seeds make a failing case repeatable. The order of the random calls is part of the
    /// case: adding or moving one changes the values drawn after it.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Overlap_queries_agree_with_testing_every_collider_across_cells_heights_and_moves(int seed)
    {
        using var host = PhysicsTestWorld.Create();
        var rng = new Random(seed);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        var all = new List<Collider>
        {
            PhysicsTestWorld.Box(new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), name: "ground"), // past the big-list limit
        };
        for (int i = 0; i < 80; i++)
        {
            // Sizes from a fraction of a cell to several cells, many straddling cell lines, some high above others.
            var at = new Vector3(R(-30, 30), i % 4 == 0 ? R(5, 15) : R(-1, 2), R(-30, 30));
            Collider c = (i % 3) switch
            {
                0 => PhysicsTestWorld.Sphere(at, R(0.2f, 6f), trigger: i % 2 == 0, name: "s" + i),
                1 => PhysicsTestWorld.Box(at, new Vector3(R(0.2f, 12f), R(0.2f, 3f), R(0.2f, 12f)), trigger: i % 2 == 0, name: "b" + i),
                _ => new GameObject("c" + i).AddComponent<CapsuleCollider>(),
            };
            if (c is CapsuleCollider cap)
            {
                cap.transform.position = at;
                cap.transform.rotation = Quaternion.CreateFromYawPitchRoll(R(0, 3), R(0, 3), 0);
                cap.radius = R(0.2f, 2f);
                cap.height = R(1f, 10f);
            }
            else
            {
                c.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, R(0, 3));
            }
            all.Add(c);
        }
        // Each round compares 60 sphere and 60 box queries, then moves colliders for the next
        // round. The move loop starts at 1 to leave the ground at index 0 in place, and its step
        // of 3 lands on the 27 spheres.
        for (int round = 0; round < 3; round++)
        {
            for (int q = 0; q < 60; q++)
            {
                var centre = new Vector3(R(-40, 40), R(-2, 16), R(-40, 40));
                float radius = R(0.1f, 9f);
                // The expected list asks each collider for its own closest point instead of using
                // the overlap query, then sorts by distance and instance ID, the full order
                // OverlapSphere must return.
                var expected = all
                    .Select(c => (Distance: Vector3.Distance(c.ClosestPoint(centre), centre), Collider: c))
                    .Where(x => x.Distance <= radius)
                    .OrderBy(x => x.Distance).ThenBy(x => x.Collider.GetInstanceID())
                    .Select(x => x.Collider).ToList();
                Assert.Equal(expected, Phys.OverlapSphere(centre, radius));

                var half = new Vector3(R(0.1f, 8f), R(0.1f, 4f), R(0.1f, 8f));
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, R(0, 3));
                var boxed = Phys.OverlapBox(centre, half, turn);
                // A collider that is found through several cells must still be reported once. The
                // next check compares membership only, as both sides are sorted by instance ID.
                Assert.Equal(boxed.Length, boxed.Distinct().Count());
                Assert.Equal(all.Where(c => Geometry.OverlapBox(c, centre, half, turn)).OrderBy(c => c.GetInstanceID()),
                    boxed.OrderBy(c => c.GetInstanceID()));
            }
            // Move a third of them (some across many cells), then query again without a physics step.
            for (int i = 1; i < all.Count; i += 3)
                all[i].transform.position += new Vector3(R(-20, 20), R(-3, 3), R(-20, 20));
        }
    }

    [Fact]
    public void Collider_reports_bounds_closest_point_and_lossy_scaled_shape()
    {
        using var host = PhysicsTestWorld.Create();
        var parent = new GameObject("parent");
        parent.transform.localScale = new Vector3(2, 2, 2);
        var go = new GameObject("capsule");
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = new Vector3(1, 0, 0); // world x = 2
        var cap = go.AddComponent<CapsuleCollider>();
        cap.radius = 0.5f; // world 1
        cap.height = 3f;   // world 6
        var b = cap.bounds;
        Assert.Equal(new Vector3(2, 0, 0), b.center);
        Assert.Equal(new Vector3(2, 6, 2), b.size);
        Assert.Equal(new Vector3(3, 0, 0), cap.ClosestPoint(new Vector3(10, 0, 0)));
        Assert.Equal(new Vector3(2, 3, 0), cap.ClosestPoint(new Vector3(2, 10, 0)));
        // This point is 0.5 from the capsule's axis, inside the world radius of 1, so it comes
        // back unchanged instead of being pushed out to the surface.
        Assert.Equal(new Vector3(2.5f, 1, 0), cap.ClosestPoint(new Vector3(2.5f, 1, 0)));
    }
}
