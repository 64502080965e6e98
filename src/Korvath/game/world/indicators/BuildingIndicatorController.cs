using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath.BuıldıngIndicatorController;

/// <summary>What the indicators need of the zone that buys a shop: whether it is paid, and when it becomes so.</summary>
public interface IShopUnlockZone
{
    bool IsUnlocked { get; }

    event Action? onDropZoneUnlocked;
}

/// <summary>
/// The four shops' indicator handlers: all start hidden and locked; each unlocks at once when its shop is
/// already bought, or 10 s of real time after it is bought.
/// </summary>
public sealed class BuildingIndicatorController : Singleton<BuildingIndicatorController>
{
    public const float BuildingUnlockDelay = 10f;

    public BuildingIndicatorHandler? weaponShopHandler;
    public BuildingIndicatorHandler? meleeWeaponShopHandler;
    public BuildingIndicatorHandler? exchangerHandler;
    public BuildingIndicatorHandler? upgradeShopHandler;

    public IShopUnlockZone? weaponShopDropZone;
    public IShopUnlockZone? meleeWeaponShopDropZone;
    public IShopUnlockZone? exchangerDropZone;
    public IShopUnlockZone? upgradeShopDropZone;

    private Action? _watch;

    public void OnWeaponShopOpened() => FirstOpen(weaponShopHandler);

    public void OnMeleeWeaponShopOpened() => FirstOpen(meleeWeaponShopHandler);

    public void OnUpgradeShopOpened() => FirstOpen(upgradeShopHandler);

    public void OnExchangerOpened() => FirstOpen(exchangerHandler);

    protected override void Awake()
    {
        base.Awake();
        LockAll(weaponShopHandler);
        LockAll(meleeWeaponShopHandler);
        LockAll(exchangerHandler);
        LockAll(upgradeShopHandler);
    }

    protected override void Start() => CoroutineExecuter.InvokeDelayed(this, 0.1f, _watch ??= WatchShops);

    private void WatchShops()
    {
        Watch(upgradeShopDropZone, OnUpgradeShopOpened);
        Watch(weaponShopDropZone, OnWeaponShopOpened);
        Watch(meleeWeaponShopDropZone, OnMeleeWeaponShopOpened);
        Watch(exchangerDropZone, OnExchangerOpened);
    }

    private void Watch(IShopUnlockZone? zone, Action opened)
    {
        if (zone is null)
            return;
        if (zone.IsUnlocked)
        {
            opened();
            return;
        }
        zone.onDropZoneUnlocked += () => CoroutineExecuter.InvokeDelayed(this, BuildingUnlockDelay, opened);
    }

    private static void LockAll(BuildingIndicatorHandler? handler)
    {
        if (handler is { } h && h)
            h.Lock();
    }

    private static void FirstOpen(BuildingIndicatorHandler? handler)
    {
        if (handler is { } h && h)
            h.HandleFirstOpen();
    }
}
