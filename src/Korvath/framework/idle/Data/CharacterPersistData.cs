/*
 * Keeps one character's hires, carrying stats and hire prices. The stats start from the item asset
 * and are overwritten by upgrades, while the price list is taken from the asset whenever the item
 * is set and rebuilt when remote levels arrive. Set the item before the remote levels: the rebuild
 * falls back on the item's cost, and setting the item afterwards would discard the rebuilt list.
 */
using OlvoStudio.ArcadeIdleSystem.Configs;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.RemoteConfigs;
using OlvoStudio.Utilities;

namespace OlvoStudio.ArcadeIdleSystem.Data;

/// <summary>A character's saved state: hires, carrying stats, bought levels and the price of each hire.</summary>
[Serializable]
public sealed class CharacterPersistData : IdlePersistData<CharacterItem, CharacterUpgradeType>
{
    public bool isFibonacciIncrement;
    public int collectCapacity;
    public float movementSpeed;
    public float stackDuration;
    public int buyCount;
    public int totalCount;
    /// <summary>
    /// Indexed by hires already made: with [10, 25] and buyCount 1 the next hire costs 25. The list
    /// may be the item asset's own, so replace it rather than edit it.
    /// </summary>
    public List<int> costAmounts = [];

    public CharacterPersistData()
    {
    }

    /// <summary>A new record of <paramref name="item"/>: available and unlocked; a player item counts as bought once.</summary>
    public CharacterPersistData(CharacterItem item)
        : base(item)
    {
        available = true;
        unlocked = true;
        CopyValuesFrom(item);
        if (item is PlayerItem)
            buyCount = 1;
    }

    public bool IsMax => buyCount >= totalCount;

    /// <summary>The price of the next hire: the list entry at the hire count, else base × (count + 1).</summary>
    public int Price =>
        !isFibonacciIncrement && buyCount >= 0 && buyCount < costAmounts.Count
            ? costAmounts[buyCount]
            : Fibonacci.Simple(cost.amount, buyCount);

    /// <summary>
    /// Reading the money finishes the inventory's start-up if it has not run yet.
    /// </summary>
    public bool CanBuy => IdleInventory.TotalMoney >= Price;

    public override void CopyValuesFrom(CharacterItem item)
    {
        collectCapacity = item.collectCapacity;
        movementSpeed = item.movementSpeed;
        stackDuration = item.stackDuration;
        totalCount = item.purchaseCount;
        costAmounts = item.costAmounts;
    }

    protected override void DidSetIdleItem()
    {
        // Shares the asset's list, replacing any prices that came from the save file.
        if (IdleItem is { } item)
            costAmounts = item.costAmounts;
    }

    protected override void DidSetRemoteLevels()
    {
        Dictionary<int, IdleRemoteItem>? levels = RemoteLevels;
        // Level 1 carries the settings for the whole item; without it the current prices stay.
        if (levels is null || levels.Count == 0 || !levels.TryGetValue(1, out IdleRemoteItem? first))
            return;
        if (first.IsFibonacciIncrement is bool flag)
            isFibonacciIncrement = flag;
        if (first.PurchaseCount is int count)
            totalCount = count;
        if (!isFibonacciIncrement)
        {
            // A new list, because adding to the old one could change the item asset.
            costAmounts = [];
            foreach (KeyValuePair<int, IdleRemoteItem> level in levels)
                costAmounts.Add(level.Value.Cost ?? cost.amount);
            return;
        }
        // Runs after totalCount is updated, since that sets how many prices are made.
        costAmounts = [];
        for (int k = 0; k < totalCount; k++)
        {
            // A rewarded base of 0 counts as 1. A cost type of both adds no entries, and Price
            // computes from the base cost in this mode anyway.
            CostType type = first.CostType ?? cost.costType;
            int baseAmount;
            if (type == CostType.Rewarded)
                baseAmount = cost.rewardAmount == 0 ? 1 : cost.rewardAmount;
            else if (type == CostType.Currency)
                baseAmount = first.Cost ?? cost.amount;
            else
                continue;
            costAmounts.Add(Fibonacci.Simple(baseAmount, k));
        }
    }

    public override (bool Success, IdleLevelUpgrade? Upgrade) UpgradeLevel(CharacterUpgradeType type)
    {
        // Without a slot at the new level the stats stay unchanged; otherwise its value replaces
        // the matching stat, with collectCapacity losing any fraction.
        var result = base.UpgradeLevel(type);
        if (!result.Success || result.Upgrade?.CurrentUpgradeSlot is not { } slot)
            return result;
        switch (type)
        {
            case CharacterUpgradeType.StackDuration:
                stackDuration = slot.value;
                break;
            case CharacterUpgradeType.MovementSpeed:
                movementSpeed = slot.value;
                break;
            case CharacterUpgradeType.CollectCapacity:
                collectCapacity = (int)slot.value;
                break;
        }
        return result;
    }
}
