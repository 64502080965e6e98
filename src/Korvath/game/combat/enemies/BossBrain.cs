using System.Numerics;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A boss's brain: it stands locked at its start until the boss room begins the fight, keeps to its ring without
/// a leash, and starts a heavy attack once every <see cref="attackCoolDown"/> game seconds of fighting; after the
/// attack animation it pauses one real second before it walks again.
/// </summary>
public class BossBrain : EnemyBrain
{
    /// <summary>Real seconds after a heavy attack before the boss takes a new point.</summary>
    public const float AfterAttackPauseSeconds = 1f;

    /// <summary>The cool-down value that holds further attacks until the running one finished.</summary>
    public const float HeldCoolDown = -9999f;

    public bool movementLocked = true;
    public Transform? startPos;
    public float attackCoolDown = 5f;
    public float currentAttackCoolDown;

    private BossAnimatorController? _animator;
    private Action? _onHeavyAttackFinished;
    private bool _resumePending;
    private float _resumeLeft;

    /// <summary>The heavy attack is running.</summary>
    public bool isAttacking => _animator && _animator!.isHeavyAttacking;

    public override void SetCharacterRef(Character character)
    {
        base.SetCharacterRef(character);
        if (_animator && _onHeavyAttackFinished is not null)
            _animator!.onHeavyAttackAnimationFinished.RemoveListener(_onHeavyAttackFinished);
        _animator = Enemy ? Enemy!.characterAnimatorController as BossAnimatorController : null;
        _onHeavyAttackFinished ??= OnHeavyAttackFinished;
        if (_animator)
            _animator!.onHeavyAttackAnimationFinished.AddListener(_onHeavyAttackFinished);
    }

    public override void SpawnToSpawner()
    {
        if (!startPos)
            return;
        movementLocked = true;
        Place(startPos!.position, startPos.rotation);
    }

    public override void FinishWaiting()
    {
        if (!isAttacking)
            base.FinishWaiting();
    }

    public override void Move(Vector3 position)
    {
        if (!movementLocked)
            base.Move(position);
    }

    public override void ControlPlayerDistance()
    {
        _isPlayerInTriggeredControlRange = IsPointInControlRange(transform.position);
        if (!_isPlayerInTriggeredControlRange)
            FinishWaiting();
        if (isAttacking)
            return;
        currentAttackCoolDown += Time.deltaTime;
        if (currentAttackCoolDown < attackCoolDown)
            return;
        if (currentEnemyState != EnemyStates.TriggeredIdle)
            FinishDestination();
        currentAttackCoolDown = HeldCoolDown;
        if (_animator)
            _animator!.MakeHeavyAttack();
    }

    protected override void StepExtra()
    {
        if (!_resumePending)
            return;
        _resumeLeft -= Time.unscaledDeltaTime;
        if (_resumeLeft > 0f)
            return;
        _resumePending = false;
        Move(PickPosition());
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _resumePending = false;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_animator && _onHeavyAttackFinished is not null)
            _animator!.onHeavyAttackAnimationFinished.RemoveListener(_onHeavyAttackFinished);
    }

    private void OnHeavyAttackFinished()
    {
        currentAttackCoolDown = 0f;
        if (!this || !gameObject.activeInHierarchy)
            return;
        _resumeLeft = AfterAttackPauseSeconds;
        _resumePending = true;
    }
}
