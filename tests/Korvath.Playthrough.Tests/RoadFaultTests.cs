using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using Korvath.Engine.Navigation;
using Korvath.Tests.game.combat;
using Xunit.Abstractions;

namespace Korvath.Playthrough.Tests;

/// <summary>Faults of the road the playthrough bot walked into, held down by a direct test each.</summary>
public sealed class RoadFaultTests(ITestOutputHelper output)
{
    /// <summary>Walks the bot's way from <paramref name="start"/> towards <paramref name="goal"/> with the stick for <paramref name="seconds"/>, or until <paramref name="there"/> holds.</summary>
    private static Vector3 Walk(Level1Run run, Vector3 start, Vector3 goal, float seconds, Func<Vector3, bool> there)
    {
        run.Movement.agent!.Warp(start);
        run.Host.StepFrames(2);
        var navigator = new PlaythroughNavigator(1);
        var hands = new PlaythroughHands(run.Host.Input);
        float clock = 0f;
        for (int frame = 0; frame < seconds * 60f && !there(run.Player.transform.position); frame++)
        {
            hands.BeginFrame();
            Vector3 way = navigator.Direction(run.Player.transform.position, goal, 0.6f, clock);
            if (navigator.Arrived)
                break;
            hands.Steer(way);
            run.Host.StepFrames(1);
            clock += 1f / 60f;
        }
        hands.Release();
        return run.Player.transform.position;
    }

    // The shooting range's table stands in the lane north from the rocks to the second stage's door; a way round
    // it that cut its corner held the player against it for good. (The door is shut: the way ends before it.)
    [Theory]
    [InlineData(-27.2f, 0.2f)]
    [InlineData(-27.3f, 0.1f)]
    [InlineData(-27f, -14f)]
    [InlineData(-26.2f, -8.8f)]
    [InlineData(-25.5f, -1.5f)]
    public void The_bot_walks_round_the_range_table_instead_of_pressing_against_its_corner(float x, float z) => RoadProcess.Run(output, () =>
    {
        using var run = new Level1Run();
        Vector3 end = Walk(run, new Vector3(x, 0f, z), new Vector3(-28f, 0f, 18f), 30f, at => at.Z > 10f);
        Assert.True(end.Z > 10f, "stopped at " + end);
    }, [x, z]);

    [Fact]
    public void With_every_stage_door_shut_no_boss_room_can_be_walked_to_from_the_base() => RoadProcess.Run(output, () =>
    {
        using var run = new Level1Run();
        var path = new NavMeshPath();
        Vector3 start = run.Player.transform.position;
        BossArea[] rooms = EngineObject.FindObjectsByType<BossArea>(true);
        Assert.NotEmpty(rooms);
        foreach (BossArea room in rooms)
        {
            NavMesh.CalculatePath(start, room.transform.position, NavMesh.AllAreas, path);
            // Round the fence's ends, the lanes would be open without paying a door.
            Assert.True(path.status != NavMeshPathStatus.PathComplete, room.name + " is reachable: " + string.Join(" ", path.corners));
        }
    });
}
