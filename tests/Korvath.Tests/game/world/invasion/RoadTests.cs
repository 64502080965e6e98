/*
 * Sends a road player along a few dots and checks the events it raises, how far it moves and turns
 * in a frame, and what stopping or an empty road does. Road builds the dots and the player and
 * hands both back awake. Each test then calls StartMoving and steps its own host, reading the
 * player's position and CurrentDot.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;

namespace Korvath.Tests.game.world.invasion;

public sealed class RoadTests
{
    /// <summary>A road of dots at <paramref name="points"/> (each facing +z unless turned) and a player on it at the origin, woken together.</summary>
    internal static (BasicRoad Road, BasicRoadPlayer Player) Road(float speed, params Vector3[] points)
    {
        var roadObject = new GameObject("Road");
        // Road and player are wired while inactive so that neither wakes with half its fields set.
        roadObject.SetActive(false);
        var road = roadObject.AddComponent<BasicRoad>();
        for (int i = 0; i < points.Length; i++)
        {
            var dot = new GameObject("Dot" + i);
            dot.transform.SetParent(roadObject.transform, false);
            dot.transform.position = points[i];
            road.roadDots.Add(dot.AddComponent<BasicRoadDot>());
        }
        var mover = new GameObject("Mover");
        mover.SetActive(false);
        var player = mover.AddComponent<BasicRoadPlayer>();
        player.basicRoad = road;
        player.speed = speed;
        // The road wakes before the player that refers to it. Dot indexes and the last-dot mark
        // have to be ready on waking, since a test reads them before any frame is stepped.
        roadObject.SetActive(true);
        mover.SetActive(true);
        return (road, player);
    }

    [Fact]
    public void A_three_dot_road_raises_three_dot_events_and_one_end_event_then_starts_again_from_the_first_dot()
    {
        using var host = EngineHost.Create();
        (BasicRoad road, BasicRoadPlayer player) = Road(20f, new Vector3(0f, 0f, 2f), new Vector3(0f, 0f, 4f), new Vector3(3f, 0f, 4f));
        var dots = new List<int>();
        int ends = 0;
        player.onRoadDotReached.AddListener(d => dots.Add(d.index));
        player.onEndReached.AddListener(() => ends++);

        Assert.Equal([0, 1, 2], road.roadDots.Select(d => d.index));
        Assert.Equal([false, false, true], road.roadDots.Select(d => d.isLastDot));
        player.StartMoving();
        // The legs are 2, 2 and 3 units long, 7 in all, so at speed 20 the trip takes about 0.35
        // s. The 300 frames are only a ceiling.
        Assert.True(host.RunUntil(() => ends > 0, 300));
        // Extra frames after the end would bring out a repeated end event or a player that drifts
        // on.
        host.StepFrames(30);

        Assert.Equal([0, 1, 2], dots);
        Assert.Equal(1, ends);
        Assert.False(player.IsMoving);
        Assert.True(Vector3.Distance(player.transform.position, new Vector3(3f, 0f, 4f)) < 0.1f);

        player.StartMoving();
        // The player still stands on the last dot, yet the new trip aims at dot 0.
        Assert.Same(road.roadDots[0], player.CurrentDot);
        host.StepFrames(2);
        Assert.True(player.transform.position.X < 3f, "the second trip heads for the first dot again");
    }

    [Fact]
    public void Each_frame_moves_speed_times_frame_time_and_turns_the_same_share_towards_the_dot()
    {
        using var host = EngineHost.Create();
        (BasicRoad road, BasicRoadPlayer player) = Road(10f, new Vector3(0f, 0f, 5f), new Vector3(0f, 0f, 9f));
        // The road runs straight along +z, where the player already faces, so a turn can only come
        // from the dot's own rotation.
        road.roadDots[0].transform.rotation = Quat.Euler(0f, 90f, 0f);
        // This sets the frame time to 0.1 s before the start, because StartMoving makes the first
        // move itself: 10 × 0.1 = 1 unit, checked below without another step.
        host.Step(0.1f);

        player.StartMoving();
        Assert.Equal(1f, player.transform.position.Z, 3);
        // Moving 1 of the 5 units to the dot is a share of 0.2, and 0.2 of the 90 degree turn is
        // 18.
        Assert.Equal(18f, Quat.Angle(Quaternion.Identity, player.transform.rotation), 1);
        host.Step(0.1f);
        Assert.Equal(2f, player.transform.position.Z, 3);
    }

    [Fact]
    public void Stopping_forgets_the_current_dot_and_an_empty_road_never_starts()
    {
        // At speed 1 the dot 50 units away is far out of reach in three frames, so the stop comes
        // in the middle of a leg.
        using var host = EngineHost.Create();
        (_, BasicRoadPlayer player) = Road(1f, new Vector3(0f, 0f, 50f));
        player.StartMoving();
        host.StepFrames(3);
        player.StopMoving();
        Assert.False(player.IsMoving);
        Assert.Null(player.CurrentDot);

        (_, BasicRoadPlayer empty) = Road(5f);
        // With no dot to head for, the call returns quietly and the player stays at rest.
        empty.StartMoving();
        Assert.False(empty.IsMoving);
    }
}
