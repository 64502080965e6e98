using System.Globalization;
using Newtonsoft.Json;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.RemoteConfigs;

namespace OlvoStudio.ArcadeIdleSystem.Data;

/// <summary>The level lists of a record by upgrade name ("CollectCapacity", "InputCapacity", …).</summary>
[Serializable]
public sealed class IdleLevelUpgradesWrapper : Dictionary<string, IdleLevelUpgrade>
{
    public IdleLevelUpgradesWrapper()
        : base(StringComparer.Ordinal)
    {
    }

    /// <summary>A deep copy: every level list through its copy constructor.</summary>
    public IdleLevelUpgradesWrapper(IdleLevelUpgradesWrapper other)
        : base(StringComparer.Ordinal)
    {
        foreach (KeyValuePair<string, IdleLevelUpgrade> entry in other)
            this[entry.Key] = new IdleLevelUpgrade(entry.Value);
    }
}

/// <summary>
/// What the player owns of one item: availability, ownership, the paid progress of its price and the bought
/// levels of its upgrades. Prices, types and the item itself are never saved; they come back from the item
/// asset whenever <see cref="IdleItem"/> is set.
/// </summary>
[Serializable]
public abstract class IdlePersistData<TItem, TUpgradeType>
    where TItem : UpgradeItem<TUpgradeType>
    where TUpgradeType : struct, Enum
{
    public string id = "";
    public bool available;
    public bool unlocked;
    public Cost cost;
    public IdleLevelUpgradesWrapper upgrades = new();

    [NonSerialized, JsonIgnore]
    private TItem? _idleItem;

    [NonSerialized, JsonIgnore]
    private Dictionary<int, IdleRemoteItem>? _remoteLevels;

    protected IdlePersistData()
    {
    }

    protected IdlePersistData(TItem item)
    {
        upgrades = new IdleLevelUpgradesWrapper();
        IdleItem = item;
        id = item.id;
        upgrades = new IdleLevelUpgradesWrapper();
        foreach (KeyValuePair<TUpgradeType, IdleLevelUpgrade> entry in item.upgrades)
            upgrades.TryAdd(entry.Key.ToString(), new IdleLevelUpgrade(entry.Value));
        AssignNonSerializedValues();
    }

    protected IdlePersistData(bool available, bool unlocked, TItem item)
        : this(item)
    {
        this.available = available;
        this.unlocked = unlocked;
    }

    /// <summary>The item asset; setting it restores what is never saved.</summary>
    [JsonIgnore]
    public TItem? IdleItem
    {
        get => _idleItem;
        set
        {
            _idleItem = value;
            AssignNonSerializedValues();
            DidSetIdleItem();
        }
    }

    /// <summary>Remote levels of the item's buy or hire price (level number → values).</summary>
    [JsonIgnore]
    public Dictionary<int, IdleRemoteItem>? RemoteLevels
    {
        get => _remoteLevels;
        set
        {
            _remoteLevels = value;
            DidSetRemoteLevels();
        }
    }

    public abstract void CopyValuesFrom(TItem item);

    protected abstract void DidSetIdleItem();

    protected abstract void DidSetRemoteLevels();

    public virtual IdleLevelUpgrade? GetUpgradeBy(TUpgradeType type) =>
        upgrades.TryGetValue(type.ToString(), out IdleLevelUpgrade? upgrade) ? upgrade : null;

    /// <summary>One more level of <paramref name="type"/>; success when a slot exists at the new level.</summary>
    public virtual (bool Success, IdleLevelUpgrade? Upgrade) UpgradeLevel(TUpgradeType type)
    {
        IdleLevelUpgrade? upgrade = GetUpgradeBy(type);
        if (upgrade is null)
            return (false, null);
        upgrade.level++;
        return (upgrade.CurrentUpgradeSlot is not null, upgrade);
    }

    /// <summary>Restores the price and the upgrade prices from the item; paid fields and saved values stay.</summary>
    protected void AssignNonSerializedValues()
    {
        TItem item = _idleItem ?? throw new NullReferenceException("IdleItem is null.");
        cost.CopyFrom(item switch
        {
            CharacterItem c => c.cost,
            BuildingItem b => b.cost,
            _ => cost,
        });
        foreach (KeyValuePair<TUpgradeType, IdleLevelUpgrade> entry in item.upgrades)
        {
            if (!upgrades.TryGetValue(entry.Key.ToString(), out IdleLevelUpgrade? own))
                continue;
            List<IdleUpgradeSlot> itemSlots = entry.Value.list;
            for (int i = 0; i < itemSlots.Count; i++)
            {
                if (i < own.list.Count)
                    own.list[i].cost.CopyFrom(itemSlots[i].cost);
                else
                    own.list.Add(new IdleUpgradeSlot(itemSlots[i]));
            }
        }
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "id {0}, upgrades {1}", id, upgrades.Count);
}
