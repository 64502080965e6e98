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

    // TODO: while enabled, the shooting range's enter and leave switch "IsDual" off and back to the dual-weapon offer's state.

    public void SetInShootingRange(bool state) => SetBool(IsInShootingRangeId, state);

    public void SetClimbing(bool state) => SetBool(IsClimbingId, state);

    public void SetFalling(bool state) => SetBool(IsFallingId, state);

    public void Roll() => SetTrigger(RollId);

    /// <summary>The war-stance pose (gun up) or the base pose.</summary>
    public void SetGuardingState(bool state) => SetBool(IsGuardedId, state);

    public void SetThrowing(bool state) => SetBool(IsThrowingId, state);
}
