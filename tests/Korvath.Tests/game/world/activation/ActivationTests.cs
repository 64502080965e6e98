/*
 * Covers two behaviours that unfold frame by frame: an Activatable switching a target on and off
 * as an Activator comes and goes, and a BasicRoadPlayer moving along the dots of a BasicRoad.
 * ActivatorAt and Proxy build trigger spheres that meet when their centres are close enough; the
 * tests then move transforms by hand and step the host so the contact is noticed. Components that
 * need references or lists are filled in while their object is inactive and woken afterwards.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Activation;
using Activator = _Game.Scripts.Scripts_Korvath.Activation.Activator;
using Korvath.Engine;
using Korvath.Engine.Physics;

namespace Korvath.Tests.game.world.activation;

public sealed class ActivationTests
{
    private static GameObject ActivatorAt(Vector3 at, float radius)
    {
        var go = new GameObject("Activator") { layer = 2 };
        go.transform.position = at;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = radius;
        // The proxy gets no body of its own, so this is the only one in the pair. Kinematic and
        // without gravity, it stays where the test puts it.
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        go.AddComponent<Activator>();
        return go;
    }

    private static (Activatable Proxy, GameObject Target) Proxy(Vector3 at, bool ignoreStartCheck = false)
    {
        // The target is separate from the proxy's object, so the proxy and its collider stay
        // active while the target is off and can still notice the activator's return.
        var target = new GameObject("Target");
        target.transform.position = at;
        var go = new GameObject("Proxy") { layer = 2 };
        go.SetActive(false);
        go.transform.position = at;
        var col = go.AddComponent<SphereCollider>();
        col.isTrigger = true;
        col.radius = 0.5f;
        var proxy = go.AddComponent<Activatable>();
        proxy.activatingObject = target;
        proxy.col = col;
        proxy.ignoreStartCheck = ignoreStartCheck;
        go.SetActive(true);
        return (proxy, target);
    }

    [Fact]
    public void A_far_object_stays_on_for_two_seconds_then_switches_off_and_back_on_when_the_activator_comes()
    {
        using var host = EngineHost.Create();
        GameObject activator = ActivatorAt(Vector3.Zero, 5f);
        (Activatable proxy, GameObject target) = Proxy(new Vector3(20f, 0f, 0f));
        host.StepSeconds(1.9f);
        Assert.True(target.activeSelf);
        host.StepSeconds(0.3f);
        Assert.False(target.activeSelf);

        // Now 2 metres apart, well inside the 5.5.
        activator.transform.position = new Vector3(18f, 0f, 0f);
        host.StepFrames(2);
        Assert.True(target.activeSelf);
        Assert.True(proxy.isActivated);
        // Leaving again switches the target off within two frames; the two-second wait applies
        // only at the start.
        activator.transform.position = Vector3.Zero;
        host.StepFrames(2);
        Assert.False(target.activeSelf);
    }

    [Fact]
    public void An_object_held_on_stays_on_away_from_the_activator_and_a_near_one_is_never_switched_off()
    {
        using var host = EngineHost.Create();
        GameObject activator = ActivatorAt(Vector3.Zero, 5f);
        (Activatable near, GameObject nearTarget) = Proxy(new Vector3(2f, 0f, 0f));
        // Runs past the two-second start check, which must leave a target in reach switched on.
        host.StepSeconds(2.5f);
        Assert.True(nearTarget.activeSelf);
        // The lock must be set before the activator leaves: without it, leaving would switch the
        // target off, as in the test above.
        near.deActivateLock = true;
        activator.transform.position = new Vector3(-50f, 0f, 0f);
        host.StepFrames(3);
        Assert.True(nearTarget.activeSelf);
    }

    [Fact]
    public void A_road_of_three_dots_raises_each_dot_and_the_end_once_then_starts_again_from_the_first()
    {
        using var host = EngineHost.Create();
        var roadObject = new GameObject("Road");
        roadObject.SetActive(false);
        var road = roadObject.AddComponent<BasicRoad>();
        for (int i = 0; i < 3; i++)
        {
            var dot = new GameObject("Dot" + i);
            // The dots stand at 5, 10 and 15 metres. The test sets neither index nor isLastDot, so
            // the values asserted below are filled in by the code under test.
            dot.transform.position = new Vector3(i * 5f + 5f, 0f, 0f);
            road.roadDots.Add(dot.AddComponent<BasicRoadDot>());
        }
        roadObject.SetActive(true);
        var mover = new GameObject("Mover").AddComponent<BasicRoadPlayer>();
        mover.basicRoad = road;
        mover.speed = 20f;
        var reached = new List<int>();
        int ends = 0;
        mover.onRoadDotReached.AddListener(d => reached.Add(d.index));
        mover.onEndReached.AddListener(() => ends++);
        mover.StartMoving();
        // At speed 20 the 15 metres take under a second; the remaining time would expose a dot or
        // the end being raised twice.
        host.StepSeconds(3f);
        Assert.Equal([0, 1, 2], reached);
        Assert.Equal(1, ends);
        Assert.False(mover.IsMoving);
        Assert.True(road.roadDots[2].isLastDot);

        mover.transform.position = Vector3.Zero;
        mover.StartMoving();
        // Covers about 4 metres, so the mover must be on its way to the first dot at 5 and not
        // past it.
        host.StepSeconds(0.2f);
        Assert.True(mover.transform.position.X > 0f && mover.transform.position.X < 5f);
    }

    [Fact]
    public void At_ten_metres_a_second_and_a_tenth_of_a_second_a_frame_the_mover_covers_a_fifth_of_five_metres()
    {
        using var host = EngineHost.Create();
        var roadObject = new GameObject("Road");
        roadObject.SetActive(false);
        var road = roadObject.AddComponent<BasicRoad>();
        var dot = new GameObject("Dot");
        dot.transform.position = new Vector3(5f, 0f, 0f);
        road.roadDots.Add(dot.AddComponent<BasicRoadDot>());
        roadObject.SetActive(true);
        var mover = new GameObject("Mover").AddComponent<BasicRoadPlayer>();
        mover.basicRoad = road;
        mover.speed = 10f;
        // Gives the frame a length of 0.1 seconds before the start, since StartMoving moves at
        // once using that time: 10 × 0.1 = 1 metre, then 2 after the next frame.
        host.Step(0.1f);
        // The first move happens as it starts, with the frame's time; then one per frame.
        mover.StartMoving();
        Assert.Equal(1f, mover.transform.position.X, 2);
        host.Step(0.1f);
        Assert.Equal(2f, mover.transform.position.X, 2);
    }
}
