using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// An enemy placed in a scene by hand rather than by a camp: at the first frame it gives its enemy
/// <see cref="level"/> and starts its brain where it stands (no camp, so no patrol points: it waits for a
/// target, and after a give-up it stays where it gave up). A boss placed this way has no boss room to start
/// its fight, so <see cref="releaseBossLock"/> frees its movement at once.
/// </summary>
public class EnemyPlacement : Behaviour
{
    public Enemy? enemy;
    public int level;
    public bool releaseBossLock = true;

    protected override void Start()
    {
        if (!enemy)
            return;
        enemy!.InitEnemy(level);
        if (enemy.enemyBrain is not { } brain || !brain)
            return;
        if (releaseBossLock && brain is BossBrain boss)
            boss.movementLocked = false;
        brain.Init(null);
    }
}
