/*
 * Checks how saved records follow their configured items and how currency totals are clamped. The
 * record tests work on plain objects without an engine host: they build an item, wrap it in a
 * record, upgrade it and sometimes assign a changed item to see what is merged. Only the currency
 * test opens a host.
 */
using Korvath.Engine;
using OlvoStudio.ArcadeIdleSystem.Configs;
using OlvoStudio.ArcadeIdleSystem.Data;
using OlvoStudio.ArcadeIdleSystem.Items;

namespace Korvath.Tests.framework.idle;

public sealed class IdleDataTests
{
    /// <summary>
    /// Slot i has the value 8 + i. The first slot costs firstPrice and later ones 100 * (i + 1), so
    /// Mill(3, 50) has prices 50, 200 and 300.
    /// </summary>
    private static BuildingItem Mill(int slots, int firstPrice)
    {
        var item = new BuildingItem { id = "mill", inputCapacity = 5, cost = new Cost { costType = CostType.Currency, amount = 200 } };
        var upgrade = new IdleLevelUpgrade();
        for (int i = 0; i < slots; i++)
            upgrade.list.Add(new IdleUpgradeSlot { value = 8 + i, cost = new Cost { costType = CostType.Currency, amount = i == 0 ? firstPrice : 100 * (i + 1) } });
        item.upgrades[BuildingUpgradeType.InputCapacity] = upgrade;
        return item;
    }

    [Fact]
    public void A_bought_level_keeps_its_value_and_takes_the_new_price_and_new_slots_arrive_unpaid()
    {
        var record = new BuildingPersistData(Mill(3, 50));
        var (success, _) = record.UpgradeLevel(BuildingUpgradeType.InputCapacity);
        Assert.True(success);
        // Level 1 takes the value of slot 0, which replaces the item's base capacity of 5.
        Assert.Equal(8, record.inputCapacity);
        IdleLevelUpgrade saved = record.upgrades["InputCapacity"];
        // Makes the saved slot differ from the item, so the merge shows which side wins for each
        // field.
        saved.list[0].cost.paidAmount = 50;
        saved.list[0].value = 8.5f;

        // Assigning the item triggers the merge: value and paid amount stay from the record, while
        // the price comes from the new item.
        record.IdleItem = Mill(4, 70);

        IdleLevelUpgrade merged = record.upgrades["InputCapacity"];
        Assert.Equal(1, merged.level);
        Assert.Equal(8.5f, merged.list[0].value);
        Assert.Equal(70, merged.list[0].cost.amount);
        Assert.Equal(50, merged.list[0].cost.paidAmount);
        Assert.Equal(4, merged.list.Count);
        Assert.Equal(400, merged.list[3].cost.amount);
        Assert.Equal(0, merged.list[3].cost.paidAmount);
        Assert.Equal(200, record.cost.amount);
    }

    [Fact]
    public void Levels_past_the_last_slot_still_count_but_report_no_success()
    {
        var record = new BuildingPersistData(Mill(1, 50));
        Assert.True(record.UpgradeLevel(BuildingUpgradeType.InputCapacity).Success);
        var (success, upgrade) = record.UpgradeLevel(BuildingUpgradeType.InputCapacity);
        Assert.False(success);
        Assert.Equal(2, upgrade!.level);
        // The item has no OutputCapacity upgrade, so there is no upgrade object to return either.
        Assert.Equal((false, null), record.UpgradeLevel(BuildingUpgradeType.OutputCapacity));
    }

    [Fact]
    public void A_record_without_an_item_says_so()
    {
        var record = new CharacterPersistData();
        var e = Assert.Throws<NullReferenceException>(() => record.IdleItem = null);
        Assert.Equal("IdleItem is null.", e.Message);
    }

    /// <summary>
    /// 120 - 500 stops at 0, and int.MaxValue + 10 stays at int.MaxValue instead of wrapping to a
    /// negative total.
    /// </summary>
    [Theory]
    [InlineData(120, -500, 0)]
    [InlineData(120, 30, 150)]
    [InlineData(int.MaxValue, 10, int.MaxValue)]
    public void Totals_never_go_below_zero_and_are_mirrored_into_the_saved_table(int start, int add, int expected)
    {
        using var host = EngineHost.Create();
        var gold = new Currency { id = "gold" };
        var data = new IdleData();
        data.AddAmount(gold, start);
        data.AddAmount(gold, add);
        Assert.Equal(expected, data.GetCurrencyAmountBy(gold));
        Assert.Equal(expected, data.currencies["gold"]);
    }
}
