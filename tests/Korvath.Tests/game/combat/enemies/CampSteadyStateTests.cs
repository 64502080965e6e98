using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using Korvath.Testing;
using OlvoStudio.Managers;
using Xunit.Abstractions;

namespace Korvath.Tests.game.combat.enemies;

/// <summary>
/// Brains patrolling a camp allocate nothing per frame once warm. (Fights are left out: the range controllers'
/// lock of a new target allocates a little on its own, outside the brains.)
/// </summary>
public sealed class CampSteadyStateTests(ITestOutputHelper output)
{
    [Fact]
    public void A_camp_of_patrolling_enemies_allocates_nothing_per_frame()
    {
        using var field = new EnemyField();
        MiniGameManager.Instance!.layerGroups.obstacleAndEnemyLayer = LayerMask.GetMask("Obstacle", "Enemy");
        MiniGameManager.Instance.layerGroups.enemies = LayerMask.GetMask("Enemy");
        Player player = field.Arena.SpawnPlayer(Vector3.Zero);
        var camp = EnemyField.Camp<EnemySpawner>(new Vector3(0f, 0f, 12f), 5f, activate: true, areaSize: 20f,
            new EnemySpawnData(EnemyField.Grunt, 16, 0, 2), new EnemySpawnData(EnemyField.Brute, 4, 0, 1));
        field.Host.StepSeconds(2f);
        field.Host.StepFrames(600);

        // The window opens after a full collection (AllocationWindow.Settle): what the runtime drops then and the
        // game makes again is counted; a collection inside it is the runtime's work and the window is measured again.
        AllocationWindow.Result patrolling = AllocationWindow.Frames(field.Host, 600);
        output.WriteLine("600 frames of patrols: " + patrolling);
        List<Enemy> all = camp.GetAllSpawnedEnemies();
        Assert.Equal(20, all.Count);
        Assert.All(all, e => Assert.False(e.enemyBrain!.isTriggered));
        Assert.Contains(all, e => e.enemyBrain!.currentEnemyState == EnemyStates.PatrollingMoving);
        Assert.True(patrolling.Bytes == 0, "600 frames of patrols: " + patrolling);
    }
}
