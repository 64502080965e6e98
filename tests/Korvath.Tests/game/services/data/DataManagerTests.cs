/*
 * Checks how DataManager derives a stat's level and value from default stats, upgrade steps, saved
 * levels and remote documents. A test creates an engine host first and then calls
 * UpgradeFixture.Manager, which wakes a manager over small assets built in code; the static
 * getters asserted on need that woken manager. Upgrades go through UpgradeData, which moves one
 * step, raises static events and writes the save file. Restart tests run two hosts in turn over
 * one DataFolder, so only what reached the disk passes from the first to the second.
 */
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Data;
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using Korvath.Engine;
using Korvath.Tests.framework.boot;
using EngineSaves = Korvath.Engine.Persistence.SaveFiles;

namespace Korvath.Tests.game.services.data;

public sealed class DataManagerTests
{
    [Fact]
    public void A_new_profile_starts_every_stat_at_level_zero_with_the_asset_defaults()
    {
        using var host = EngineHost.Create();
        UpgradeFixture.Manager(UpgradeFixture.Player(), UpgradeFixture.Pistol());

        Assert.Equal(0, DataManager.GetCurrentLevelOfPlayerUpgrade(UpgradeTypes.Speed));
        // At level zero the current value comes from the default block, 5, and not from the first
        // step, 6. The last value is the end of the step list 6, 7, 8.
        Assert.Equal(DataManager.GetFirstValueOfPlayerUpgrade(UpgradeTypes.Speed), DataManager.GetCurrentValueOfPlayerUpgrade(UpgradeTypes.Speed));
        Assert.Equal(5f, DataManager.GetCurrentValueOfPlayerUpgrade(UpgradeTypes.Speed));
        Assert.Equal(8f, DataManager.GetLastValueOfPlayerUpgrade(UpgradeTypes.Speed));
        Assert.Equal(10f, DataManager.GetCurrentValueOfCurrentWeapon(UpgradeTypes.Damage));
        Assert.Equal(0, DataManager.WeaponLevels["pistol"]);
        // Waking a manager over a fresh profile must not create the save file; it appears with the
        // first upgrade.
        Assert.False(EngineSaves.FileExists(DataManager.FilePath));
    }

    [Fact]
    public void Three_steps_of_a_three_step_stat_raise_three_events_and_a_fourth_changes_and_saves_nothing()
    {
        using var host = EngineHost.Create();
        WeaponData pistol = UpgradeFixture.Pistol();
        DataManager manager = UpgradeFixture.Manager(UpgradeFixture.Player(), pistol);
        var levelEvents = new List<(string Key, float Damage)>();
        int playerEvents = 0;
        // The damage is read inside the handler, so the list keeps the number as it was at each
        // event even if a later step changes the same stats object.
        void OnLevel(string key, UpgradeStats stats) => levelEvents.Add((key, stats.GetValue(UpgradeTypes.Damage)));
        void OnPlayer(UpgradeTypes type, float value) => playerEvents++;
        // The events are static and outlive this test's manager, so the finally block has to take
        // both handlers off; otherwise later upgrades could still reach them.
        DataManager.OnLevelUpgrade += OnLevel;
        DataManager.OnPlayerUpgradeUpgrade += OnPlayer;
        try
        {
            // Each call buys one step: level 1 gives 12, level 2 gives 15 and level 3 gives 20,
            // the end of the pistol's list.
            for (int i = 0; i < 3; i++)
                manager.UpgradeData("pistol", UpgradeTypes.Damage, pistol);
            Assert.Equal([("pistol", 12f), ("pistol", 15f), ("pistol", 20f)], levelEvents);
            // The player event belongs to the player's key alone, so three weapon steps must leave
            // it silent.
            Assert.Equal(0, playerEvents);
            Assert.Equal(20f, DataManager.GetCurrentValueOfUpgrade(pistol, UpgradeTypes.Damage));
            // Reading the file back shows that UpgradeData saves by itself, with no separate call.
            // Single also fails if the Damage block were missing or stored twice.
            var saved = EngineSaves.Load<Dictionary<string, UpgradeStats>>("Data", DataManager.FilePath);
            Assert.Equal(3, saved["pistol"].upgradeBlocks.Single(b => b.upgradeType == UpgradeTypes.Damage).currentLevel);

            // With the file gone, a write by the fourth call would show up as a new file. Checking
            // the value alone would miss a needless save.
            EngineSaves.DeleteFile(DataManager.FilePath);
            manager.UpgradeData("pistol", UpgradeTypes.Damage, pistol);
            Assert.Equal(3, levelEvents.Count);
            Assert.Equal(20f, DataManager.GetCurrentValueOfUpgrade(pistol, UpgradeTypes.Damage));
            Assert.False(EngineSaves.FileExists(DataManager.FilePath));
        }
        finally
        {
            DataManager.OnLevelUpgrade -= OnLevel;
            DataManager.OnPlayerUpgradeUpgrade -= OnPlayer;
        }
    }

    [Fact]
    public void A_player_step_also_tells_the_player_listeners_the_new_value()
    {
        using var host = EngineHost.Create();
        UpgradeableData player = UpgradeFixture.Player();
        DataManager manager = UpgradeFixture.Manager(player);
        var seen = new List<(UpgradeTypes, float)>();
        void OnPlayer(UpgradeTypes type, float value) => seen.Add((type, value));
        DataManager.OnPlayerUpgradeUpgrade += OnPlayer;
        try
        {
            // One step takes Speed from its default of 5 to the first step, 6, and the listener
            // must receive that new value exactly once.
            manager.UpgradeData(DataManager.PlayerKey, UpgradeTypes.Speed, player);
        }
        finally
        {
            DataManager.OnPlayerUpgradeUpgrade -= OnPlayer;
        }
        Assert.Equal([(UpgradeTypes.Speed, 6f)], seen);
        Assert.Equal(1, DataManager.GetCurrentLevelOfPlayerUpgrade(UpgradeTypes.Speed));
    }

    [Fact]
    public void A_restart_brings_back_the_levels_and_values_exactly_even_when_the_steps_changed_since()
    {
        // The folder is declared before the hosts, so it is disposed after the second one and
        // still holds the save when that host starts.
        using var folder = new DataFolder();
        using (var first = EngineHost.Create(new EngineOptions { DataDirectory = folder.Path }))
        {
            UpgradeableData player = UpgradeFixture.Player();
            WeaponData pistol = UpgradeFixture.Pistol();
            DataManager manager = UpgradeFixture.Manager(player, pistol);
            // Leaves Speed at level 2 with value 7 and the pistol's Damage at level 1 with value
            // 12. The end of the block disposes the host before the next one opens the same
            // folder.
            manager.UpgradeData(DataManager.PlayerKey, UpgradeTypes.Speed, player);
            manager.UpgradeData(DataManager.PlayerKey, UpgradeTypes.Speed, player);
            manager.UpgradeData("pistol", UpgradeTypes.Damage, pistol);
        }

        using var second = EngineHost.Create(new EngineOptions { DataDirectory = folder.Path });
        UpgradeableData retuned = UpgradeFixture.Player();
        // Container 0 is the Speed container of the fixture's player. With steps of 9, 9.5 and 10,
        // working the value out again from level 2 would give 9.5, so the 7 expected below can
        // only come from the save.
        retuned.upgradeContainers[0] = UpgradeFixture.Container(UpgradeTypes.Speed, 9f, 9.5f, 10f);
        WeaponData pistolAgain = UpgradeFixture.Pistol();
        UpgradeFixture.Manager(retuned, pistolAgain);

        Assert.Equal(2, DataManager.GetCurrentLevelOfPlayerUpgrade(UpgradeTypes.Speed));
        Assert.Equal(7f, DataManager.GetCurrentValueOfPlayerUpgrade(UpgradeTypes.Speed));
        Assert.Equal(0, DataManager.GetCurrentLevelOfPlayerUpgrade(UpgradeTypes.Hp));
        Assert.Equal(12f, DataManager.GetCurrentValueOfUpgrade(pistolAgain, UpgradeTypes.Damage));
    }

    [Fact]
    public void A_stat_the_save_lacks_starts_at_its_default_and_can_be_bought()
    {
        using var folder = new DataFolder();
        using (EngineHost.Create(new EngineOptions { DataDirectory = folder.Path }))
        {
            // An older build saved the player without its hit points.
            var old = new Dictionary<string, UpgradeStats> { [DataManager.PlayerKey] = UpgradeFixture.Stats((UpgradeTypes.Speed, 6f)) };
            // Stats builds its blocks at level zero, so the level is raised by hand to fit the
            // value 6, the first Speed step.
            old[DataManager.PlayerKey].upgradeBlocks[0].currentLevel = 1;
            EngineSaves.Save("Data", old, DataManager.FilePath);
        }

        using var host = EngineHost.Create(new EngineOptions { DataDirectory = folder.Path });
        UpgradeableData player = UpgradeFixture.Player();
        DataManager manager = UpgradeFixture.Manager(player);

        Assert.Equal(1, DataManager.GetCurrentLevelOfPlayerUpgrade(UpgradeTypes.Speed));
        // Hp is missing from the saved blocks, so it must be filled in from the asset at level 0
        // with 100. The upgrade that follows proves the added block is a working one: it moves to
        // the first step, 120.
        Assert.Equal(0, DataManager.GetCurrentLevelOfPlayerUpgrade(UpgradeTypes.Hp));
        Assert.Equal(100f, DataManager.GetCurrentValueOfPlayerUpgrade(UpgradeTypes.Hp));
        manager.UpgradeData(DataManager.PlayerKey, UpgradeTypes.Hp, player);
        Assert.Equal(120f, DataManager.GetCurrentValueOfPlayerUpgrade(UpgradeTypes.Hp));
    }

    [Fact]
    public void An_unreadable_save_is_logged_kept_aside_and_the_game_starts_from_the_defaults()
    {
        using var folder = new DataFolder();
        // This host serves only to put broken JSON where the next manager will look for its save.
        using (EngineHost.Create(new EngineOptions { DataDirectory = folder.Path }))
            EngineSaves.WriteText(DataManager.FilePath, "{ not json");

        using var host = EngineHost.Create(new EngineOptions { DataDirectory = folder.Path });
        UpgradeableData player = UpgradeFixture.Player();
        DataManager manager = UpgradeFixture.Manager(player);
        Assert.Equal(5f, DataManager.GetCurrentValueOfPlayerUpgrade(UpgradeTypes.Speed));
        // Waking must leave the broken text under its own name. The ".corrupt" file is looked for
        // only after the upgrade below, whose save would otherwise overwrite the player's data.
        Assert.Equal("{ not json", EngineSaves.ReadText(DataManager.FilePath));

        manager.UpgradeData(DataManager.PlayerKey, UpgradeTypes.Speed, player);
        Assert.Contains(EngineSaves.GetFiles(System.IO.Path.GetDirectoryName(DataManager.FilePath)), f => f.Contains(".corrupt", StringComparison.Ordinal));
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Data", StringComparison.Ordinal));
    }

    /// <summary>
    /// None of these three weapons has an asset in the manager built here, so the lookup has to
    /// answer 0 instead of failing on a missing entry.
    /// </summary>
    [Theory]
    [InlineData(WeaponTypes.Deleted)]
    [InlineData(WeaponTypes.DefaultBazooka)]
    [InlineData(WeaponTypes.Sniper)]
    public void A_weapon_without_a_level_entry_is_at_level_zero(WeaponTypes weapon)
    {
        using var host = EngineHost.Create();
        DataManager manager = UpgradeFixture.Manager(UpgradeFixture.Player(), UpgradeFixture.Pistol());
        manager.UpgradeWeapon("pistol", 4);
        Assert.Equal(0, DataManager.GetCurrentLevelOfWeaponUpgrade(weapon));
        // The pistol's level of 4 shows that the zero above belongs to the missing weapon and is
        // not what the getter answers for every weapon.
        Assert.Equal(4, DataManager.GetCurrentLevelOfWeaponUpgrade(WeaponTypes.Pistol));
    }

    [Fact]
    public void A_remote_document_under_an_asset_key_replaces_the_shipped_asset()
    {
        // The document has no key of its own, so the "pistol" asserted below must be filled in
        // from the entry it was found under. Its numbers differ from the shipped ones, 30 against
        // 10 by default and 40 against 20 as the last step, so each assertion tells which asset is
        // in use.
        const string remotePistol = """
            {"weapon_type": 0, "required_level_to_unlock": 3,
             "default_upgrade_stats": {"upgrade_blocks": [{"value": 30, "upgrade_type": "damage", "current_level": 0}]},
             "upgrade_containers": [{"upgrade_type": "damage", "groups": [{"value": 40, "cost_group": {"main_currency_group": {"currency_type": 0, "value": 99}}}]}]}
            """;
        const string remotePlayer = """{"key": "player", "default_upgrade_stats": {"upgrade_blocks": [{"value": 9, "upgrade_type": "speed"}]}}""";
        // A document whose key disagrees with the entry it sits under must be refused: the axe
        // keeps its shipped asset and the log warns about 'shotgun'.
        const string wrongKey = """{"key": "shotgun"}""";
        // The remote values have to be in place before the manager wakes, because the replacements
        // are already made when Manager returns. Being declared before the host, they are also
        // undone after it has gone.
        using var remote = new RemoteValues(new() { ["pistol"] = remotePistol, [DataManager.PlayerKey] = remotePlayer, ["axe"] = wrongKey, ["wrap"] = "" });
        using var host = EngineHost.Create();
        WeaponData shippedPistol = UpgradeFixture.Pistol();
        var axe = new WeaponData { key = "axe", weaponTypes = WeaponTypes.Axe, defaultUpgradeStats = UpgradeFixture.Stats((UpgradeTypes.Damage, 7f)) };
        var wrap = new WeaponData { key = "wrap", weaponTypes = WeaponTypes.Wrap, defaultUpgradeStats = UpgradeFixture.Stats((UpgradeTypes.Damage, 3f)) };
        DataManager manager = UpgradeFixture.Manager(UpgradeFixture.Player(), shippedPistol, axe, wrap);

        Assert.True(manager.TryGetData("pistol", out NonUpgradeableData? mapped));
        var pistol = Assert.IsType<WeaponData>(mapped);
        Assert.NotSame(shippedPistol, pistol);
        Assert.Equal("pistol", pistol.key);
        Assert.Equal(3, pistol.requiredLevelToUnlock);
        Assert.Equal(30f, DataManager.GetCurrentValueOfCurrentWeapon(UpgradeTypes.Damage));
        Assert.Equal(40f, DataManager.GetLastValueOfUpgrade(pistol, UpgradeTypes.Damage));
        // Index 1 is the pistol, second in the order passed to Manager. The map and the saved list
        // must hold the same new object, or upgrades and saves would work on different assets.
        Assert.Same(mapped, manager.saveableDatas[1]);

        Assert.Equal(9f, DataManager.GetFirstValueOfPlayerUpgrade(UpgradeTypes.Speed));
        // PlayerData has to follow the replacement too; a reference to the shipped player would
        // still give 5 for Speed instead of 9.
        Assert.Same(manager.dataMap[DataManager.PlayerKey], DataManager.PlayerData);

        Assert.Same(axe, manager.dataMap["axe"]);
        Assert.Same(wrap, manager.dataMap["wrap"]);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'shotgun'", StringComparison.Ordinal));
    }
}
