namespace _Game.Scripts.Scripts_Korvath;

/// <summary>An enemy's blade: it swings while the player is within 1.5 times its range, in the attack stance meanwhile.</summary>
public class MeleeEnemyWeapon : MeleeWeapon
{
    protected override void Start()
    {
        base.Start();
        if (model)
            model!.SetActive(true);
    }

    public override void ControlShooting()
    {
        ArmoredCharacter? owner = ArmoredCharacter;
        canAttack = owner && owner!.attackRangeController is MeleeAttackRangeController melee && melee && melee.hasTargetInMeleeAttackRadius;
        base.ControlShooting();
        if (owner && owner!.characterAnimatorController is { } animator && animator)
            animator.SetBreakable(canAttack && !attackLock);
    }
}
