using System.Numerics;
using Korvath.Engine;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A rifle that aims with a laser: it needs a full fire interval of steady aim before each shot, the laser turns
/// red and freezes on its point for the last second before the shot and a quarter second after it, and the shot
/// goes to the frozen point without spread.
/// </summary>
public class Sniper : RangedWeapon
{
    public const float RedDuration = 1f;
    public const float AfterShotRedDuration = 0.25f;

    public WeaponLaser? laser;

    public bool _hasShootRecently;
    public bool _laserInRedState;

    /// <summary>Whether the laser is red (and frozen) now.</summary>
    public bool IsLaserRed => _laserInRedState;

    protected override void Start()
    {
        base.Start();
        ResetAttackCoolDown();
        if (laser)
            laser!.SetWeaponRef(this);
    }

    /// <summary>While the sniper cannot attack its clock starts over, so every shot needs a full interval of aim.</summary>
    public override void HandleAttackCoolDown()
    {
        if (!canAttack || attackLock)
        {
            ResetAttackCoolDown();
            return;
        }
        base.HandleAttackCoolDown();
    }

    public override void ControlShooting()
    {
        if (hasPopped)
            return;
        base.ControlShooting();
        ArmoredCharacter? owner = ArmoredCharacter;
        if (!canAttack || attackLock || !owner)
        {
            ResetAttackCoolDown();
            if (laser)
                laser!.CloseLaser();
            _laserInRedState = false;
            SetRotateLock(false);
            return;
        }
        CharacterIKHandler? ik = owner!.characterIKHandler;
        Transform? aim = _laserInRedState && laser
            ? laser!.target
            : owner.attackRangeController is { } range && range && Korvath.Engine.EngineObject.IsAlive(range.CurrentTarget)
                ? range.CurrentTarget!.GetBulletPointTransform()
                : null;
        if (laser)
            laser!.OpenLaser(ik && ik!.currentTarget ? ik.currentTarget : aim);
        bool red = fireInterval - currentCooldown < RedDuration || (_hasShootRecently && currentCooldown <= AfterShotRedDuration);
        if (ik)
        {
            ik!.isLocked = true;
            if (aim && !ReferenceEquals(ik.currentTarget, aim))
                ik.HandleTargetting(aim);
        }
        if (laser)
        {
            laser!.freezeLaser = red;
            laser.ChangeColor(red);
        }
        _laserInRedState = red;
        SetRotateLock(red);
        if (currentCooldown > 1f)
            _hasShootRecently = false;
    }

    public override void Attack()
    {
        FireAttackFx();
        _hasShootRecently = true;
        Quaternion? rotation = _laserInRedState && laser ? laser!.GetLaserRotation() : null;
        ShootManuel(rotation, 0f, null);
    }

    public override void FireAttackFx()
    {
        if (ArmoredCharacter is not Player)
            return;
        SoundManager.Instance?.PlaySound(SoundType.Shot);
        FeedbackManager.Instance?.GenerateHaptic(HapticType.LightImpact);
    }

    public override void Pop()
    {
        base.Pop();
        if (laser)
            laser!.CloseLaser();
    }

    private void SetRotateLock(bool state)
    {
        if (ArmoredCharacter && ArmoredCharacter!.characterMovement is { } movement && movement)
            movement.isRotateLocked = state;
    }
}
