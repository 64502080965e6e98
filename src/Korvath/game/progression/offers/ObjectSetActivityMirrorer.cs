/*
 * Follows one reward container while enabled: OnEnable picks it through Container, subscribes and
 * copies its current state, and the claim and release events then drive Set until OnDisable
 * unsubscribes and hides the object.
 */
using _Game.Scripts.Scripts_Korvath.RewardedAxe;
using _Game.Scripts.Scripts_Korvath.RewardedSystem;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.DualWeapon;

/// <summary>Shows <see cref="objectToSet"/> (the second gun's model) while the dual weapon is claimed.</summary>
public class ObjectSetActivityMirrorer : Behaviour
{
    public GameObject? objectToSet;

    private RewardedContainer? _container;
    private Action? _show;
    private Action? _hide;

    /// <summary>The container mirrored: the dual weapon's.</summary>
    protected virtual RewardedContainer? Container(RewardedManager manager) => manager.rewardDualWeaponContainer;

    protected override void OnEnable()
    {
        _container = RewardedManager.Instance is { } m && m ? Container(m) : null;
        if (_container is null)
            return;
        // The delegates are kept in fields because OnDisable must remove the same instances it
        // added.
        _container.onRewardClaimed += _show ??= () => Set(true);
        _container.onRewardReleased += _hide ??= () => Set(false);
        // The events report changes only, so a claim made before enabling is picked up here.
        Set(_container.isActive);
    }

    protected override void OnDisable()
    {
        if (_container is not null)
        {
            _container.onRewardClaimed -= _show;
            _container.onRewardReleased -= _hide;
        }
        _container = null;
        Set(false);
    }

    private void Set(bool state)
    {
        if (objectToSet)
            objectToSet!.SetActive(state);
    }
}
