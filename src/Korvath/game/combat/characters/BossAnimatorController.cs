using Korvath.Engine;
using Korvath.Engine.Animation;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A boss's animator: the heavy attack and the attack animations' events, which the boss weapons read as
/// <see cref="isFiringBullets"/> and <see cref="isHeavyAttacking"/>.
/// </summary>
public class BossAnimatorController : CharacterAnimatorController
{
    private static readonly int HeavyAttackId = Animator.StringToHash("HeavyAttack");
    private static readonly int AttackSpeedId = Animator.StringToHash("AttackSpeed");

    public EngineEvent<bool> onAnimationStateChanged = new();
    public bool isFiringBullets;
    public bool isHeavyAttacking;
    public EngineEvent onHeavyAttackAnimationFinished = new();
    public EngineEvent onAttacked = new();
    public float attackSpeed = 1f;

    protected override void OnEnable() => SetFloat(AttackSpeedId, 1f);

    protected override void OnDisable()
    {
        OnAttackAnimationStopped();
        onHeavyAttackAnimationFinished.Invoke();
        isHeavyAttacking = false;
    }

    public void MakeHeavyAttack()
    {
        SetTrigger(HeavyAttackId);
        isHeavyAttacking = true;
    }

    /// <summary>Animation event: the attack animation started.</summary>
    public void OnAttackAnimationStarted()
    {
        SetFloat(AttackSpeedId, attackSpeed);
        onAnimationStateChanged.Invoke(true);
        isFiringBullets = true;
    }

    /// <summary>Animation event: the attack animation stopped firing.</summary>
    public void OnAttackAnimationStopped()
    {
        SetFloat(AttackSpeedId, 1f);
        onAnimationStateChanged.Invoke(false);
        isFiringBullets = false;
    }

    /// <summary>Animation event: the attack animation is completely over.</summary>
    public void OnAttackAnimationCompletelyStopped()
    {
        onHeavyAttackAnimationFinished.Invoke();
        isHeavyAttacking = false;
    }

    /// <summary>Animation event: the attack lands.</summary>
    public void OnAttacked() => onAttacked.Invoke();

    /// <summary>The boss runs straight ahead only: no sideways blend.</summary>
    public override void SetMappedSpeed(float value)
    {
        SetFloat(MappedSpeedId, value);
        SetFloat(MappedSpeedXId, 0f);
        SetFloat(MappedSpeedZId, value);
    }
}
