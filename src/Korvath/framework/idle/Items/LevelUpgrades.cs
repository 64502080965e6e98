using OlvoStudio.RemoteConfigs;

namespace OlvoStudio.ArcadeIdleSystem.Items;

/// <summary>One purchasable level: its price and the stat value its owner gets.</summary>
[Serializable]
public class IdleUpgradeSlot
{
    public Cost cost;
    public float value;

    public IdleUpgradeSlot()
    {
    }

    /// <summary>A copy of the price and value of <paramref name="other"/>, nothing paid.</summary>
    public IdleUpgradeSlot(IdleUpgradeSlot other)
    {
        cost.isFibonacciIncrement = other.cost.isFibonacciIncrement;
        cost.costType = other.cost.costType;
        cost.currency = other.cost.currency;
        cost.amount = other.cost.amount;
        cost.rewardAmount = other.cost.rewardAmount;
        value = other.value;
    }

    /// <summary>A level made from remote values; a missing cost type reads as <see cref="CostType.Both"/>.</summary>
    public IdleUpgradeSlot(IdleRemoteItem remote, Currency? currency)
    {
        value = remote.Value ?? 0f;
        cost.costType = remote.CostType ?? CostType.Both;
        cost.currency = currency;
        cost.amount = remote.Cost ?? 0;
        cost.rewardAmount = remote.CostType == CostType.Rewarded ? remote.Cost ?? 0 : 0;
    }

    /// <summary>Takes the remote values that are present; the reward amount and the paid fields stay.</summary>
    public void CopyFrom(IdleRemoteItem remote, Currency? currency)
    {
        cost.currency = currency;
        if (remote.Cost is int c)
            cost.amount = c;
        if (remote.CostType is CostType t)
            cost.costType = t;
        if (remote.Value is float v)
            value = v;
    }
}

/// <summary>A list of levels and how many of them have been bought.</summary>
[Serializable]
public class LevelUpgradeList
{
    public List<IdleUpgradeSlot> list = [];
    public int level;

    public bool IsMaxLevel => level >= list.Count;

    public IdleUpgradeSlot? CurrentUpgradeSlot => level - 1 >= 0 && level - 1 < list.Count ? list[level - 1] : null;

    public IdleUpgradeSlot? NextUpgradeSlot => level >= 0 && level < list.Count ? list[level] : null;
}

/// <summary>The level list of one upgrade of an item or a record.</summary>
[Serializable]
public class IdleLevelUpgrade : LevelUpgradeList
{
    public IdleLevelUpgrade()
    {
    }

    /// <summary>Same level; every slot copied with nothing paid.</summary>
    public IdleLevelUpgrade(IdleLevelUpgrade other)
    {
        level = other.level;
        for (int i = 0; i < other.list.Count; i++)
            list.Add(new IdleUpgradeSlot(other.list[i]));
    }

    /// <summary>One slot per remote level, in the table's order; level 0.</summary>
    public IdleLevelUpgrade(Dictionary<int, IdleRemoteItem> remoteLevels, Currency? currency)
    {
        foreach (KeyValuePair<int, IdleRemoteItem> entry in remoteLevels)
            list.Add(new IdleUpgradeSlot(entry.Value, currency));
    }
}
