using Korvath.Engine;
using OlvoStudio.Events;

namespace OlvoStudio.ArcadeIdleSystem.Configs;

/// <summary>The inventory's channels: currency changes, hires, upgrades and unlocks, and the ready event.</summary>
public class IdleEvents : Behaviour
{
    public ObjectEvent? onCurrencyChange;
    public ObjectEvent? onBuildingLevelUpgrade;
    public ObjectEvent? onBuildingUnlock;
    public ObjectEvent? onCharacterBuy;
    public ObjectEvent? onCharacterLevelUpgrade;

    /// <summary>Raised once the inventory has loaded its files.</summary>
    public event Action? OnInventoryReady;

    public virtual void InvokeInventoryReady() => Invoke(OnInventoryReady);

    public void Invoke(Action? action) => action?.Invoke();

    public void Invoke<T>(Action<T>? action, T payload) => action?.Invoke(payload);

    public void Invoke(ObjectEvent? channel, object? payload)
    {
        if (channel != null)
            channel.Raise(payload);
    }
}
