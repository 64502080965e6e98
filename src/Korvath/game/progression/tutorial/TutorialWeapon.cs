/*
 * Runs the tutorial's walk-in weapon pickups. OnTriggerEnter accepts the first collider that
 * belongs to a Player, sets the lock, shrinks the weapon and its container, schedules the object's
 * deactivation and calls HandleWeapon. The subclasses override that hook to play a sound, clear
 * the holster's hidden flag and complete their own tutorial step. The lock is not cleared here, so
 * re-enabling the object scales the container up again but gives no second pickup.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using Korvath.Engine.Physics;
using Korvath.Engine.Tweening;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.Tutorial;

/// <summary>A weapon pickup of the tutorial: the player walking into it takes it once.</summary>
public class TutorialWeapon : Behaviour
{
    public Transform? container;
    public Transform? weapon;

    private bool _getLock;
    private Action? _deactivate;

    public bool IsPicked => _getLock;

    protected override void OnEnable() => SetObjects(true);

    public void SetObjects(bool state)
    {
        if (!container)
            return;
        // Ends a scale tween still running, so a show followed quickly by a hide does not leave
        // two tweens writing the same scale.
        Tween.KillTarget(container!);
        container!.TweenScale(state ? Vector3.One : Vector3.Zero, 0.5f).SetEase(state ? Ease.OutBack : Ease.InBack);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_getLock || other.GetComponentInParent<Player>() is not { } player)
            return;
        // Taken before the effects start, because the object stays active for another second and
        // another collider of the player may enter meanwhile.
        _getLock = true;
        if (weapon)
        {
            Tween.KillTarget(weapon!);
            weapon!.TweenScale(Vector3.Zero, 0.25f).SetEase(Ease.InBack);
        }
        SetObjects(false);
        // One second outlasts both shrinks (0.25 s and 0.5 s), so they can finish before the
        // object goes inactive.
        CoroutineExecuter.InvokeDelayed(this, 1f, _deactivate ??= () => gameObject.SetActive(false));
        HandleWeapon(player);
    }

    public virtual void HandleWeapon(Player player)
    {
    }
}

/// <summary>The melee weapon of the first step.</summary>
public class TutorialWrap : TutorialWeapon
{
    public override void HandleWeapon(Player player)
    {
        SoundManager.Instance?.PlaySound(SoundType.PickMeleeWeapon);
        if (player.weaponChanger is { } changer && changer)
        {
            changer.meleeHolsterHidden = false;
            changer.SetUnArmedMeleeWeapon(true);
        }
        KorvathTutorial.Current?.CompleteStep(TutorialSteps.PickWrap);
    }
}

/// <summary>The pistol of the last step.</summary>
public class TutorialPistol : TutorialWeapon
{
    public override void HandleWeapon(Player player)
    {
        SoundManager.Instance?.PlaySound(SoundType.PickRangedWeapon);
        if (player.weaponChanger is { } changer && changer)
        {
            changer.rangedHolsterHidden = false;
            changer.SetUnArmedWeapon(true);
        }
        KorvathTutorial.Current?.CompleteStep(TutorialSteps.PickPistol);
    }
}

/// <summary>A scene hook of the showcase currencies that does nothing.</summary>
public class TutorialCurrencyHandler : Behaviour
{
    public void SendTutorial()
    {
    }
}
