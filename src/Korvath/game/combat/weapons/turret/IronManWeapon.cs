using Korvath.Engine;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The gun on the player's shoulder: it opens when the player leaves the base or goes to war, closes on death,
/// respawn, in the base and when the war stance ends, picks its own target (not the main gun's when it has a
/// choice) and fires with the gun cycle once its aim point has reached that target.
/// </summary>
public class IronManWeapon : RangedWeapon
{
    public IronManWeaponAnimatorController? ironManWeaponAnimatorController;
    public IronManIKController? ironManIKController;
    public IronManWeaponAttackRangeController? ironManWeaponAttackRangeController;

    public bool? _isOpened;

    private Action<bool>? _setWeapon1;
    private Action<ITargetable?>? _onCurrentTargetChanged;
    private Action? _close;
    private Action? _onOpened;

    /// <summary>The turret's own target finder serves the same player.</summary>
    public override void SetCharacterRef(Character character)
    {
        base.SetCharacterRef(character);
        if (ironManWeaponAttackRangeController)
            ironManWeaponAttackRangeController!.SetCharacterRef(character);
    }

    protected override void Start()
    {
        base.Start();
        TakePlayerRadius();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Player.OnSetForWarStateChange += _setWeapon1 ??= SetWeapon1;
        _close ??= Close;
        Player.onPlayerDeath += _close;
        Player.onPlayerRespawn += _close;
        if (ironManWeaponAttackRangeController)
            ironManWeaponAttackRangeController!.onCurrentTargetChanged += _onCurrentTargetChanged ??= OnCurrentTargetChanged;
        SetWeapon1(!(GameManager.Instance is { } game && game && game.IsPlayerInBase));
    }

    protected override void OnDisable()
    {
        EnableWeapon(false);
        if (_setWeapon1 is not null)
            Player.OnSetForWarStateChange -= _setWeapon1;
        if (_close is not null)
        {
            Player.onPlayerDeath -= _close;
            Player.onPlayerRespawn -= _close;
        }
        if (ironManWeaponAttackRangeController && _onCurrentTargetChanged is not null)
            ironManWeaponAttackRangeController!.onCurrentTargetChanged -= _onCurrentTargetChanged;
    }

    /// <summary>Opens (true) or closes (false) the turret; nothing when it already is so.</summary>
    public void SetWeapon1(bool state)
    {
        if (_isOpened == state)
            return;
        _isOpened = state;
        if (state)
        {
            TakePlayerRadius();
            if (ironManWeaponAnimatorController)
                ironManWeaponAnimatorController!.OpenWeapon(_onOpened ??= OnOpened);
            else
                OnOpened();
            return;
        }
        if (ironManWeaponAnimatorController)
            ironManWeaponAnimatorController!.CloseWeapon();
        if (ironManIKController)
            ironManIKController!.EnableIronManIK(false);
    }

    /// <summary>Open and aiming, once the opening has reached its final state.</summary>
    public bool IsAiming { get; private set; }

    /// <summary>The gun's own test plus the aim point resting on the target.</summary>
    public override bool AbleToShoot() =>
        IsAiming && base.AbleToShoot()
        && ironManIKController && ironManIKController!.ikTarget is { } aim && aim && aim._isTargetLocked;

    /// <summary>The player's body plays no shot for the turret.</summary>
    public override void HandleAnimator()
    {
    }

    private void OnOpened()
    {
        if (_isOpened != true)
            return;
        IsAiming = true;
        if (ironManIKController)
            ironManIKController!.EnableIronManIK(true);
    }

    private void Close()
    {
        SetWeapon1(false);
        IsAiming = false;
    }

    private void OnCurrentTargetChanged(ITargetable? target)
    {
        if (ironManIKController)
            ironManIKController!.SetTarget(target is not null && EngineObject.IsAlive(target) ? target.GetBulletPointTransform() : null);
    }

    private void TakePlayerRadius()
    {
        if (ironManWeaponAttackRangeController && ArmoredCharacter && ArmoredCharacter!.attackRangeController is { } main && main)
            ironManWeaponAttackRangeController!.SetRadius(main.GetRadius());
    }
}
