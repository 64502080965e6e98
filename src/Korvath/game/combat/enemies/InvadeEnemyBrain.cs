namespace _Game.Scripts.Scripts_Korvath;

/// <summary>An invasion enemy's brain: no patrol, no restart on enable, no respawn subscription; the invasion flow moves it.</summary>
public class InvadeEnemyBrain : EnemyBrain
{
    public override void InitPatrol()
    {
    }

    protected override void OnEnable()
    {
    }

    protected override void Start()
    {
        if (Enemy && Enemy!.enemyDataController)
            Enemy.enemyDataController!.InitWithLevel(0);
    }

    protected override void OnDestroy()
    {
    }
}
