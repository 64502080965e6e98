namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A boss's mini-gun: it fires while the boss's firing animation runs (not on a plain lock), with a spinning barrel.</summary>
public class MiniGun : RangedWeapon
{
    public MiniGunRotator? miniGunRotator;

    protected override void Awake()
    {
        base.Awake();
        if (miniGunRotator)
            miniGunRotator!.SetWeaponRef(this);
    }

    public override bool AbleToShoot() => byPassAttack || BossWeapons.Animator(this) is { isFiringBullets: true };

    /// <summary>
    /// The boss's firing animation is the shot pose: a shot does not trigger the plain shot animation, which
    /// would cut the attack animation short before its stop event (and keep the gun firing).
    /// </summary>
    public override void HandleAnimator()
    {
    }

    /// <summary>Blocked once fallen or with something between the boss and its target (no locked-pose test).</summary>
    public override bool ControlShootability() => hasPopped || BossWeapons.ObstacleAhead(this);
}
