using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using Korvath.Engine.Navigation;
using Korvath.Tests.game.combat;

namespace Korvath.Tests.content.Playthrough;

/// <summary>Faults of the road the playthrough bot walked into, held down by a direct test each.</summary>
public sealed class RoadFaultTests
{
    [Fact]
    public void With_every_stage_door_shut_no_boss_room_can_be_walked_to_from_the_base()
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
    }
}
