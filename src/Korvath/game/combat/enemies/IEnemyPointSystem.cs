namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A pool of approach points that enemies take and give back.</summary>
public interface IEnemyPointSystem
{
    EnemyMovePoint? GetEnemyMovePoint();

    void ReturnEnemyMovePoint(EnemyMovePoint point);
}
