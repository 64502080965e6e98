using Korvath.Engine;
using Korvath.Engine.Animation;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Animation speed that follows the player's running: while the player walks, "AnimSpeed" is twice the set speed
/// (and "IsRunning" is on when the animator has a running state); while the player stands it is 1.
/// </summary>
public class AnimSpeedAdjuster : Behaviour
{
    private static readonly int AnimSpeedId = Animator.StringToHash("AnimSpeed");
    private static readonly int IsRunningId = Animator.StringToHash("IsRunning");

    public Animator? animator;
    private float _currentAnimSpeed = 1f;
    private bool _currentMovementState;
    private float _multiplier = 1f;
    public bool hasRunningState;
    private Action<bool>? _onMovementStateChange;

    protected override void OnEnable()
    {
        _onMovementStateChange ??= OnMovementStateChange;
        PlayerMovement.OnPlayerMovementStateChange += _onMovementStateChange;
        Apply();
    }

    protected override void OnDisable() => PlayerMovement.OnPlayerMovementStateChange -= _onMovementStateChange;

    /// <summary>Takes the speed (an editor binding of the player's animation-speed event) and applies it when active.</summary>
    public void ChangeAnimSpeed(float speed)
    {
        _currentAnimSpeed = speed;
        if (gameObject.activeInHierarchy)
            Apply();
    }

    private void OnMovementStateChange(bool moving)
    {
        _currentMovementState = moving;
        _multiplier = moving ? 2f : 1f;
        ChangeAnimSpeed(_currentAnimSpeed);
        if (hasRunningState && animator)
            animator!.SetBool(IsRunningId, moving);
    }

    private void Apply()
    {
        if (animator)
            animator!.SetFloat(AnimSpeedId, _currentMovementState ? _multiplier * _currentAnimSpeed : 1f);
    }
}
