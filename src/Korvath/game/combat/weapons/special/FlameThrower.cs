using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.Tweening;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A boss's flame-thrower: no bullets; while the boss's attack animation runs the flame grows and its trigger
/// burns whatever mortal stands in it, once per fire interval.
/// </summary>
public class FlameThrower : RangedWeapon
{
    public const float FlameGrowSeconds = 1.35f;
    public const float FlameOnScale = 5f;
    public const float FlameOffScale = 0.6f;

    public FlameThrowerFlameSpreader? flameSpreader;

    private Action<bool>? _onAnimationStateChanged;
    private BossAnimatorController? _listened;

    protected override void Awake()
    {
        base.Awake();
        if (flameSpreader)
            flameSpreader!.SetWeaponRef(this);
    }

    public override bool AbleToShoot() => byPassAttack || BossWeapons.Animator(this) is { isFiringBullets: true };

    public override bool ControlShootability() => hasPopped || BossWeapons.ObstacleAhead(this);

    public override void Attack() => FireAttackFx();

    // The owner may arrive after the weapon was switched on: the boss animator is listened to from then.
    public override void SetCharacterRef(Character character)
    {
        base.SetCharacterRef(character);
        if (!isActiveAndEnabled)
            return;
        Unlisten();
        Listen();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Listen();
    }

    private void Listen()
    {
        _listened = BossWeapons.Animator(this);
        if (_listened)
            _listened!.onAnimationStateChanged.AddListener(_onAnimationStateChanged ??= OnAnimationStateChanged);
    }

    private void Unlisten()
    {
        if (_listened && _onAnimationStateChanged is not null)
            _listened!.onAnimationStateChanged.RemoveListener(_onAnimationStateChanged);
        _listened = null;
    }

    protected override void OnDisable()
    {
        Unlisten();
        EnableWeapon(false);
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
