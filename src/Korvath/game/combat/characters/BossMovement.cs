using System.Numerics;
namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A boss's movement: its animation freezes while its brain holds it still without a target, and every walk re-times the animation.</summary>
public class BossMovement : EnemyMovement
{
    protected override void OnEnable()
    {
        AttackRangeController? range = ArmoredCharacter ? ArmoredCharacter!.attackRangeController : null;
        bool hasTarget = range && Korvath.Engine.EngineObject.IsAlive(range!.CurrentTarget);
        if (!hasTarget && Enemy && Enemy!.enemyBrain is BossBrain brain && brain && brain.movementLocked)
            SetAnimSpeed(0f);
    }

    public override void Move(Vector3 destination)
    {
        base.Move(destination);
        SetAnimSpeed();
    }
}
