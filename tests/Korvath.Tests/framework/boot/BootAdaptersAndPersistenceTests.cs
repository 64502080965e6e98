/*
 * Boots the game against a data folder and checks that it reaches the first playable frame with
 * adapters missing, with a folder that refuses writes and with stores from an older run. A second
 * BootRun on the same path plays the part of a restart. The managers are reached through static
 * members, so the tests read them while the run that booted them is still open. LockedFolder, at
 * the end, makes a folder unwritable and undoes that when disposed.
 */
using _Game.Scripts.Scripts_Korvath.UI.SettingsPart;
using BrevantSDK.Core.Adapters;
using OlvoStudio.Managers;

namespace Korvath.Tests.framework.boot;

public class BootAdaptersAndPersistenceTests
{
    [Fact]
    public void Boot_without_a_purchase_adapter_reaches_the_first_playable_frame()
    {
        // Using variables are disposed in reverse order, so the run ends before its folder does.
        // The other tests keep the same order.
        using var folder = new DataFolder();
        using var run = new BootRun(folder.Path, withoutPurchaseAdapter: true);
        run.BootToFirstFrame();

        Assert.Equal(1, run.LoadedCount);
        Assert.True(run.Host.Log.Contains("no purchase adapter is registered", Korvath.Engine.LogLevel.Warning));
    }

    [Fact]
    public void Boot_with_no_adapter_at_all_still_loads_although_the_sdk_is_ready_at_once()
    {
        using var folder = new DataFolder();
        // Empties the static adapter list, so the boot has no adapter of any kind to wait for.
        using var run = new BootRun(folder.Path, onBootBuilt: _ => AdapterLoader.Adapters.Clear());
        run.BootToFirstFrame();

        Assert.Equal(1, run.LoadedCount);
        // Without the Firebase adapter there is no record; the game manager falls back to the shipped quality.
        Assert.Null(_Game.Scripts.Scripts_Korvath.Managers.RemoteManager.Instance!.KorvathRemoteConfig);
        Assert.Equal(QualityType.High, GameManager.currentQualityType);
    }

    [Fact]
    public void Quality_and_end_game_mode_survive_a_restart()
    {
        using var folder = new DataFolder();
        // The block ends the first run before the second opens the same folder. Low quality and
        // the active end game both differ from the starting values asserted here, so finding them
        // later proves that they were loaded.
        using (var first = new BootRun(folder.Path))
        {
            first.BootToFirstFrame();
            Assert.Equal(QualityType.High, GameManager.currentQualityType);
            Assert.False(GameManager.Instance!.IsEndGameActivated);
            GameManager.Instance.ChangeQuality(QualityType.Low);
            GameManager.Instance.ActivateEndGame();
        }

        int raised = 0;
        void OnEndGame() => raised++;
        // Subscribed after the first run, so its own activation is not counted, but before the
        // second boot, which must raise the event once while restoring the mode. The event is
        // static, hence the removal in the finally block.
        GameManager.onEndGameModeActivated += OnEndGame;
        try
        {
            using var second = new BootRun(folder.Path);
            second.BootToFirstFrame();
            Assert.Equal(QualityType.Low, GameManager.currentQualityType);
            Assert.True(GameManager.Instance!.IsEndGameActivated);
            Assert.Equal(1, raised);
        }
        finally
        {
            GameManager.onEndGameModeActivated -= OnEndGame;
        }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_boots_to_the_first_frame_with_an_error_naming_it()
    {
        using var folder = new DataFolder();
        // Declared after the folder, so the lock is lifted before the folder is disposed.
        using var locked = new LockedFolder(folder.Path);
        using (var run = new BootRun(folder.Path))
        {
            run.BootToFirstFrame();

            Assert.Equal(1, run.LoadedCount);
            Assert.False(Korvath.Engine.PersistentData.IsWritable);
            Assert.Contains(run.Host.Log.Entries, e => e.Level == Korvath.Engine.LogLevel.Error
                && e.Message.Contains("\"" + Path.GetFullPath(folder.Path) + "\" cannot be written", StringComparison.Ordinal));
            // Playing goes on: settings change in memory, their saves fail with a logged error.
            PersistManager.Instance!.SoundsEnabled = false;
            Assert.False(PersistManager.Instance.SoundsEnabled);
            // The only errors: the folder named once, and the saves that could not land (the quit's included).
            string[] expected = ["PersistentData: the data folder", "PersistManager: could not save", "Preferences: could not write"];
            Assert.All(run.Host.Log.UnexpectedErrors(), e => Assert.Contains(expected, x => e.Message.StartsWith(x, StringComparison.Ordinal)));
            // Done after the check above, which reads the errors not yet announced, but still
            // inside the block, because ending the run tries to save once more.
            foreach (string fragment in expected)
                run.Host.Log.ExpectError(fragment);
        }
        // Looked up after the run has ended, so the save attempt at quit is covered too.
        Assert.False(File.Exists(Path.Combine(folder.Path, "prefs.json")));
        Assert.False(Directory.Exists(Path.Combine(folder.Path, "Olvo")));
        Assert.False(Directory.Exists(Path.Combine(folder.Path, "Brevant")));
    }

    [Fact]
    public void The_first_boot_encrypts_the_save_folder_and_the_stores_of_an_older_run_still_load()
    {
        using var folder = new DataFolder();
        // A bare engine host, without the game's boot, writes the two stores under the names and
        // paths that the boot then has to load.
        using (var older = Korvath.Engine.EngineHost.Create(new Korvath.Engine.EngineOptions { DataDirectory = folder.Path }))
        {
            Korvath.Engine.Persistence.SaveFiles.Save("PersistData", new PersistData { money = 42, isTutorialDone = true }, "Olvo/PersistData");
            Korvath.Engine.Persistence.SaveFiles.Save("scene_manager", OlvoStudio.Managers.Scene.SceneType.Splash, "scene_manager");
        }

        // The first pass finds the older stores. The second finds what the first left behind,
        // which shows that the encrypted files can be read back.
        for (int boot = 0; boot < 2; boot++)
        {
            using var run = new BootRun(folder.Path);
            run.BootToFirstFrame();

            Assert.Equal(42, PersistManager.Instance!.Money);
            Assert.True(PersistManager.Instance.IsTutorialDone);
            Assert.Equal(Korvath.Engine.Persistence.SaveEncryption.Aes, Korvath.Engine.Persistence.SaveSettings.Default.Encryption);
            Assert.True(File.Exists(Path.Combine(folder.Path, "Olvo", "FileMigration")));
            // The field name would be legible in a plain-text store, so its absence shows that the
            // file was rewritten.
            Assert.DoesNotContain("money", File.ReadAllText(Path.Combine(folder.Path, "Olvo", "PersistData")), StringComparison.Ordinal);
        }
    }
}

/// <summary>
/// A folder nothing can be written into: made immutable where the system allows it (it holds even for
/// root), otherwise every write below it is refused through the engine's file-access seam.
/// </summary>
internal sealed class LockedFolder : IDisposable
{
    /// <summary>
    /// Kept as a full path, so that the prefix test in the hook compares like with like.
    /// </summary>
    private readonly string _path;
    /// <summary>
    /// Records which of the two ways is in use, so that Dispose knows whether there is a flag to
    /// take off.
    /// </summary>
    private readonly bool _immutable;

    public LockedFolder(string path)
    {
        _path = Path.GetFullPath(path);
        // Tried from left to right: the tool runs only outside Windows, and a zero exit code is
        // not enough, since a real write must fail as well. Otherwise the hook below takes over.
        _immutable = !OperatingSystem.IsWindows() && Run("chattr", "+i", _path) && !CanWrite(_path);
        if (!_immutable)
        {
            Korvath.Engine.Persistence.StoredFile.Faults = (step, p) =>
            {
                // Reads pass, so existing data can still be loaded. Every other step below the
                // folder throws the exception type that .NET uses for a denied write, so callers
                // handle it as a real refusal.
                if (step != Korvath.Engine.Persistence.StoredFileStep.Read && Path.GetFullPath(p).StartsWith(_path, StringComparison.Ordinal))
                    throw new UnauthorizedAccessException("Access to the path '" + p + "' is denied.");
            };
        }
    }

    public void Dispose()
    {
        // The hook is static; left in place, it would go on refusing writes to this path after the
        // test.
        Korvath.Engine.Persistence.StoredFile.Faults = null;
        // An immutable folder can't be changed or deleted, so the flag must come off before the
        // folder is cleaned up.
        if (_immutable)
            Run("chattr", "-i", _path);
    }

    /// <summary>
    /// Writes and removes a small file, so a folder that accepts it is left as it was. Only I/O and
    /// access errors mean "not writable"; other exceptions go through to the caller.
    /// </summary>
    private static bool CanWrite(string folder)
    {
        string probe = Path.Combine(folder, "probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// True only when the tool ran and returned 0. A tool that can't be started raises
    /// Win32Exception, which also becomes false, so the constructor falls back to the hook. The
    /// arguments go in as a list, so a path with spaces needs no quoting.
    /// </summary>
    private static bool Run(string tool, params string[] args)
    {
        try
        {
            using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(tool, args)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
            })!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
