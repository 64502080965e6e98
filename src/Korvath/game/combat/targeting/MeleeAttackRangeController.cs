namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A melee fighter's target finder: its radius is set in the scene, and a melee flag says the target is within 1.5 × the weapon's range.</summary>
public class MeleeAttackRangeController : AttackRangeController
{
    /// <summary>Share of the weapon's range within which the blade reaches.</summary>
    public const float MeleeReachFactor = 1.5f;

    public bool hasTargetInMeleeAttackRadius;

    /// <summary>The radius stays as set in the scene.</summary>
    public override void SetRadius()
    {
    }

    public override void SetRangeController(bool state)
    {
        base.SetRangeController(state);
        if (!state)
            hasTargetInMeleeAttackRadius = false;
    }

    public override ITargetable GetClosestEnemy(List<ITargetable> candidates, out bool isInAttackRange, out float distance)
    {
        ITargetable best = base.GetClosestEnemy(candidates, out isInAttackRange, out distance);
        float range = ArmoredCharacter && ArmoredCharacter!.currentEquippedWeapon is { } weapon && weapon ? weapon.range : 0f;
        hasTargetInMeleeAttackRadius = _hadTargetBeforeCheck && distance < MeleeReachFactor * range;
        return best;
    }

    public override void ChangeTargetInState(bool state)
    {
        base.ChangeTargetInState(state);
        if (!state)
            hasTargetInMeleeAttackRadius = false;
    }
}
