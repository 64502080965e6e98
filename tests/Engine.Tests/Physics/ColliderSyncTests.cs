/*
 * Changes a collider or its transform, then checks that overlap queries, bounds, contacts and
 * trigger callbacks follow the change. A test usually steps the world once so that the collider is
 * filed in its old state, makes the change, and queries either before the next step or after it.
 * Querying before the step exercises the refresh made on demand, and querying after it exercises
 * the one made by the step. Each test creates its own world through PhysicsTestWorld and disposes
 * of it at the end, so object positions never carry over. PhysicsProbe logs callbacks as strings,
 * while Touches and Spinner serve the test that measures allocation.
 */
using System.Numerics;
using Korvath.Engine.Physics;
using Korvath.Testing;
using Phys = Korvath.Engine.Physics.Physics;

namespace Korvath.Engine.Tests.Physics;

/// <summary>Colliders keep their world geometry, grid cells, solid shapes and callback receivers in step with the scene.</summary>
public sealed class ColliderSyncTests
{
    /// <summary>
    /// Sets the angle from Time.time at 3 radians per second instead of adding to it, so a full
    /// turn takes about 2.1 s and no rounding error builds up. Only the rotation is written: a
    /// centred sphere stays in place, an off-centre one circles.
    /// </summary>
    private sealed class Spinner : Behaviour
    {
        protected internal override void Update() => transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Time.time * 3f);
    }

    /// <summary>
    /// Counts in plain integers where PhysicsProbe logs strings, so that the callbacks themselves
    /// add nothing to the measured allocations.
    /// </summary>
    private sealed class Touches : Behaviour
    {
        public int Enters, Exits;

        protected internal override void OnTriggerEnter(Collider other) => Enters++;

        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }

    public static TheoryData<string> Readers => new() { "bounds", "ClosestPoint", "Raycast" };

    /// <summary>
    /// Each case first reads the moved sphere through a different member. Such a read may refresh
    /// the sphere's own geometry, but it must not use up the news of the move: the overlap query
    /// and the next step still have to find the sphere in its new place.
    /// </summary>
    [Theory]
    [MemberData(nameof(Readers))]
    public void A_moved_collider_read_before_the_next_sync_is_still_found_where_it_went(string reader)
    {
        using var host = PhysicsTestWorld.Create();
        var s = PhysicsTestWorld.Sphere(Vector3.Zero, name: "moved");
        var zone = PhysicsTestWorld.Sphere(new Vector3(30, 0, 0), 1f, trigger: true, name: "zone").gameObject.AddComponent<PhysicsProbe>();
        var rb = s.gameObject.AddComponent<Rigidbody>();
        // The zone has no body, and two bodiless colliders send each other no trigger callbacks,
        // so the sphere needs one. Kinematic keeps it where the test puts it.
        rb.isKinematic = true;
        // Files the sphere at the origin first; without this step there would be no old cell to
        // leave.
        host.StepPhysics();
        s.transform.position = new Vector3(30, 0, 0); // several grid cells away
        switch (reader)
        {
            case "bounds":
                Assert.Equal(new Vector3(30, 0, 0), s.bounds.center);
                break;
            case "ClosestPoint":
                // The sphere has radius 0.5, so its nearest point towards x = 40 is 30 + 0.5 =
                // 30.5.
                Assert.Equal(new Vector3(30.5f, 0, 0), s.ClosestPoint(new Vector3(40, 0, 0)));
                break;
            default:
                // The ray falls from y = 5 onto the top at y = 0.5, a distance of 4.5, well inside
                // the limit of 10.
                Assert.True(s.Raycast(new Ray(new Vector3(30, 5, 0), -Vector3.UnitY), out _, 10f));
                break;
        }
        Assert.Contains(s, Phys.OverlapSphere(new Vector3(30, 0, 0), 0.1f));
        host.StepPhysics();
        // The whole list is compared, so a second Enter or a stray Exit would fail as well.
        Assert.Equal(["TriggerEnter:zone>moved"], zone.Events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sphere_whose_scale_changes_gets_its_geometry_and_solid_shape_refreshed(bool trigger)
    {
        using var host = PhysicsTestWorld.Create();
        var s = PhysicsTestWorld.Sphere(Vector3.Zero, 0.5f, trigger, name: "grown");
        host.StepPhysics();
        // The probe reaches inwards to x = 1.7: outside the old radius of 0.5, inside the new one
        // of 2. The same query therefore tells the two sizes apart.
        Assert.False(Phys.CheckSphere(new Vector3(1.8f, 0, 0), 0.1f));
        s.transform.localScale = new Vector3(4f, 1f, 1f); // radius takes the largest axis: 2 m
        Assert.True(Phys.CheckSphere(new Vector3(1.8f, 0, 0), 0.1f));
        // Only x was scaled, yet the bounds grow on all three axes, because the sphere stays
        // round: twice the radius of 2 m is 4.
        Assert.Equal(new Vector3(4f), s.bounds.size);

        // A falling ball lands on the grown sphere's top (y = 2), not on the old one (y = 0.5).
        var ball = PhysicsTestWorld.Body(new Vector3(0, 4f, 0), gravity: true, name: "ball");
        ball.gameObject.AddComponent<SphereCollider>().radius = 0.25f;
        var probe = ball.gameObject.AddComponent<PhysicsProbe>();
        host.StepPhysics(100);
        // A trigger reports the ball but does not hold it, so the ball drops past the centre. A
        // solid sphere stops the ball's centre at 2 + 0.25 = 2.25; the old size would have let it
        // down to 0.75.
        if (trigger)
        {
            Assert.Contains("TriggerEnter:ball>grown", probe.Events);
            Assert.True(ball.transform.position.Y < 0f, $"ball at {ball.transform.position.Y}");
        }
        else
        {
            Assert.Contains("CollisionEnter:ball>grown", probe.Events);
            Assert.InRange(ball.transform.position.Y, 2.1f, 2.4f);
        }
    }

    public static TheoryData<string> Changes => new() { "parent moved", "own layer", "own trigger switch" };

    /// <summary>What a query filters on is read where the collider stands now, not where or how it was filed.</summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void An_overlap_query_sees_a_change_made_since_the_last_step(string change)
    {
        using var host = PhysicsTestWorld.Create();
        var parent = new GameObject("carrier");
        var child = PhysicsTestWorld.Sphere(Vector3.Zero, 0.5f, name: "carried");
        child.transform.SetParent(parent.transform, worldPositionStays: true);
        host.StepPhysics();
        // Shared by the queries below. Only the returned count says how many entries belong to the
        // latest query.
        var buffer = new Collider[4];
        // GetMask gives a bit mask for queries, whereas NameToLayer below gives the index that a
        // GameObject's layer takes.
        int enemies = LayerMask.GetMask("Enemy");
        switch (change)
        {
            case "parent moved":
                // Only the parent's transform is written, so the child has to learn of the move
                // through the hierarchy.
                parent.transform.position = new Vector3(40, 0, 0); // ten cells away, the child collider has no body
                Assert.Equal(0, Phys.OverlapSphereNonAlloc(Vector3.Zero, 1f, buffer));
                Assert.Equal(1, Phys.OverlapSphereNonAlloc(new Vector3(40, 0, 0), 1f, buffer));
                break;
            case "own layer":
                // The sphere still has its first layer, which the mask leaves out. Setting the
                // layer and then putting it back shows that the filter follows both ways without a
                // step in between.
                Assert.Equal(0, Phys.OverlapSphereNonAlloc(Vector3.Zero, 1f, buffer, enemies));
                child.gameObject.layer = LayerMask.NameToLayer("Enemy");
                Assert.Equal(1, Phys.OverlapSphereNonAlloc(Vector3.Zero, 1f, buffer, enemies));
                child.gameObject.layer = 0;
                Assert.Equal(0, Phys.OverlapSphereNonAlloc(Vector3.Zero, 1f, buffer, enemies));
                break;
            default:
                child.isTrigger = true;
                // Ignore drops the sphere once it is a trigger, while the next query, which names
                // no trigger option, still counts it.
                Assert.Equal(0, Phys.OverlapSphereNonAlloc(Vector3.Zero, 1f, buffer, Phys.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
                Assert.Equal(1, Phys.OverlapSphereNonAlloc(Vector3.Zero, 1f, buffer));
                child.isTrigger = false;
                Assert.Equal(1, Phys.OverlapSphereNonAlloc(Vector3.Zero, 1f, buffer, Phys.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
                break;
        }
        // The layer case ends on a query that finds nothing, so there this reads the entry left by
        // the query before it.
        Assert.Same(child, buffer[0]);
    }

    /// <summary>
    /// The scale sits on the root, above the body, and has to reach both the query geometry and the
    /// solid shape. The radius becomes 0.5 * 3 = 1.5: the probe, reaching in to x = 1.35, now
    /// touches it, and the ball's centre comes to rest near 1.5 + 0.25 = 1.75.
    /// </summary>
    [Fact]
    public void A_scaled_parent_resizes_a_child_body_collider_in_queries_and_contacts()
    {
        using var host = PhysicsTestWorld.Create();
        var root = new GameObject("root");
        var rb = PhysicsTestWorld.Body(Vector3.Zero, kinematic: true, name: "body");
        rb.transform.SetParent(root.transform, false);
        var s = rb.gameObject.AddComponent<SphereCollider>();
        // Builds the solid shape at its unscaled size, so the later scale has something to
        // replace.
        host.StepPhysics();
        root.transform.localScale = new Vector3(3f);
        Assert.True(Phys.CheckSphere(new Vector3(1.4f, 0, 0), 0.05f));
        var ball = PhysicsTestWorld.Body(new Vector3(0, 3f, 0), gravity: true, name: "ball");
        ball.gameObject.AddComponent<SphereCollider>().radius = 0.25f;
        host.StepPhysics(100);
        Assert.InRange(ball.transform.position.Y, 1.6f, 1.9f); // resting on the 1.5 m sphere
        _ = s;
    }

    [Fact]
    public void Spinning_spheres_keep_their_cells_and_triggers_and_allocate_nothing()
    {
        using var host = PhysicsTestWorld.Create();
        var spheres = new List<SphereCollider>();
        for (int i = 0; i < 20; i++)
        {
            var s = PhysicsTestWorld.Sphere(new Vector3(i * 3f, 0, 0), 0.5f, trigger: true, name: "pickup" + i);
            s.center = i % 2 == 0 ? Vector3.Zero : new Vector3(0, 0, 1f); // an off-centre sphere does move when it spins
            s.gameObject.AddComponent<Spinner>();
            spheres.Add(s);
        }
        // Stands where the off-centre sphere at x = 3 begins its circle. The two touch within 0.5
        // + 0.2 = 0.7 m; the neighbours' centres stay at least 3 m away along x, so the counts
        // come from that one sphere.
        var rb = PhysicsTestWorld.Body(new Vector3(3f, 0, 1f), kinematic: true, name: "visitor");
        rb.gameObject.AddComponent<SphereCollider>().radius = 0.2f;
        var touches = rb.gameObject.AddComponent<Touches>();
        // Warm-up: whatever is made on first use is made here, before the measured frames begin.
        host.StepFrames(120);
        AllocationWindow.Result steady = AllocationWindow.Frames(host, 300);
        Assert.True(steady.Bytes == 0, "300 frames of spinning: " + steady);
        for (int i = 0; i < spheres.Count; i++)
        {
            // Works the centre out from the transform as it stands now, independently of the
            // cached bounds. The overlap query after it then shows that the sphere is also filed
            // there.
            var expected = spheres[i].transform.TransformPoint(spheres[i].center);
            Assert.Equal(expected, spheres[i].bounds.center);
            Assert.Contains(spheres[i], Phys.OverlapSphere(expected, 0.05f));
        }
        // The off-centre sphere at x = 3 circles through the visitor's spot: it touches it now and then.
        Assert.True(touches.Enters >= 3, $"{touches.Enters} enters");
        // A touch may still be going on when the run ends, which leaves one Enter without its
        // Exit.
        Assert.InRange(touches.Exits, touches.Enters - 1, touches.Enters);
    }

    public static TheoryData<string> TurnChanges => new() { "centre moved off", "box added", "box enabled again" };

    /// <summary>
    /// A turn of a transform whose colliders are all centred spheres skips their sync; once one of them swings round
    /// with the turn (an off-centre sphere or a box), a turn files it where it went.
    /// </summary>
    [Theory]
    [MemberData(nameof(TurnChanges))]
    public void A_turn_files_anew_the_colliders_it_swings_round_after_the_transform_s_colliders_change(string change)
    {
        using var host = PhysicsTestWorld.Create();
        var sphere = PhysicsTestWorld.Sphere(Vector3.Zero, 0.5f, trigger: true, name: "pickup");
        var ahead = new Vector3(0, 0, 2f);
        BoxCollider? box = null;
        // The box has to exist and be disabled before the first step, so that enabling it is the
        // change under test.
        if (change == "box enabled again")
        {
            box = AddBox(sphere.gameObject, ahead);
            box.enabled = false;
        }
        // Lets the world see the transform while its only enabled collider is a centred sphere,
        // the state in which turns may be skipped. The change that follows has to end that.
        host.StepPhysics();
        Collider swung;
        switch (change)
        {
            case "centre moved off":
                sphere.center = ahead;
                swung = sphere;
                break;
            case "box added":
                swung = AddBox(sphere.gameObject, ahead);
                break;
            default:
                // Not null here: this case runs for the same string that created the box above.
                box!.enabled = true;
                swung = box;
                break;
        }
        host.StepPhysics();
        Assert.Contains(swung, Phys.OverlapSphere(ahead, 0.1f));

        // Nothing but the rotation changes, so a skipped turn would leave the collider filed at
        // (0, 0, 2) instead of (2, 0, 0).
        sphere.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // +z turns to +x
        var side = new Vector3(2f, 0, 0);
        Assert.Contains(swung, Phys.OverlapSphere(side, 0.1f));
        Assert.DoesNotContain(swung, Phys.OverlapSphere(ahead, 0.1f));
        // The queries above came before any step had seen the turn; this asks again once the step
        // has done its own sync.
        host.StepPhysics();
        Assert.Contains(swung, Phys.OverlapSphere(side, 0.1f));

        // The centre lies 2 m off the transform and the box reaches 0.25 m around it, so the 0.1 m
        // probes at the two spots cannot both touch it.
        static BoxCollider AddBox(GameObject go, Vector3 centre)
        {
            var b = go.AddComponent<BoxCollider>();
            b.isTrigger = true;
            b.center = centre;
            b.size = new Vector3(0.5f);
            return b;
        }
    }

    [Fact]
    public void A_behaviour_added_at_run_time_gets_the_callbacks_and_a_removed_one_stops()
    {
        using var host = PhysicsTestWorld.Create();
        var root = PhysicsTestWorld.Body(Vector3.Zero, kinematic: true, name: "root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform, false);
        child.AddComponent<SphereCollider>();
        PhysicsTestWorld.Sphere(new Vector3(0.6f, 0, 0), 0.5f, trigger: true, name: "zone");
        // Two steps use up the Enter, so the probes added next can only see a Stay. They get it
        // only if the receivers of a running pair are looked up anew.
        host.StepPhysics(2);

        var late = child.AddComponent<PhysicsProbe>();
        var lateOnBody = root.gameObject.AddComponent<PhysicsProbe>();
        host.StepPhysics();
        Assert.Equal(["TriggerStay:child>zone"], late.Events);
        Assert.Equal(["TriggerStay:root>zone"], lateOnBody.Events);

        EngineObject.Destroy(late);
        // Destroy takes effect at the end of a frame; this zero-length frame carries it out and,
        // as the lists below show, sends no further Stay.
        host.Step(0f);
        child.transform.localPosition = new Vector3(-5, 0, 0);
        host.StepPhysics();
        // The destroyed probe's list can still be read and has not grown, while the probe on the
        // body still gets the Exit of the child's collider.
        Assert.Equal(["TriggerStay:child>zone"], late.Events);
        Assert.Equal(["TriggerStay:root>zone", "TriggerExit:root>zone"], lateOnBody.Events);
    }
    [Fact]
    public void Overlap_queries_find_exactly_the_colliders_in_reach_while_many_move_across_cells_and_some_leave()
    {
        using var host = PhysicsTestWorld.Create();
        // A fixed seed gives the same field and the same queries on each run, so a failure can be
        // repeated.
        var rng = new Random(5);
        Vector3 RandomPoint() => new((float)(rng.NextDouble() * 160 - 80), 0, (float)(rng.NextDouble() * 160 - 80));
        var spheres = new List<SphereCollider>();
        for (int i = 0; i < 600; i++)
            spheres.Add(PhysicsTestWorld.Sphere(RandomPoint(), 0.3f + (i % 4) * 0.4f, trigger: i % 3 == 0, name: "s" + i));
        host.StepPhysics();
        // Rounds take the thirds in turn, so each sphere moves twice in six rounds, disabled ones
        // included. Each round also disables 17 spheres, 37 indices apart and shifted by one per
        // round, so 102 of the 600 are gone at the end.
        for (int round = 0; round < 6; round++)
        {
            // Shuffle a third of them across the field (negative cells included) and let a few leave the world.
            for (int i = round % 3; i < spheres.Count; i += 3)
                spheres[i].transform.position = RandomPoint();
            for (int i = spheres.Count - 1 - round; i >= 0; i -= 37)
                if (spheres[i].enabled)
                    spheres[i].enabled = false;
            host.StepPhysics();
            for (int q = 0; q < 40; q++)
            {
                var centre = RandomPoint();
                float reach = 2f + (float)rng.NextDouble() * 10f;
                // A plain distance test over the whole list, without the grid, serves as the
                // reference: a sphere counts when its surface, not its centre, lies within reach.
                // Both sides are sorted by name because the order of query results is not under
                // test.
                var expected = spheres
                    .Where(s => s.enabled && Vector3.Distance(s.transform.position, centre) - s.radius <= reach)
                    .Select(s => s.name).OrderBy(n => n, StringComparer.Ordinal);
                var found = Phys.OverlapSphere(centre, reach, queryTriggerInteraction: QueryTriggerInteraction.Collide)
                    .Select(c => c.name).OrderBy(n => n, StringComparer.Ordinal);
                Assert.Equal(expected, found);
            }
        }
    }
}
