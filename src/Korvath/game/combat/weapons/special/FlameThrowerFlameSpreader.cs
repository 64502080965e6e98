using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Physics;
using Korvath.Engine.Tweening;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The flame's trigger: a mortal that steps in starts burning (its burning effect on) and takes the weapon's
/// raw damage once per fire interval while it stays; its burning effect ends 6 s of real time after it left.
/// </summary>
public class FlameThrowerFlameSpreader : Behaviour, IWeaponSetter, IWeaponAttachment
{
    public const long BurningTweenId = 12341256124312;
    public const int BurningEffectKey = 1251243;
    public const float BurnAfterLeavingSeconds = 6f;

    public Weapon? Weapon { get; private set; }

    public Collider? collider1;

    public float _currentCd;

    private IMortal? _burning;
    private IEffectSetter? _leaving;
    private Action? _stopBurningEffect;

    /// <summary>The mortal burning now, if any.</summary>
    public IMortal? Burning => _burning;

    public void SetWeaponRef(Weapon weapon) => Weapon = weapon;

    /// <summary>The trigger on or off; off also ends a running burn.</summary>
    public void SetSpread(bool state)
    {
        if (collider1)
            collider1!.enabled = state;
        if (!state)
            _burning = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.GetComponentInParent<IMortal>() is not { } mortal)
            return;
        if (Effects(other) is { } effects)
        {
            Tween.Kill(BurningTweenId);
            effects.SetEffect(true, BurningEffectKey);
        }
        // A new burn replaces the running one.
        _burning = mortal;
        _currentCd = 0f;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.GetComponentInParent<IMortal>() is not { } mortal)
            return;
        if (Effects(other) is { } effects)
        {
            _leaving = effects;
            Tween.DelayedCall(BurnAfterLeavingSeconds, _stopBurningEffect ??= StopBurningEffect, unscaled: true).SetId(BurningTweenId);
        }
        if (ReferenceEquals(mortal, _burning))
            _burning = null;
    }

    // The burn's clock, on game time.
    protected override void Update()
    {
        if (_burning is null || !Weapon)
            return;
        if (!EngineObject.IsAlive(_burning))
        {
            _burning = null;
            return;
        }
        _currentCd += Time.deltaTime;
        if (_currentCd < Weapon!.fireInterval)
            return;
        _currentCd = 0f;
        IMortal target = _burning;
        target.GetDamage(Weapon.damage);
        target.TryToKill(Vector3.Zero, Vector3.Zero);
    }

    // The burning effect of the character, when it has one among its effects.
    private static IEffectSetter? Effects(Collider other) =>
        other.gameObject.GetComponentInParent<BurningEffectHandler>() is { } burning && burning
            ? burning
            : other.gameObject.GetComponentInParent<IEffectSetter>();

    private void StopBurningEffect()
    {
        if (_leaving is not null && EngineObject.IsAlive(_leaving))
            _leaving.SetEffect(false, BurningEffectKey);
        _leaving = null;
    }
}
