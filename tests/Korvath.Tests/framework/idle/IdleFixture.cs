using System.Numerics;
using Korvath.Engine;
using OlvoStudio.ArcadeIdleSystem.Configs;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.Events;

namespace Korvath.Tests.framework.idle;

/// <summary>A data folder kept across engine hosts, so a test can close the game and open it again.</summary>
internal sealed class IdleDataFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "korvath-idle-" + Guid.NewGuid().ToString("N"));

    /// <summary>A host on this folder with the game's start-up hooks (save-file encryption, the kit's tags).</summary>
    public EngineHost Open() => EngineHost.Create(new EngineOptions
    {
        DataDirectory = Path,
        HookAssemblies = [typeof(IdleInventory).Assembly],
    });

    public void Dispose()
    {
        if (Directory.Exists(Path))
            Directory.Delete(Path, recursive: true);
    }
}

/// <summary>An inventory object as a kit scene has it, with listeners that count what its channels raise.</summary>
internal sealed class InventoryRig : IGameEventListener<object?>
{
    public readonly Currency Money = new() { id = "money" };
    public readonly Currency Gem = new() { id = "gem" };
    public readonly PlayerItem Player = new() { id = "you", collectCapacity = 7, stackDuration = 0.3f };
    public readonly WorkerItem Worker = new() { id = "worker", purchaseCount = 3, cost = new Cost { costType = CostType.Currency, amount = 10 } };
    public readonly IdleInventory Inventory;
    public readonly IdleEvents Events;
    public readonly List<object?> CurrencyChanges = [];
    public int ReadyCount;

    public InventoryRig()
    {
        var go = new GameObject("IdleInventory");
        var references = go.AddComponent<IdleReferences>();
        references.moneyCurrency = Money;
        references.currencies = [Money, Gem];
        references.characters = [Player, Worker];
        Events = go.AddComponent<IdleEvents>();
        Events.onCurrencyChange = new ObjectEvent();
        Events.onCurrencyChange.AddListener(this);
        Events.OnInventoryReady += () => ReadyCount++;
        Inventory = go.AddComponent<IdleInventory>();
        Inventory.idleReferences = references;
        Inventory.events = Events;
    }

    public void OnEventRaised(object? item) => CurrencyChanges.Add(item);
}

internal static class IdleItems
{
    /// <summary>An inactive template of a resource item of <paramref name="currency"/> with a fixed size.</summary>
    public static ResourceItem Template(Currency currency, float size = 0.5f, int value = 1)
    {
        var go = new GameObject(currency.id + "Template");
        var item = go.AddComponent<ResourceItem>();
        item.currency = currency;
        item.useCustomItemSize = true;
        item.itemSize = new Vector3(size);
        item.value = value;
        go.SetActive(false);
        currency.template = go;
        return item;
    }

    /// <summary>A live item made from <paramref name="template"/> at the origin.</summary>
    public static ResourceItem Make(ResourceItem template) => OlvoStudio.ArcadeIdleSystem.Storages.Storage.Spawn(template, Vector3.Zero);
}
