using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Applies the player's stance in the frame it changes: the camera leaves its zoomed view in the war stance,
/// the range circle shows, the animator takes the guard pose, and the gun goes to the hand (or the holster).
/// </summary>
public class PlayerGuardHandler : Behaviour, ICharacterSetter, IPlayerAttachment
{
    public Player? Player { get; set; }
    public bool guardState;

    private Action<bool>? _onGuardStateChanged;
    private PlayerOnGuardRangeController? _listened;

    public void SetCharacterRef(Character character) => Player = character as Player;

    protected override void Start()
    {
        _listened = Player ? Player!.playerOnGuardRangeController : null;
        if (!_listened)
            return;
        _onGuardStateChanged ??= OnGuardStateChanged;
        _listened!.onStateChanged.AddListener(_onGuardStateChanged);
    }

    protected override void OnDestroy()
    {
        if (_listened && _onGuardStateChanged is not null)
            _listened!.onStateChanged.RemoveListener(_onGuardStateChanged);
    }

    /// <summary>Camera zoom, range circle, guard pose and weapon for <paramref name="state"/>.</summary>
    public void HandleGuard(bool state, bool animateCircle, bool zoom)
    {
        if (CameraManager.Instance is { } cameras && cameras && cameras.cameraZoomer)
            cameras.cameraZoomer!.Zoom(zoom && !state);
        if (animateCircle)
            AnimateCircle(state);
        if (Player && Player!.characterAnimatorController is PlayerAnimatorController animator && animator)
            animator.SetGuardingState(state);
        if (Player && Player!.currentEquippedWeapon is { } weapon && weapon)
            weapon.SetInHand(state);
        // The changer's display: the gun in the hand while guarded, on the body otherwise.
        if (Player && Player!.weaponChanger is { } changer && changer)
            changer.GetRangedWeaponToHand(state);
    }

    /// <summary>Shows or hides the range circle only.</summary>
    public void AnimateCircle(bool state)
    {
        if (Player && Player!.attackRangeController is PlayerAttackRangeController range && range)
            range.AnimateCircle(state);
    }

    private void OnGuardStateChanged(bool state)
    {
        if (state == guardState)
            return;
        guardState = state;
        HandleGuard(state, true, true);
    }
}
