/*
 * Builds small player and pistol assets with known numbers and wakes a DataManager over them.
 * Player and Pistol put their assets together from Stats and Container, and return new objects on
 * each call, so a test may change one freely. Manager takes the assets a test wants and returns
 * once the component has been activated.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Data;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using Korvath.Engine;

namespace Korvath.Tests.game.services.data;

/// <summary>Small upgrade assets built in code, and a data manager woken over them as a scene would.</summary>
internal static class UpgradeFixture
{
    /// <summary>
    /// Speed must stay the first container, because the restart test replaces index 0. Armor has a
    /// default block but no steps.
    /// </summary>
    public static UpgradeableData Player() => new()
    {
        key = DataManager.PlayerKey,
        defaultUpgradeStats = Stats((UpgradeTypes.Speed, 5f), (UpgradeTypes.Hp, 100f), (UpgradeTypes.Armor, 0f)),
        upgradeContainers =
        [
            Container(UpgradeTypes.Speed, 6f, 7f, 8f),
            Container(UpgradeTypes.Hp, 120f, 150f),
        ],
    };

    /// <summary>A pistol with three damage steps (12, 15, 20) and a default hit point block, as the enemies' data looks.</summary>
    public static WeaponData Pistol() => new()
    {
        key = "pistol",
        weaponTypes = WeaponTypes.Pistol,
        defaultUpgradeStats = Stats((UpgradeTypes.Damage, 10f), (UpgradeTypes.Hp, 40f)),
        upgradeContainers = [Container(UpgradeTypes.Damage, 12f, 15f, 20f)],
    };

    /// <summary>
    /// Blocks keep the order of the arguments and start at level 0.
    /// </summary>
    public static UpgradeStats Stats(params (UpgradeTypes Type, float Value)[] blocks)
    {
        var stats = new UpgradeStats();
        foreach (var (type, value) in blocks)
            stats.upgradeBlocks.Add(new UpgradeBlock(value, type, 0));
        return stats;
    }

    /// <summary>
    /// The price grows by 10 coins a step: three values cost 10, 20 and 30.
    /// </summary>
    public static UpgradeContainer Container(UpgradeTypes type, params float[] values)
    {
        var container = new UpgradeContainer { upgradeTypes = type };
        for (int i = 0; i < values.Length; i++)
            container.groups.Add(new CostValueContainer { value = values[i], costGroup = new CostGroup(new CurrencyGroup(CurrencyTypes.Coin, 10f * (i + 1))) });
        return container;
    }

    /// <summary>A data manager over <paramref name="assets"/> (all saved), woken now.</summary>
    public static DataManager Manager(params NonUpgradeableData[] assets)
    {
        var go = new GameObject(nameof(DataManager));
        // The object is inactive while the component is added, so it wakes only at
        // SetActive(true), when its lists are filled. Added to an active object, it would wake
        // over empty ones.
        go.SetActive(false);
        var manager = go.AddComponent<DataManager>();
        manager.allDatas = [.. assets];
        manager.saveableDatas = [.. assets];
        // Find gives null when no asset carries the player's key.
        manager.playerData = Array.Find(assets, a => a.key == DataManager.PlayerKey);
        go.SetActive(true);
        return manager;
    }
}
