/*
 * Places rocks around a PlayerBreakRangeController and calls its CheckRange directly, so no frames
 * are stepped and one call is one check. Rocks come up for examination in the query's order, by
 * nearest surface, but are compared by their centres, and the results are read from Breakables,
 * currentTargetPosition and each rock's CanBeHit.
 */
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using Korvath.Engine.Physics;

namespace Korvath.Tests.game.combat;

/// <summary>The player's break range keeps the nearest resource and one examined later, unless a target is in attack range.</summary>
public sealed class BreakRangeTests
{
    /// <summary>
    /// A bare resource: the test sets CanBeLocked, and the controller marks its choice through
    /// CanBeHit.
    /// </summary>
    private sealed class Rock : Behaviour, IBreakable
    {
        public bool CanBeLocked { get; set; } = true;

        public bool CanBeHit { get; set; }
    }

    private static Rock Place(float x, float colliderRadius)
    {
        // The layer must match the breaker's targetMask, or the query passes the rock by.
        var go = new GameObject("Rock") { layer = LayerMask.NameToLayer("Breakable") };
        go.transform.position = new Vector3(x, 0f, 0f);
        go.AddComponent<SphereCollider>().radius = colliderRadius;
        return go.AddComponent<Rock>();
    }

    private static PlayerBreakRangeController Breaker()
    {
        var go = new GameObject("Breaker");
        var breaker = go.AddComponent<PlayerBreakRangeController>();
        breaker.targetMask = LayerMask.GetMask("Breakable");
        breaker.radius = 5f;
        breaker.checkLock = true;
        return breaker;
    }

    [Fact]
    public void Resources_examined_at_one_then_two_metres_are_both_kept()
    {
        using var host = EngineHost.Create();
        PlayerBreakRangeController breaker = Breaker();
        Rock near = Place(1f, 0.2f);
        Rock far = Place(-2f, 0.2f);
        breaker.CheckRange();
        Assert.Equal([near, far], breaker.Breakables.Cast<Rock>());
        Assert.True(near.CanBeHit && far.CanBeHit);
        Assert.True(breaker.thereIsTarget);
        // With two rocks kept, the position is midway between their centres: (1 - 2) / 2 = -0.5.
        Assert.Equal(new Vector3(-0.5f, 0f, 0f), breaker.currentTargetPosition);
    }

    [Fact]
    public void A_resource_examined_first_but_farther_is_dropped_for_a_nearer_one_and_the_second_slot_stays_empty()
    {
        using var host = EngineHost.Create();
        PlayerBreakRangeController breaker = Breaker();
        // The big rock's surface is nearest, so the query returns it first; its centre is 2 m away.
        Rock big = Place(2f, 1.8f);
        // Its surface is 0.9 m away against 0.2 m for the big rock, so it is examined second, but
        // its centre at 1 m is nearer than 2 m.
        Rock small = Place(-1f, 0.1f);
        breaker.CheckRange();
        // The second slot takes only a rock examined after the nearest one. The big rock came
        // before it, so it is dropped and not moved down.
        Assert.Equal([small], breaker.Breakables.Cast<Rock>());
        Assert.False(big.CanBeHit);
        Assert.True(small.CanBeHit);
        Assert.Equal(new Vector3(-1f, 0f, 0f), breaker.currentTargetPosition);
    }

    [Fact]
    public void Nothing_is_a_break_target_without_lockable_resources_and_marks_are_cleared_each_check()
    {
        using var host = EngineHost.Create();
        PlayerBreakRangeController breaker = Breaker();
        Rock rock = Place(1f, 0.2f);
        breaker.CheckRange();
        Assert.True(rock.CanBeHit);

        rock.CanBeLocked = false;
        breaker.CheckRange();
        Assert.False(rock.CanBeHit);
        Assert.False(breaker.thereIsTarget);
        // With nothing kept the position is null, so it cannot be mistaken for a target at the
        // origin.
        Assert.Null(breaker.currentTargetPosition);
    }
}
