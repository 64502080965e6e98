/*
 * Checks the price and level rules of the idle kit's data classes on plain objects, with no engine
 * host and no time to step. Level lists and costs are tested directly. Hire prices go from a
 * WorkerItem into a CharacterPersistData record, with or without remote levels, and its list,
 * count and price are read back as buyCount changes.
 */
using OlvoStudio.ArcadeIdleSystem.Data;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.RemoteConfigs;

namespace Korvath.Tests.framework.idle;

public sealed class ItemsAndCostsTests
{
    /// <summary>
    /// Slot i carries the value i, so the three slots differ and a pick that is off by one fails
    /// the comparison.
    /// </summary>
    private static LevelUpgradeList ThreeSlots(int level)
    {
        var list = new LevelUpgradeList { level = level };
        for (int i = 0; i < 3; i++)
            list.list.Add(new IdleUpgradeSlot { value = i });
        return list;
    }

    /// <summary>
    /// The level counts the slots already bought: the current slot is index level - 1, the next is
    /// index level, and -1 stands for an expected null. With three slots, level 1 gives indexes 0
    /// and 1.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 0, false)]
    [InlineData(1, 0, 1, false)]
    [InlineData(3, 2, -1, true)]
    [InlineData(4, -1, -1, true)] // a level moved past the last slot sells nothing more
    public void A_level_list_names_its_current_and_next_slot_and_its_maximum(int level, int current, int next, bool isMax)
    {
        LevelUpgradeList list = ThreeSlots(level);
        Assert.Equal(current < 0 ? null : list.list[current], list.CurrentUpgradeSlot);
        Assert.Equal(next < 0 ? null : list.list[next], list.NextUpgradeSlot);
        Assert.Equal(isMax, list.IsMaxLevel);
    }

    [Fact]
    public void Copying_a_price_keeps_what_was_paid()
    {
        var gold = new Currency { id = "gold" };
        var cost = new Cost { amount = 100, paidAmount = 40, paidRewardAmount = 1, costType = CostType.Currency };
        // The terms come from the source while the payments stay with the target, so the remainder
        // is 150 - 40 = 110.
        cost.CopyFrom(new Cost { amount = 150, paidAmount = 0, rewardAmount = 3, currency = gold, costType = CostType.Rewarded, isFibonacciIncrement = true });

        Assert.Equal(40, cost.paidAmount);
        Assert.Equal(1, cost.paidRewardAmount);
        Assert.Equal(110, cost.RemainingAmount);
        Assert.Equal(3, cost.rewardAmount);
        Assert.Same(gold, cost.currency);
        Assert.Equal(CostType.Rewarded, cost.costType);
        Assert.True(cost.isFibonacciIncrement);
    }

    /// <summary>
    /// Entry i is the base price × (i + 1), for purchaseCount entries. Currency reads amount,
    /// Rewarded reads rewardAmount, and Both leaves the list empty.
    /// </summary>
    [Theory]
    [InlineData(CostType.Currency, 50, 0, new[] { 50, 100, 150 })]
    [InlineData(CostType.Rewarded, 0, 2, new[] { 2, 4, 6 })]
    [InlineData(CostType.Both, 50, 2, new int[0])]
    public void Hire_prices_grow_by_the_base_price_per_purchase(CostType type, int amount, int rewardAmount, int[] expected)
    {
        var item = new WorkerItem { purchaseCount = 3, cost = new Cost { costType = type, amount = amount, rewardAmount = rewardAmount } };
        item.InitCostAmounts();
        Assert.Equal(expected, item.costAmounts);
    }

    /// <summary>
    /// A missing remote type becomes Both. The remote cost reaches amount in all three rows, but
    /// rewardAmount only when the type is Rewarded.
    /// </summary>
    [Theory]
    [InlineData(null, 30, CostType.Both, 30, 0)]
    [InlineData(CostType.Rewarded, 3, CostType.Rewarded, 3, 3)]
    [InlineData(CostType.Currency, 7, CostType.Currency, 7, 0)]
    public void A_remote_level_makes_a_slot_with_nothing_paid(CostType? remoteType, int remoteCost, CostType type, int amount, int rewardAmount)
    {
        var gold = new Currency { id = "gold" };
        var slot = new IdleUpgradeSlot(new IdleRemoteItem { Cost = remoteCost, CostType = remoteType }, gold);
        Assert.Equal(type, slot.cost.costType);
        Assert.Equal(amount, slot.cost.amount);
        Assert.Equal(rewardAmount, slot.cost.rewardAmount);
        Assert.Equal(0f, slot.value);
        Assert.Same(gold, slot.cost.currency);
        Assert.Equal(0, slot.cost.paidAmount);
    }

    [Fact]
    public void Taking_remote_values_later_touches_only_what_they_hold()
    {
        var slot = new IdleUpgradeSlot { value = 2f, cost = new Cost { amount = 10, rewardAmount = 4, paidAmount = 6, costType = CostType.Currency } };
        // Only Value is set, and an unset remote field is not a zero: the old cost, type and
        // payment must stay.
        slot.CopyFrom(new IdleRemoteItem { Value = 5f }, null);
        Assert.Equal((5f, 10, 4, 6, CostType.Currency), (slot.value, slot.cost.amount, slot.cost.rewardAmount, slot.cost.paidAmount, slot.cost.costType));
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(1, 20)]
    [InlineData(2, 40)]
    [InlineData(3, 60)]
    public void The_hire_price_is_the_list_entry_then_the_linear_rule_past_the_list(int buyCount, int price)
    {
        // A base of 15 would give 15, 30 and 45 for the first three counts, so 10, 20 and 40 must
        // come from the list.
        var item = new WorkerItem { id = "w", purchaseCount = 5, cost = new Cost { costType = CostType.Currency, amount = 15 }, costAmounts = [10, 20, 40] };
        var record = new CharacterPersistData(item) { buyCount = buyCount };
        // Past the list the price is the item's amount × (count + 1): 15 × 4 = 60.
        Assert.Equal(price, record.Price);
    }

    [Fact]
    public void A_remote_increment_flag_makes_the_hire_list_linear_from_level_one()
    {
        var item = new WorkerItem { id = "w", purchaseCount = 2, cost = new Cost { costType = CostType.Currency, amount = 25 } };
        // The level-one entry is enough: its PurchaseCount 4 replaces the item's 2, and its Cost
        // 25 is multiplied by 1 to 4.
        var record = new CharacterPersistData(item)
        {
            RemoteLevels = new Dictionary<int, IdleRemoteItem> { [1] = new() { IsFibonacciIncrement = true, Cost = 25, PurchaseCount = 4 } },
        };

        Assert.Equal(4, record.totalCount);
        Assert.Equal([25, 50, 75, 100], record.costAmounts);
        record.buyCount = 2;
        Assert.Equal(25 * 3, record.Price);
        Assert.False(record.IsMax);
        record.buyCount = 4;
        Assert.True(record.IsMax);
    }

    [Fact]
    public void Remote_levels_without_the_flag_list_each_level_price_in_turn()
    {
        var item = new WorkerItem { id = "w", purchaseCount = 2, cost = new Cost { costType = CostType.Currency, amount = 9 } };
        // Level 2 holds no cost and falls back on the item's own 9. With no remote PurchaseCount,
        // totalCount stays at the item's 2 although the list has three entries.
        var record = new CharacterPersistData(item)
        {
            RemoteLevels = new Dictionary<int, IdleRemoteItem> { [1] = new() { Cost = 5 }, [2] = new(), [3] = new() { Cost = 30 } },
        };
        Assert.Equal([5, 9, 30], record.costAmounts);
        Assert.Equal(2, record.totalCount);
    }
}
