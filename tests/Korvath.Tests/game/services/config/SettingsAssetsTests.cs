/*
 * Pins the values of the game's settings objects, both the shipped assets that are loaded and the
 * defaults a newly constructed object carries. The tests that load assets create an EngineHost
 * first, while the one that only constructs objects needs none. Loaded assets can be shared
 * between readers, so a test that writes to one has to put the value back.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.IAP;
using Korvath.Engine;
using OlvoStudio.Managers;
using OlvoStudio.SaveFiles;
using GameSaveSettings = _Game.Settings.GameSettings;

namespace Korvath.Tests.game.services.config;

public class SettingsAssetsTests
{
    [Fact]
    public void Save_folder_asset_ships_as_Olvo_and_the_player_settings_file_lives_in_it()
    {
        using var host = EngineHost.Create(new EngineOptions { HookAssemblies = [typeof(GameSaveSettings).Assembly] });
        GameSaveSettings settings = GameSaveSettings.Current!;
        Assert.Equal("Olvo", settings.gameSaveDataFolder);
        Assert.Equal("Olvo/PersistData", settings.AppendFilePath("PersistData"));
        Assert.Equal(5f, settings.thirdPersonForwardSpeed);
        Assert.Equal(720f, settings.thirdPersonMaxDegreeDelta);

        // The framework builds its paths on the loaded asset: a changed folder moves the player settings.
        settings.gameSaveDataFolder = "Elsewhere";
        try
        {
            Assert.Equal("Elsewhere/PersistData", PersistManager.FilePath);
            // Creating the manager and changing one setting is enough to write the file; no save
            // call is made. The file must then lie in the renamed folder under the host's data
            // directory.
            new GameObject("PersistManager").AddComponent<PersistManager>().MusicEnabled = false;
            Assert.True(File.Exists(Path.Combine(host.DataDirectory, "Elsewhere", "PersistData")));
        }
        finally
        {
            // Done in a finally block, so a failed assertion does not leave the changed folder
            // name behind for later readers.
            settings.gameSaveDataFolder = SaveFolder.DefaultFolderName;
        }
    }

    [Fact]
    public void Fresh_assets_hold_their_defaults_and_fields_without_one_are_zero()
    {
        var loot = new LootPopSettings();
        Assert.Equal(15, loot.lootValueDeflection);
        Assert.Equal(new Vector2Int(1, 3), loot.defaultItemThrowCountRange);
        Assert.Equal((5, 15), (loot.maxItemThrowAmountForBreakables, loot.maxItemThrowAmountForChests));
        Assert.Equal((1f, 1f, 0.35f, 25f, 30f), (loot.yOffset, loot.jumpPower, loot.jumpDuration, loot.currencyDestroyDurationAfterPop, loot.tagLockDuration));

        var throwing = new ThrowingSettings();
        // A field without an initial value reads zero, in contrast to the 30 checked on the next
        // line.
        Assert.Equal(0f, throwing.throwingDuration);
        Assert.Equal(30, throwing.maxThrowingItemCount);
        Assert.Equal(Korvath.Engine.Tweening.Ease.Linear, throwing.JumpEase);

        // A different class from _Game.Settings.GameSettings, which is reached here only through
        // the alias GameSaveSettings.
        var game = new GameSettings();
        Assert.Equal((0, 0, 50, 30), (game.targetFrameRateAndroid, game.tweenCapacity, game.shadowDistanceIos, game.shadowDistanceAndroid));
        Assert.Equal((15, 15), (new CombatSettings().shootDamageValueDeflection, new CombatSettings().enemyTriggerRange));
        Assert.Equal(3f, new LevelObjectSettings().maxMovementSpeedOnBridge);
        Assert.Equal((15, 3f, 0.05f), (new UISettings().maxCurrencySendAmount, new UISettings().currencySendDuration, new UISettings().delayBetweenCurrencies));
        var range = new ShootingRangeSettings();
        Assert.True(range.controllingWithJoystick && range.releaseToShoot);
        Assert.Equal(100f, range.sensitivity);
        Assert.Equal(0.35f, new SoundSettings().currencySoundInterval);
    }

    [Fact]
    public void Shipped_container_loads_every_asset_and_one_store_entry_per_product()
    {
        using var host = EngineHost.Create();
        SettingsContainer all = SettingsContainer.LoadShipped();
        Assert.NotNull(all.throwingSettings);
        Assert.NotNull(all.gameSettings);
        Assert.NotNull(all.lootPopSettings);
        Assert.NotNull(all.combatSettings);
        Assert.NotNull(all.shootingRangeSettings);
        Assert.NotNull(all.experienceSettings);
        Assert.NotNull(all.levelObjectSettings);
        Assert.NotNull(all.soundSettings);
        Assert.NotNull(all.uiSettings);
        List<ProductContainer> products = all.iapSettings!.productList;
        // The list must match the enum's values one by one and in order. The lookups below use
        // (int)ProductTypes as an index, which works only while this order holds and the enum
        // values run from 0 without gaps.
        Assert.Equal(Enum.GetValues<ProductTypes>(), products.Select(p => p.productType));
        // Distinct leaves the count unchanged only if no two products share a store id.
        Assert.Equal(products.Count, products.Select(p => p.productId).Distinct().Count());
        Assert.Equal(BrevantSDK.Core.DataModels.IAPProductType.Subscription, products[(int)ProductTypes.WeeklyContent].iapProductType);
        Assert.True(products[(int)ProductTypes.NoAds].containsNoAds);
        Assert.Equal(4, all.shootingRangeSettings!.comboAchieveContainers.Count);
        // One shared instance per asset: a runtime write is seen by every reader.
        Assert.Same(all.gameSettings, SettingsContainer.LoadShipped().gameSettings);
    }
}
