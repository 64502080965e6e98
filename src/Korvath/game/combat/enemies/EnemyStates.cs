namespace _Game.Scripts.Scripts_Korvath;

/// <summary>What an enemy's brain is doing.</summary>
public enum EnemyStates
{
    PatrollingMoving = 0,
    PatrollingIdle = 1,
    TriggeredIdle = 2,
    TriggeredChasing = 3,
    TriggeredMoving = 4,
    GoingBackToSpawner = 5,
}
