using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A boss's weapon driven by events of its owner's animator (the bazooka's launch, the flame-thrower's attack
/// state): while switched on it listens to the animator of the boss holding it, and an owner that arrives after
/// the switch-on is listened to from then.
/// </summary>
public abstract class BossAnimatorWeapon : RangedWeapon
{
    private BossAnimatorController? _listened;

    /// <summary>Adds this weapon's handlers to the owner's animator.</summary>
    protected abstract void Listen(BossAnimatorController animator);

    /// <summary>Removes what <see cref="Listen"/> added.</summary>
    protected abstract void Unlisten(BossAnimatorController animator);

    public override void SetCharacterRef(Character character)
    {
        base.SetCharacterRef(character);
        if (!isActiveAndEnabled)
            return;
        StopListening();
        StartListening();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        StartListening();
    }

    protected override void OnDisable()
    {
        StopListening();
        EnableWeapon(false);
    }

    private void StartListening()
    {
        _listened = BossWeapons.Animator(this);
        if (_listened)
            Listen(_listened!);
    }

    private void StopListening()
    {
        if (_listened)
            Unlisten(_listened!);
        _listened = null;
    }
}
