/*
 * Pins down which trigger and collision callbacks a pair of colliders sends, when, in what order
 * and to whom. Most tests build their objects with Make, as spheres of radius 0.5 placed 0.6
 * apart, so that they overlap from the first step, and then read the log of the PhysicsProbe on
 * each. A pair's life runs Enter on the first touching step, Stay on each later one, and Exit on
 * the step that finds it apart. Removing a collider ends the pair without an Exit. Callbacks are
 * sent during physics steps, so a test has to step the world before it reads a probe.
 */
using System.Numerics;
using Korvath.Engine.Physics;

namespace Korvath.Engine.Tests.Physics;

public sealed class PhysicsCallbackTests
{
    /// <summary>
    /// What the collider hangs on: no Rigidbody at all, a kinematic one, or one that the solver
    /// moves.
    /// </summary>
    public enum Side
    {
        Static,
        Kinematic,
        Dynamic,
    }

    /// <summary>
    /// A static object is one that gets no Rigidbody. Gravity is off for the others, so a dynamic
    /// sphere does not fall out of the overlap. With no layer given, the object keeps the one it
    /// was created with.
    /// </summary>
    private static (SphereCollider Collider, PhysicsProbe Probe) Make(string name, Vector3 at, Side side, bool trigger, string? layer = null)
    {
        var s = PhysicsTestWorld.Sphere(at, 0.5f, trigger, name);
        if (side != Side.Static)
        {
            var rb = s.gameObject.AddComponent<Rigidbody>();
            rb.useGravity = false;
            rb.isKinematic = side == Side.Kinematic;
        }
        if (layer is not null)
            s.gameObject.layer = LayerMask.NameToLayer(layer);
        return (s, s.gameObject.AddComponent<PhysicsProbe>());
    }

    /// <summary>
    /// The rows follow two rules. Trigger callbacks need a trigger on at least one side and a body
    /// on at least one side. Collision callbacks need two solid colliders, at least one of them
    /// dynamic, so a kinematic body against a static or kinematic one sends nothing.
    /// </summary>
    [Theory]
    [InlineData(Side.Static, true, Side.Static, false, false, false)]
    [InlineData(Side.Static, true, Side.Static, true, false, false)]
    [InlineData(Side.Static, true, Side.Kinematic, false, true, false)]
    [InlineData(Side.Static, true, Side.Dynamic, false, true, false)]
    [InlineData(Side.Kinematic, true, Side.Static, false, true, false)]
    [InlineData(Side.Kinematic, true, Side.Kinematic, true, true, false)]
    [InlineData(Side.Dynamic, true, Side.Dynamic, true, true, false)]
    [InlineData(Side.Static, false, Side.Dynamic, false, false, true)]
    [InlineData(Side.Kinematic, false, Side.Dynamic, false, false, true)]
    [InlineData(Side.Dynamic, false, Side.Dynamic, false, false, true)]
    [InlineData(Side.Static, false, Side.Kinematic, false, false, false)]
    [InlineData(Side.Kinematic, false, Side.Kinematic, false, false, false)]
    public void Pair_matrix_decides_which_callbacks_fire(Side a, bool aTrigger, Side b, bool bTrigger, bool triggers, bool collides)
    {
        using var host = PhysicsTestWorld.Create();
        var (_, pa) = Make("a", Vector3.Zero, a, aTrigger);
        var (_, pb) = Make("b", new Vector3(0.6f, 0, 0), b, bTrigger);
        host.StepPhysics();
        // Both probes are asked, because each side of a pair gets its own callback.
        Assert.Equal(triggers, pa.Count("TriggerEnter") == 1);
        Assert.Equal(triggers, pb.Count("TriggerEnter") == 1);
        Assert.Equal(collides, pa.Count("CollisionEnter") == 1);
        Assert.Equal(collides, pb.Count("CollisionEnter") == 1);
    }

    /// <summary>
    /// The pair is a kinematic solid and a static trigger, which would send Enter if layers played
    /// no part; the layers alone decide the outcome.
    /// </summary>
    [Theory]
    [InlineData("Player", "Enemy", false)] // ignored in the settings file
    [InlineData("Player", "Pickup", true)]
    [InlineData("Enemy", "Enemy", true)]
    public void Layer_matrix_from_settings_filters_trigger_pairs(string layerA, string layerB, bool expected)
    {
        using var host = PhysicsTestWorld.Create();
        var (_, pa) = Make("a", Vector3.Zero, Side.Kinematic, false, layerA);
        var (_, pb) = Make("b", new Vector3(0.6f, 0, 0), Side.Static, true, layerB);
        host.StepPhysics();
        Assert.Equal(expected, pa.Count("TriggerEnter") == 1);
        Assert.Equal(expected, pb.Count("TriggerEnter") == 1);
    }

    [Fact]
    public void Changing_an_object_layer_applies_to_pairs_and_queries()
    {
        using var host = PhysicsTestWorld.Create();
        var (mover, probe) = Make("mover", Vector3.Zero, Side.Kinematic, false, "Player");
        var (zone, _) = Make("zone", new Vector3(0.6f, 0, 0), Side.Static, true, "Pickup");
        host.StepPhysics();
        Assert.Equal(1, probe.Count("TriggerEnter"));
        // The spheres still overlap, so the Exit on the next step can only come from the layer
        // change.
        zone.gameObject.layer = LayerMask.NameToLayer("Enemy"); // Player-Enemy is ignored
        host.StepPhysics();
        Assert.Equal(1, probe.Count("TriggerExit"));
        // Queries go by the present layer: the old mask no longer finds the zone and the new one
        // does.
        Assert.False(Korvath.Engine.Physics.Physics.CheckSphere(new Vector3(0.6f, 0, 0), 0.1f, LayerMask.GetMask("Pickup")));
        Assert.True(Korvath.Engine.Physics.Physics.CheckSphere(new Vector3(0.6f, 0, 0), 0.1f, LayerMask.GetMask("Enemy")));
        _ = mover;
    }

    /// <summary>
    /// Two pairs 20 m apart keep the two switches separate: a and b are stopped by their layer, c
    /// and d by the pair itself. Both are set before the first step, so not even an Enter is sent.
    /// </summary>
    [Fact]
    public void IgnoreLayerCollision_and_IgnoreCollision_stop_pairs_at_run_time()
    {
        using var host = PhysicsTestWorld.Create();
        var (ca, pa) = Make("a", Vector3.Zero, Side.Kinematic, false, "Pickup");
        var (cb, _) = Make("b", new Vector3(0.6f, 0, 0), Side.Static, true, "Pickup");
        var (cc, pc) = Make("c", new Vector3(20, 0, 0), Side.Kinematic, false);
        var (cd, _) = Make("d", new Vector3(20.6f, 0, 0), Side.Static, true);
        int pickup = LayerMask.NameToLayer("Pickup");
        Korvath.Engine.Physics.Physics.IgnoreLayerCollision(pickup, pickup);
        Korvath.Engine.Physics.Physics.IgnoreCollision(cc, cd);
        host.StepPhysics();
        Assert.Empty(pa.Events);
        Assert.Empty(pc.Events);
        Assert.True(Korvath.Engine.Physics.Physics.GetIgnoreLayerCollision(pickup, pickup));
        // Asked with the colliders swapped: ignoring a pair holds in both directions.
        Assert.True(Korvath.Engine.Physics.Physics.GetIgnoreCollision(cd, cc));
        _ = ca;
        _ = cb;
    }

    [Fact]
    public void Enter_fires_once_Stay_every_step_and_Exit_once_when_the_pair_ends()
    {
        using var host = PhysicsTestWorld.Create();
        var (mover, probe) = Make("mover", Vector3.Zero, Side.Kinematic, false);
        Make("zone", new Vector3(0.6f, 0, 0), Side.Static, true);
        host.StepPhysics(5);
        // The first step sends Enter without a Stay, so five steps give one Enter and four Stays.
        Assert.Equal(["TriggerEnter:mover>zone", "TriggerStay:mover>zone", "TriggerStay:mover>zone", "TriggerStay:mover>zone", "TriggerStay:mover>zone"], probe.Events);
        mover.transform.position = new Vector3(-5, 0, 0);
        host.StepPhysics(3);
        Assert.Equal(1, probe.Count("TriggerExit"));
        // The step that finds the pair apart sends Exit in place of a Stay, and the two after it
        // send nothing, so the count remains 4.
        Assert.Equal(4, probe.Count("TriggerStay"));
        Assert.Equal(1, probe.Count("TriggerEnter"));
    }

    [Fact]
    public void Kinematic_body_moved_by_MovePosition_enters_stays_in_and_exits_a_trigger()
    {
        using var host = PhysicsTestWorld.Create();
        var (mover, probe) = Make("mover", new Vector3(-2.9f, 0, 0), Side.Kinematic, false);
        var (_, zoneProbe) = Make("zone", Vector3.Zero, Side.Static, true);
        var rb = mover.GetComponent<Rigidbody>()!;
        var perStep = new List<string>();
        for (int i = 1; i <= 12; i++)
        {
            // Step 4 ends at x = -1.3, still outside; step 5 at -0.9 enters; step 9 at 0.7 is the
            // last inside; step 10 at 1.1 exits.
            rb.MovePosition(new Vector3(-2.9f + 0.4f * i, 0, 0)); // overlapping while |x| < 1
            host.StepPhysics();
            // Joins a step's events into one entry and then clears the log, so two callbacks in
            // one step would show up as a mismatch.
            perStep.Add(string.Join(",", probe.Events));
            probe.Events.Clear();
        }
        string[] expected =
        [
            "", "", "", "",
            "TriggerEnter:mover>zone", "TriggerStay:mover>zone", "TriggerStay:mover>zone", "TriggerStay:mover>zone", "TriggerStay:mover>zone",
            "TriggerExit:mover>zone", "", "",
        ];
        Assert.Equal(expected, perStep);
        // The zone's log is not cleared on the way, so it holds the whole visit as seen from the
        // other side.
        Assert.Equal(["TriggerEnter:zone>mover", "TriggerStay:zone>mover", "TriggerStay:zone>mover", "TriggerStay:zone>mover", "TriggerStay:zone>mover", "TriggerExit:zone>mover"], zoneProbe.Events);
    }

    [Fact]
    public void Stay_keeps_firing_while_the_body_sleeps()
    {
        using var host = PhysicsTestWorld.Create();
        var (mover, probe) = Make("mover", Vector3.Zero, Side.Dynamic, false);
        Make("zone", new Vector3(0.6f, 0, 0), Side.Static, true);
        host.StepPhysics();
        // Put to sleep by hand after the Enter, so the three Stays that follow come from a body at
        // rest.
        mover.GetComponent<Rigidbody>()!.Sleep();
        host.StepPhysics(3);
        Assert.Equal(3, probe.Count("TriggerStay"));
    }

    public static TheoryData<string> Removals => new() { "disable collider", "deactivate object", "destroy object" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Removing_a_collider_drops_the_pair_without_Exit(string how)
    {
        using var host = PhysicsTestWorld.Create();
        var (mover, moverProbe) = Make("mover", Vector3.Zero, Side.Kinematic, false);
        var (_, zoneProbe) = Make("zone", new Vector3(0.6f, 0, 0), Side.Static, true);
        // Gives one Enter and one Stay. A Stay count that is still 1 at the end shows that the
        // pair is gone, not merely silent about its Exit.
        host.StepPhysics(2);
        switch (how)
        {
            case "disable collider":
                mover.enabled = false;
                break;
            case "deactivate object":
                mover.gameObject.SetActive(false);
                break;
            default:
                EngineObject.Destroy(mover.gameObject);
                host.Step(0f); // the destroy phase runs at the end of a frame
                break;
        }
        host.StepPhysics(2);
        Assert.Equal(0, zoneProbe.Count("TriggerExit"));
        Assert.Equal(0, moverProbe.Count("TriggerExit"));
        Assert.Equal(1, zoneProbe.Count("TriggerStay"));
    }

    [Fact]
    public void Re_enabling_inside_a_trigger_gives_a_new_Enter()
    {
        using var host = PhysicsTestWorld.Create();
        var (mover, probe) = Make("mover", Vector3.Zero, Side.Kinematic, false);
        Make("zone", new Vector3(0.6f, 0, 0), Side.Static, true);
        host.StepPhysics(2);
        mover.enabled = false;
        // No step runs between the two writes, so the world cannot tell from the enabled flag
        // alone; the pair has to be dropped at the moment of disabling.
        mover.enabled = true; // within one frame: still a fresh pair
        host.StepPhysics();
        mover.gameObject.SetActive(false);
        host.StepPhysics();
        mover.gameObject.SetActive(true);
        host.StepPhysics();
        // One Enter from the start, one after the quick toggle and one after reactivation. None of
        // the interruptions sends an Exit.
        Assert.Equal(3, probe.Count("TriggerEnter"));
        Assert.Equal(0, probe.Count("TriggerExit"));
    }

    /// <summary>
    /// The collider is on the child and the body on the root, and both objects receive the
    /// callback, each probe logging its own object's name. The child's probe is disabled and is
    /// called all the same.
    /// </summary>
    [Fact]
    public void Callbacks_reach_the_body_object_and_disabled_behaviours()
    {
        using var host = PhysicsTestWorld.Create();
        var root = PhysicsTestWorld.Body(Vector3.Zero, kinematic: true, name: "root");
        var rootProbe = root.gameObject.AddComponent<PhysicsProbe>();
        var child = new GameObject("child");
        child.transform.SetParent(root.transform, false);
        child.AddComponent<SphereCollider>();
        var childProbe = child.AddComponent<PhysicsProbe>();
        childProbe.enabled = false;
        Make("zone", new Vector3(0.6f, 0, 0), Side.Static, true);
        host.StepPhysics();
        Assert.Equal(["TriggerEnter:child>zone"], childProbe.Events);
        Assert.Equal(["TriggerEnter:root>zone"], rootProbe.Events);
        Assert.Same(root, child.GetComponent<SphereCollider>()!.attachedRigidbody);
    }

    [Fact]
    public void Dispatch_runs_in_ascending_id_order_first_side_then_second()
    {
        using var host = PhysicsTestWorld.Create();
        var log = new List<string>();
        var (a, pa) = Make("a", Vector3.Zero, Side.Kinematic, false);
        var (b, pb) = Make("b", new Vector3(0.6f, 0, 0), Side.Static, true);
        var (c, pc) = Make("c", new Vector3(-0.6f, 0, 0), Side.Static, true);
        // A single list for the three probes is what makes the order between objects visible.
        pa.Shared = pb.Shared = pc.Shared = log;
        host.StepPhysics();
        var pairs = new List<(int Lo, int Hi, string First, string Second)>();
        // The expected order is worked out from the actual instance ids, so the test does not
        // depend on how ids are handed out. The statics b and c form no pair with each other.
        foreach (var other in new Collider[] { b, c })
        {
            bool aFirst = a.GetInstanceID() < other.GetInstanceID();
            var first = aFirst ? a : other;
            var second = aFirst ? other : a;
            pairs.Add((System.Math.Min(a.GetInstanceID(), other.GetInstanceID()), System.Math.Max(a.GetInstanceID(), other.GetInstanceID()),
                $"TriggerEnter:{first.name}>{second.name}", $"TriggerEnter:{second.name}>{first.name}"));
        }
        // Pairs go by lower id, then by higher id, and within a pair the lower id is called first.
        // With ids a = 3, b = 1, c = 2 the order is b>a, a>b, c>a, a>c.
        pairs.Sort((x, y) => x.Lo != y.Lo ? x.Lo.CompareTo(y.Lo) : x.Hi.CompareTo(y.Hi));
        var expected = new List<string>();
        foreach (var p in pairs)
        {
            expected.Add(p.First);
            expected.Add(p.Second);
        }
        Assert.Equal(expected, log);
    }

    /// <summary>
    /// The ground's top is at y = 0 and the ball's underside starts 0.5 m above it, so the contact
    /// arises from a real fall and its point must lie near y = 0.
    /// </summary>
    [Fact]
    public void Collision_carries_the_other_collider_a_contact_point_and_normal()
    {
        using var host = PhysicsTestWorld.Create();
        var ground = PhysicsTestWorld.Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), name: "ground");
        var ball = PhysicsTestWorld.Body(new Vector3(0, 1f, 0), gravity: true, name: "ball");
        ball.gameObject.AddComponent<SphereCollider>().radius = 0.5f;
        var probe = ball.gameObject.AddComponent<PhysicsProbe>();
        var groundProbe = ground.gameObject.AddComponent<PhysicsProbe>();
        // Stops at the step that sends Enter, so the three steps further down yield exactly three
        // Stays.
        Assert.True(host.RunUntil(() => probe.Count("CollisionEnter") > 0, 200, PhysicsTestWorld.Step));
        Assert.Same(ground, probe.LastOther);
        Assert.True(probe.LastContactCount > 0);
        Assert.InRange(probe.LastPoint.Y, -0.1f, 0.1f);
        // The normal points towards the object that receives the callback: up for the ball, down
        // for the ground.
        Assert.True(probe.LastNormal.Y > 0.9f, $"normal {probe.LastNormal}");
        Assert.True(groundProbe.LastNormal.Y < -0.9f, $"ground normal {groundProbe.LastNormal}");
        Assert.Same(ball.gameObject, groundProbe.LastCollision!.gameObject);
        host.StepPhysics(3);
        Assert.Equal(3, probe.Count("CollisionStay"));
        // Lifting the ball by its transform ends the contact, and the next step reports the Exit.
        ball.transform.position = new Vector3(0, 5, 0);
        host.StepPhysics();
        Assert.Equal(1, probe.Count("CollisionExit"));
    }
}
