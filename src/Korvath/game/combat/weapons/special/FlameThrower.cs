using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.Tweening;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A boss's flame-thrower: no bullets; while the boss's attack animation runs the flame grows and its trigger
/// burns whatever mortal stands in it, once per fire interval.
/// </summary>
public class FlameThrower : BossAnimatorWeapon
{
    public const float FlameGrowSeconds = 1.35f;
    public const float FlameOnScale = 5f;
    public const float FlameOffScale = 0.6f;

    public FlameThrowerFlameSpreader? flameSpreader;

    private Action<bool>? _onAnimationStateChanged;

    protected override void Awake()
    {
        base.Awake();
        if (flameSpreader)
            flameSpreader!.SetWeaponRef(this);
    }

    public override bool AbleToShoot() => byPassAttack || BossWeapons.Animator(this) is { isFiringBullets: true };

    public override bool ControlShootability() => hasPopped || BossWeapons.ObstacleAhead(this);

    public override void Attack() => FireAttackFx();

    protected override void Listen(BossAnimatorController animator) =>
        animator.onAnimationStateChanged.AddListener(_onAnimationStateChanged ??= OnAnimationStateChanged);

    protected override void Unlisten(BossAnimatorController animator)
    {
        if (_onAnimationStateChanged is not null)
            animator.onAnimationStateChanged.RemoveListener(_onAnimationStateChanged);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        OnAnimationStateChanged(false);
    }

    /// <summary>The boss's attack started (true) or stopped: the flame grows or shrinks and its trigger follows.</summary>
    public void OnAnimationStateChanged(bool attacking)
    {
        if (!hasPopped && fx)
        {
            Transform flame = fx!.transform;
            Tween.KillTarget(flame);
            flame.TweenScale(new Vector3(attacking ? FlameOnScale : FlameOffScale), FlameGrowSeconds);
        }
        if (flameSpreader)
            flameSpreader!.SetSpread(attacking);
    }

    public override void Pop()
    {
        base.Pop();
        if (fx)
        {
            fx!.Stop();
            Tween.KillTarget(fx.transform);
        }
        if (flameSpreader)
            flameSpreader!.SetSpread(false);
    }
}
