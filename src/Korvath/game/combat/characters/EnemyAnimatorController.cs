using Korvath.Engine.Animation;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>An enemy's animator: always in the guard pose, with its weapon's melee and two-handed poses set whenever it is enabled.</summary>
public class EnemyAnimatorController : CharacterAnimatorController
{
    private static readonly int WeaponIsMeleeId = Animator.StringToHash("WeaponIsMelee");
    private static readonly int IsGuardedId = Animator.StringToHash("IsGuarded");

    public bool isRifle;
    public bool isMelee;

    protected override void OnEnable()
    {
        SetBool(WeaponIsMeleeId, isMelee);
        SetBool(IsGuardedId, true);
        SetTwoHanded(isRifle);
    }
}
