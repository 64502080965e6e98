/*
 * Tests PersistManager's settings, money and incrementals together with the file behind them.
 * Setters save at once, so tests read the file back through the engine's save functions while the
 * host is still running, or start a second host on the same folder to imitate a restart. The last
 * tests change SaveFolder.FolderName, a static delegate that outlives a host and therefore has to
 * be put back.
 */
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using OlvoStudio.Managers;
using Newtonsoft.Json.Linq;
using EngineSaves = Korvath.Engine.Persistence.SaveFiles;

namespace Korvath.Tests.framework.Managers;

public sealed class PersistManagerTests : IDisposable
{
    /// <summary>
    /// Unique per test instance, so no test sees another's saves; Dispose removes it after the
    /// test's host is gone.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "korvath-persist-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void A_first_start_reports_the_defaults()
    {
        using var host = EngineHost.Create(new EngineOptions { DataDirectory = _data });
        PersistManager store = PersistManager.Instance!;
        Assert.True(store.MusicEnabled);
        Assert.True(store.SoundsEnabled);
        Assert.True(store.HapticsEnabled);
        Assert.False(store.IsTutorialDone);
        Assert.Equal(PersistData.DefaultRangedWeapon, store.LastEquippedWeapon);
        Assert.Equal(WeaponTypes.Wrap, store.LastEquippedMeleeWeapon);
        Assert.Equal(0, store.Money);
        Assert.Equal(0, store.OnboardingDoneNumber);
        Assert.Empty(store.Incrementals);
        // Reading defaults must not create the file; it appears with the first change.
        Assert.False(EngineSaves.FileExists("Olvo/PersistData"));
    }

    [Fact]
    public void A_change_survives_a_restart_in_Olvo_PersistData()
    {
        using (var first = EngineHost.Create(new EngineOptions { DataDirectory = _data }))
        {
            PersistManager.Instance!.SoundsEnabled = false;
            PersistManager.Instance.LastEquippedWeapon = WeaponTypes.Deleted;
            PersistManager.Instance.AddIncremental("speed", new Incremental { level = 2, price = 30, oldPrice = 20 });
        }
        Assert.True(File.Exists(Path.Combine(_data, "Olvo", "PersistData")));

        using var second = EngineHost.Create(new EngineOptions { DataDirectory = _data });
        PersistManager store = PersistManager.Instance!;
        Assert.False(store.SoundsEnabled);
        Assert.True(store.MusicEnabled);
        Assert.Equal(WeaponTypes.Deleted, store.LastEquippedWeapon);
        Assert.Equal(30, store.Incrementals["speed"].price);
        Assert.Equal(2, store.Incrementals["speed"].level);
    }

    [Fact]
    public void The_record_is_stored_under_its_key_with_its_field_names()
    {
        using var host = EngineHost.Create(new EngineOptions { DataDirectory = _data });
        PersistManager.Instance!.Money = 12;
        var stored = EngineSaves.Load<JObject>("PersistData", "Olvo/PersistData");
        // The comparison covers order as well as names: renaming a field would leave its value in
        // existing saves unread, and reordering alone fails here too.
        Assert.Equal(
            ["lastEquippedWeapon", "lastEquippedMeleeWeapon", "isMusicEnabled", "isSoundEnabled", "isHapticsEnabled", "isTutorialDone", "money", "onboardingDoneNumber", "incrementals"],
            stored.Properties().Select(p => p.Name));
        Assert.Equal(12, (int)stored["money"]!);
    }

    [Fact]
    public void Spending_has_no_lower_bound_and_shows_the_balance()
    {
        using var host = EngineHost.Create(new EngineOptions { DataDirectory = _data });
        PersistManager store = PersistManager.Instance!;
        var shown = new List<int>();
        store.SetMoneyText = shown.Add;
        store.Money = 3;
        // 3 - 5 gives -2 and -2 + 10 gives 8. The list holds just those two, so assigning Money
        // directly does not call SetMoneyText.
        Assert.Equal(-2, store.SpendMoney(5));
        Assert.Equal(8, store.EarnMoney(10));
        Assert.Equal([-2, 8], shown);
        Assert.Equal(8, EngineSaves.Load<PersistData>("PersistData", "Olvo/PersistData").money);
    }

    [Fact]
    public void Updating_an_unknown_incremental_writes_nothing_and_adding_a_known_one_throws()
    {
        using var host = EngineHost.Create(new EngineOptions { DataDirectory = _data });
        PersistManager store = PersistManager.Instance!;
        // Updating needs an existing key and does nothing without one, not even a save, whereas
        // adding needs an unused key.
        store.UpdateIncremental("missing", new Incremental { price = 5 });
        Assert.False(EngineSaves.FileExists("Olvo/PersistData"));

        store.AddIncremental("power", new Incremental { price = 1 });
        Assert.Throws<ArgumentException>(() => store.AddIncremental("power", new Incremental { price = 2 }));
        store.UpdateIncremental("power", new Incremental { price = 9 });
        // The stored 9 shows that an update replaces the entry under an existing key and saves it.
        Assert.Equal(9, EngineSaves.Load<PersistData>("PersistData", "Olvo/PersistData").incrementals["power"].price);
    }

    [Fact]
    public void A_corrupt_file_gives_the_defaults_and_is_kept_aside_on_the_next_save()
    {
        // The broken file has to be in place before the host is created, so that it is what the
        // first load meets.
        Directory.CreateDirectory(Path.Combine(_data, "Olvo"));
        File.WriteAllText(Path.Combine(_data, "Olvo", "PersistData"), "{ not json");
        using var host = EngineHost.Create(new EngineOptions { DataDirectory = _data });
        PersistManager store = PersistManager.Instance!;
        Assert.True(store.SoundsEnabled);
        // This change triggers the save that must keep the unreadable text under a
        // PersistData.corrupt name instead of overwriting it.
        store.HapticsEnabled = false;
        Assert.Contains(Directory.GetFiles(Path.Combine(_data, "Olvo")), f => Path.GetFileName(f).StartsWith("PersistData.corrupt", StringComparison.Ordinal));
        Assert.True(host.Log.Contains("PersistData", LogLevel.Warning));
    }

    /// <summary>
    /// Pins the literal strings, because changing one would leave preferences already stored under
    /// the old key unread.
    /// </summary>
    [Fact]
    public void Preference_keys_are_the_games_own()
    {
        Assert.Equal("is_player_ever_respawned", PlayerPrefKeys.IsPlayerRespawned);
        Assert.Equal("is_low_quality", PlayerPrefKeys.isLowQuality);
        Assert.Equal("free_reward", PlayerPrefKeys.FreeRewardPrefix);
        Assert.Equal("first_axe_taken", PlayerPrefKeys.FirstAxeTaken);
    }

    /// <summary>
    /// Covers parent steps, also after a valid first part, rooted and drive paths, a backslash, an
    /// empty segment, a leading space, a NUL and a question mark.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("/etc")]
    [InlineData("C:/Windows")]
    [InlineData("Olvo/../../outside")]
    [InlineData("..")]
    [InlineData("a\\b")]
    [InlineData("a//b")]
    [InlineData(" Olvo")]
    [InlineData("bad\u0000name")]
    [InlineData("what?")]
    public void A_refused_save_folder_name_falls_back_to_the_default_folder_with_one_error(string name)
    {
        OlvoStudio.SaveFiles.SaveFolder.FolderName = () => name;
        try
        {
            using var host = EngineHost.Create(new EngineOptions { DataDirectory = _data });
            host.Log.ExpectError("SaveFolder: the save folder");
            PersistManager store = PersistManager.Instance!;
            Assert.NotNull(store);
            store.Money = 9;
            store.SoundsEnabled = false;

            Assert.Equal(9, EngineSaves.Load<PersistData>("PersistData", "Olvo/PersistData").money);
            // Two changes were saved, yet the refusal is reported once and not per save.
            Assert.Equal(1, host.Log.Count("SaveFolder: the save folder", LogLevel.Error));
            // The exact listing proves that no entry was made here under the refused name; sorting
            // is needed because directory listings have no guaranteed order.
            Assert.Equal([PersistentData.MarkerFileName, "Olvo"], Directory.GetFileSystemEntries(_data).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }
        finally
        {
            // Runs even when an assertion fails; the delegate is static and would otherwise
            // redirect the saves of later tests.
            OlvoStudio.SaveFiles.SaveFolder.FolderName = null!;
        }
    }

    [Fact]
    public void A_nested_save_folder_inside_the_data_folder_is_used()
    {
        OlvoStudio.SaveFiles.SaveFolder.FolderName = () => "Saves/Slot1";
        try
        {
            using var host = EngineHost.Create(new EngineOptions { DataDirectory = _data });
            PersistManager.Instance!.Money = 4;
            // A forward slash separates nested folders, and missing ones are created by the save.
            Assert.True(File.Exists(Path.Combine(_data, "Saves", "Slot1", "PersistData")));
        }
        finally
        {
            OlvoStudio.SaveFiles.SaveFolder.FolderName = null!;
        }
    }
}
