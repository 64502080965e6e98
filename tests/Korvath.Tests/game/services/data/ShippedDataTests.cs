/*
 * Loads the shipped upgrade catalog and the experience table through Resources and checks rules
 * the data has to keep: unique keys, matching weapon names, finite values, valid prices and rising
 * thresholds. Shipped supplies the catalog tests with the loaded assets, while AssertPrice and
 * AssertAmount check every cost in the same way. Each test creates an engine host before it loads
 * anything. Most checks pass the asset's key as the message, so a failure names the asset to
 * correct.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Data;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using Korvath.Engine;

namespace Korvath.Tests.game.services.data;

/// <summary>Lints the shipped upgrade data and the experience table the way a reviewer would read them.</summary>
public sealed class ShippedDataTests
{
    /// <summary>
    /// The loaded total must equal the sum of the four catalog lists, and the saved total its own
    /// list. An asset that is listed but dropped by Load therefore fails here instead of slipping
    /// past the checks that walk the result.
    /// </summary>
    private static (List<NonUpgradeableData> All, List<NonUpgradeableData> Saved, NonUpgradeableData? Player) Shipped()
    {
        UpgradeDataCatalog? catalog = Resources.Load<UpgradeDataCatalog>(UpgradeDataCatalog.ResourcePath);
        Assert.NotNull(catalog);
        var loaded = catalog!.Load();
        int listed = catalog.upgradeables.Count + catalog.buyables.Count + catalog.weapons.Count + catalog.fixedStats.Count;
        Assert.Equal(listed, loaded.All.Count);
        Assert.Equal(catalog.saved.Count, loaded.Saved.Count);
        return loaded;
    }

    [Fact]
    public void Every_asset_has_a_unique_key_and_the_player_is_one_of_the_saved_assets()
    {
        using var host = EngineHost.Create();
        var (all, saved, player) = Shipped();
        Assert.All(all, a => Assert.False(string.IsNullOrEmpty(a.key)));
        // Keys are compared ordinally, so two that differ only in case count as different.
        Assert.Equal(all.Count, all.Select(a => a.key).Distinct(StringComparer.Ordinal).Count());
        Assert.NotNull(player);
        Assert.Equal(DataManager.PlayerKey, player!.key);
        Assert.Contains(player, saved);
    }

    [Fact]
    public void Every_weapon_is_filed_under_its_weapon_key()
    {
        using var host = EngineHost.Create();
        var weapons = Shipped().All.OfType<WeaponData>().ToList();
        // Assert.All passes on an empty list, so without this line a catalog with no weapons would
        // satisfy every check below.
        Assert.NotEmpty(weapons);
        Assert.All(weapons, w => Assert.Equal(WeaponKinds.GetWeaponKey(w.weaponTypes), w.key));
        // Allowed are -1 and anything from 1 up; 0 fails, as does -2.
        Assert.All(weapons, w => Assert.True(w.requiredLevelToUnlock == -1 || w.requiredLevelToUnlock >= 1, w.key));
        Assert.All(weapons, w => AssertPrice(w.costGroup, w.key));
        Assert.All(weapons, w => Assert.All(w.upgradeCostContainers, c => AssertPrice(c, w.key)));
    }

    [Fact]
    public void Every_step_has_a_finite_value_a_price_that_is_not_negative_and_a_stat_with_a_default()
    {
        using var host = EngineHost.Create();
        foreach (UpgradeableData asset in Shipped().All.OfType<UpgradeableData>())
        {
            var defaults = asset.defaultUpgradeStats.upgradeBlocks;
            // Equal counts before and after Distinct mean that no stat has two default blocks; the
            // same test is made for the containers below.
            Assert.Equal(defaults.Count, defaults.Select(b => b.upgradeType).Distinct().Count());
            // A default may be zero, whereas a step's value must be above it. Levels have to ship
            // as 0, since progress belongs in the save.
            Assert.All(defaults, b => Assert.True(float.IsFinite(b.value) && b.value >= 0f && b.currentLevel == 0, asset.key));
            Assert.Equal(asset.upgradeContainers.Count, asset.upgradeContainers.Select(c => c.upgradeTypes).Distinct().Count());
            foreach (UpgradeContainer container in asset.upgradeContainers)
            {
                Assert.True(Enum.IsDefined(container.upgradeTypes), asset.key);
                // A stat that can be upgraded needs a default block, which holds its value at
                // level zero.
                Assert.Contains(defaults, b => b.upgradeType == container.upgradeTypes);
                Assert.NotEmpty(container.groups);
                Assert.All(container.groups, g => Assert.True(float.IsFinite(g.value) && g.value > 0f, asset.key + " " + container.upgradeTypes));
                Assert.All(container.groups, g => AssertPrice(g.costGroup, asset.key));
            }
        }
    }

    [Fact]
    public void The_experience_table_rises_and_leaves_room_above_the_first_level()
    {
        using var host = EngineHost.Create();
        XpDataPerLevel? table = Resources.Load<XpDataPerLevel>(XpDataPerLevel.ResourcePath);
        Assert.NotNull(table);
        List<int> thresholds = table!._xpDatas;
        // Two entries are the least that give the loop below a pair to compare.
        Assert.True(thresholds.Count >= 2);
        Assert.True(thresholds[0] > 0);
        // The rise must be strict: 10, 20, 20 fails at entry 2.
        for (int i = 1; i < thresholds.Count; i++)
            Assert.True(thresholds[i] > thresholds[i - 1], "entry " + i);
    }

    /// <summary>
    /// The main currency is required and further ones are optional, so a null list is accepted.
    /// None of the further ones may repeat the main currency, which would split one price over two
    /// entries.
    /// </summary>
    private static void AssertPrice(CostGroup price, string key)
    {
        Assert.NotNull(price.mainCurrencyGroup);
        AssertAmount(price.mainCurrencyGroup, key);
        if (price.multipleCurrencyGroup is { } more)
        {
            Assert.All(more, g => AssertAmount(g, key));
            Assert.DoesNotContain(more, g => g.currencyType == price.mainCurrencyGroup.currencyType);
        }
    }

    /// <summary>
    /// Zero is a valid amount, while negative numbers, NaN and infinity are not. IsDefined catches
    /// a number in the data that matches no currency, and Rewarded is refused as a price.
    /// </summary>
    private static void AssertAmount(CurrencyGroup group, string key)
    {
        Assert.True(Enum.IsDefined(group.currencyType), key);
        Assert.True(float.IsFinite(group.value) && group.value >= 0f, key);
        Assert.NotEqual(CurrencyTypes.Rewarded, group.currencyType);
    }
}
