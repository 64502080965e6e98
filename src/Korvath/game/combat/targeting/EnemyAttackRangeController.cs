using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// An enemy's target finder: it looks as far as its trigger radius and keeps a rifle flag, set when the
/// nearest target is within the weapon's range (times the game's enemy multiplier) and a target was already
/// there at the previous check.
/// </summary>
public class EnemyAttackRangeController : AttackRangeController
{
    public bool hasTargetInRifleAttackRadius;

    /// <summary>Keeps <see cref="triggerRadius"/> as set instead of the combat settings' trigger range.</summary>
    public bool hasManualMaxTriggerRadius;

    /// <summary>Radius of the query, world units.</summary>
    public float triggerRadius = 10f;

    protected override float QueryRadius => triggerRadius;

    protected override int BufferSize => 10;

    public override void SetRadius()
    {
        base.SetRadius();
        if (hasManualMaxTriggerRadius)
            return;
        if (GameManager.Instance is { } game && game && game.allSettings.combatSettings is { } combat && combat)
            triggerRadius = combat.enemyTriggerRange;
    }

    public override void SetRangeController(bool state)
    {
        base.SetRangeController(state);
        if (!state)
            hasTargetInRifleAttackRadius = false;
    }

    public override ITargetable GetClosestEnemy(List<ITargetable> candidates, out bool isInAttackRange, out float distance)
    {
        ITargetable best = base.GetClosestEnemy(candidates, out isInAttackRange, out distance);
        float multiplier = GameManager.Instance is { } game && game ? game.enemyAttackRangeMultiplier : 1f;
        hasTargetInRifleAttackRadius = _hadTargetBeforeCheck && distance < radius * multiplier;
        return best;
    }

    public override void ChangeTargetInState(bool state)
    {
        base.ChangeTargetInState(state);
        if (!state)
            hasTargetInRifleAttackRadius = false;
    }
}
