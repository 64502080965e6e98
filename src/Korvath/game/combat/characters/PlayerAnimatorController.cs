using _Game.Scripts.Scripts_Korvath.RewardedSystem;
using Korvath.Engine.Animation;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The player's animator: the shared parameters plus the shooting range, climbing, falling, rolling, guard and throwing poses.</summary>
public class PlayerAnimatorController : CharacterAnimatorController
{
    private static readonly int IsInShootingRangeId = Animator.StringToHash("IsInShootingRange");
    private static readonly int IsClimbingId = Animator.StringToHash("IsClimbing");
    private static readonly int IsFallingId = Animator.StringToHash("IsFalling");
    private static readonly int RollId = Animator.StringToHash("Roll");
    private static readonly int IsGuardedId = Animator.StringToHash("IsGuarded");
    private static readonly int IsThrowingId = Animator.StringToHash("IsThrowing");

    private Action<bool>? _onRangeEnter;

    // The range hands the player its own single pistol: entering drops the dual pose, leaving takes it back
    // when the dual-weapon offer is still running.
    protected override void OnEnable()
    {
        base.OnEnable();
        ShootingRangeManager.onRangeEnter += _onRangeEnter ??= OnRangeEnter;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_onRangeEnter is not null)
            ShootingRangeManager.onRangeEnter -= _onRangeEnter;
    }

    private void OnRangeEnter(bool entered) => SetDualWeapon(!entered && IsDualOfferActive);

    private static bool IsDualOfferActive => RewardedManager.Instance is { } rewarded && rewarded && rewarded.rewardDualWeaponContainer.isActive;

    public void SetInShootingRange(bool state) => SetBool(IsInShootingRangeId, state);

    public void SetClimbing(bool state) => SetBool(IsClimbingId, state);

    public void SetFalling(bool state) => SetBool(IsFallingId, state);

    public void Roll() => SetTrigger(RollId);

    /// <summary>The war-stance pose (gun up) or the base pose.</summary>
    public void SetGuardingState(bool state) => SetBool(IsGuardedId, state);

    public void SetThrowing(bool state) => SetBool(IsThrowingId, state);
}
