/*
 * Tests where the game keeps its persistent data, when that folder may be wiped, and how the
 * device id is stored in it. DeleteAll depends on a marker file: Initialize marks a new or empty
 * folder but leaves one with foreign files unmarked, and without the marker nothing is deleted.
 * The tests work on real files below a unique temporary root. PersistentData, SystemInfo and
 * StoredFile.Faults are static, so ResetForHost stands for a restart within a test, and Dispose
 * clears up afterwards.
 */
namespace Korvath.Engine.Tests.Platform;

public sealed class PersistentDataTests : IDisposable
{
    /// <summary>
    /// Each test gets its own instance from xUnit and so its own root, which keeps leftovers of one
    /// test away from another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "korvath-tests-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        // The fault hook is static; left in place, it would go on intercepting file work in later
        // tests.
        Korvath.Engine.Persistence.StoredFile.Faults = null;
        _log.Dispose();
        PersistentData.ResetForHost();
        // Some tests never create the folder, and deleting a missing one would throw.
        if (Directory.Exists(_root))
            Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// One level below the root, so tests can also place and check files beside the data folder.
    /// </summary>
    private string DataFolder => Path.Combine(_root, "data");

    [Fact]
    public void Initialize_uses_the_explicit_folder_and_marks_it()
    {
        PersistentData.Initialize(DataFolder);
        Assert.Equal(Path.GetFullPath(DataFolder), Application.persistentDataPath);
        Assert.True(File.Exists(Path.Combine(DataFolder, PersistentData.MarkerFileName)));
    }

    [Fact]
    public void The_environment_variable_wins_over_the_default_folder()
    {
        // The variable belongs to the whole process and may be set on the developer's machine, so
        // it is saved here and restored in the finally block.
        string? before = Environment.GetEnvironmentVariable(PersistentData.DataDirectoryVariable);
        try
        {
            Environment.SetEnvironmentVariable(PersistentData.DataDirectoryVariable, DataFolder);
            Assert.Equal(Path.GetFullPath(DataFolder), PersistentData.ResolveFolder(null));
            Environment.SetEnvironmentVariable(PersistentData.DataDirectoryVariable, null);
            string fallback = PersistentData.ResolveFolder(null);
            // Only the end of the path is compared, because the base folder depends on the
            // platform and user.
            Assert.EndsWith(Path.Combine(Application.companyName, Application.productName, "data"), fallback, StringComparison.Ordinal);
        }
        finally
        {
            Environment.SetEnvironmentVariable(PersistentData.DataDirectoryVariable, before);
        }
    }

    [Fact]
    public void DeleteAll_clears_a_marked_folder_but_keeps_the_folder_and_marker()
    {
        PersistentData.Initialize(DataFolder);
        File.WriteAllText(Path.Combine(DataFolder, "prefs.json"), "{}");
        Directory.CreateDirectory(Path.Combine(DataFolder, "logs", "deep"));
        File.WriteAllText(Path.Combine(DataFolder, "logs", "deep", "a.jsonl"), "x");

        Assert.True(PersistentData.DeleteAll());

        // The marker is the only entry left, so nested folders are gone as well. Keeping it is
        // what lets the second DeleteAll succeed.
        Assert.Equal([Path.Combine(DataFolder, PersistentData.MarkerFileName)], Directory.GetFileSystemEntries(DataFolder));
        Assert.True(PersistentData.DeleteAll());
    }

    [Fact]
    public void DeleteAll_refuses_a_folder_without_the_marker()
    {
        PersistentData.Initialize(DataFolder);
        // The marker goes missing after a normal start, which shows that DeleteAll looks for it
        // when called and does not rely on what Initialize found.
        File.Delete(Path.Combine(DataFolder, PersistentData.MarkerFileName));
        string precious = Path.Combine(DataFolder, "not-ours.txt");
        File.WriteAllText(precious, "keep me");

        Assert.False(PersistentData.DeleteAll());

        Assert.True(File.Exists(precious));
        Assert.Equal(1, _log.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_folder_that_already_holds_someone_elses_files_is_never_marked_so_DeleteAll_refuses_it()
    {
        // KORVATH_DATA_DIR pointed at a home folder, say.
        Directory.CreateDirectory(DataFolder);
        string precious = Path.Combine(DataFolder, "thesis.odt");
        File.WriteAllText(precious, "years of work");

        PersistentData.Initialize(DataFolder);
        // Simulates a second start: a folder refused once must not be marked later just because
        // the game has used it.
        PersistentData.ResetForHost();
        PersistentData.Initialize(DataFolder);

        Assert.False(File.Exists(Path.Combine(DataFolder, PersistentData.MarkerFileName)));
        Assert.False(PersistentData.DeleteAll());
        Assert.Equal("years of work", File.ReadAllText(precious));
        // A missing marker blocks only deletion; the game can still save here.
        Assert.True(PersistentData.IsWritable);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("has no " + PersistentData.MarkerFileName, StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_folder_is_marked_as_the_games_own()
    {
        Directory.CreateDirectory(DataFolder);

        PersistentData.Initialize(DataFolder);

        Assert.True(File.Exists(Path.Combine(DataFolder, PersistentData.MarkerFileName)));
        File.WriteAllText(Path.Combine(DataFolder, "prefs.json"), "{}");
        Assert.True(PersistentData.DeleteAll());
    }

    [Theory]
    [InlineData(false, true)] // a new install: the launcher's cache goes in first, the folder is still the game's
    [InlineData(true, false)] // someone else's folder stays unmarked, claimed or not
    public void A_folder_claimed_before_the_start_keeps_the_launchers_files_and_is_cleared_only_when_it_was_the_games(bool foreign, bool cleared)
    {
        string precious = Path.Combine(DataFolder, "thesis.odt");
        // The foreign file has to exist before the claim, because the claim is what judges whose
        // folder it is.
        if (foreign)
        {
            Directory.CreateDirectory(DataFolder);
            File.WriteAllText(precious, "years of work");
        }

        Application.ClaimDataFolder(DataFolder);
        // Written between claim and Initialize. Without the claim, Initialize would find a folder
        // that already holds files and leave it unmarked; with it, the first row ends with the
        // cache deleted, while the second keeps both cache and thesis and logs a warning.
        Directory.CreateDirectory(Path.Combine(DataFolder, "cache"));
        File.WriteAllText(Path.Combine(DataFolder, "cache", "startup.jitprofile"), "profile");
        PersistentData.Initialize(DataFolder);

        Assert.Equal(cleared, PersistentData.DeleteAll());
        Assert.Equal(!cleared, Directory.Exists(Path.Combine(DataFolder, "cache")));
        Assert.Equal(foreign, File.Exists(precious));
        Assert.Equal(foreign, _log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains("already holds files", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_named_in_an_error_and_the_start_goes_on()
    {
        // A first, normal start creates and marks the folder, so the second start fails on writing
        // alone.
        PersistentData.Initialize(DataFolder);
        PersistentData.ResetForHost();
        string full = Path.GetFullPath(DataFolder);
        Korvath.Engine.Persistence.StoredFile.Faults = (step, path) =>
        {
            // Fails the steps other than Read, and only below this folder. Throwing from the hook
            // gives the same result on each platform without changing real permissions.
            if (path.StartsWith(full, StringComparison.Ordinal) && step != Korvath.Engine.Persistence.StoredFileStep.Read)
                throw new UnauthorizedAccessException("Access to the path '" + path + "' is denied.");
        };

        PersistentData.Initialize(DataFolder);

        Assert.False(PersistentData.IsWritable);
        Assert.Equal(full, Application.persistentDataPath);
        LogEntry error = Assert.Single(_log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("\"" + full + "\" cannot be written", error.Message, StringComparison.Ordinal);
        Assert.Contains("runs without saving", error.Message, StringComparison.Ordinal);
        // The trial write must not leave its file behind, even when it fails.
        Assert.Empty(Directory.GetFiles(DataFolder, "*.korvath-write-check*"));
    }

    [Fact]
    public void The_start_removes_temporary_files_that_killed_writes_left()
    {
        PersistentData.Initialize(DataFolder);
        PersistentData.ResetForHost();
        Directory.CreateDirectory(Path.Combine(DataFolder, "Brevant"));
        // Imitates a write that was killed halfway: target name, process id, a hex part and the
        // temporary suffix. It lies in a subfolder, so the cleanup has to look below the top
        // level.
        string left = Path.Combine(DataFolder, "Brevant", "BrevantId.json." + Environment.ProcessId + "-0123456789ab" + Korvath.Engine.Persistence.StoredFile.TempSuffix);
        File.WriteAllText(left, "{\"brevantId\":\"b-");
        File.WriteAllText(Path.Combine(DataFolder, "Brevant", "BrevantId.json"), "{}");

        PersistentData.Initialize(DataFolder);

        Assert.False(File.Exists(left));
        // The finished file next to it has the same name up to the suffix and must survive.
        Assert.Equal("{}", File.ReadAllText(Path.Combine(DataFolder, "Brevant", "BrevantId.json")));
    }

    [Fact]
    public void DeleteAll_refuses_when_no_folder_is_set()
    {
        PersistentData.ResetForHost();
        Assert.False(PersistentData.DeleteAll());
        Assert.Equal(1, _log.Count(LogLevel.Warning));
    }

    [Fact]
    public void DeleteAll_removes_a_linked_folder_without_emptying_its_target()
    {
        PersistentData.Initialize(DataFolder);
        // Beside the data folder but still under the root, so Dispose removes it.
        string outside = Path.Combine(_root, "outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "other.txt"), "keep");
        // A recursive delete that followed the link would also remove other.txt, so the link
        // itself must be deleted instead.
        Directory.CreateSymbolicLink(Path.Combine(DataFolder, "link"), outside);

        Assert.True(PersistentData.DeleteAll());

        Assert.False(Directory.Exists(Path.Combine(DataFolder, "link")));
        Assert.True(File.Exists(Path.Combine(outside, "other.txt")));
    }

    [Fact]
    public void Device_id_is_stable_lives_in_the_data_folder_and_survives_DeleteAll()
    {
        PersistentData.Initialize(DataFolder);
        // Resetting before the reads makes the id come from disk instead of from a value kept in
        // memory.
        SystemInfo.ResetForHost();
        string id = SystemInfo.deviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(Path.Combine(DataFolder, SystemInfo.DeviceIdFileName)));

        Assert.True(PersistentData.DeleteAll());
        SystemInfo.ResetForHost();

        // The same id after a wipe and a reset means DeleteAll must leave the id stored in the
        // data folder, since the next line rules out a copy in the parent.
        Assert.Equal(id, SystemInfo.deviceUniqueIdentifier);
        Assert.False(File.Exists(Path.Combine(_root, SystemInfo.DeviceIdFileName)));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("")]
    public void A_corrupt_device_id_file_is_kept_aside_and_replaced_with_a_warning(string stored)
    {
        PersistentData.Initialize(DataFolder);
        File.WriteAllText(Path.Combine(DataFolder, SystemInfo.DeviceIdFileName), stored);
        SystemInfo.ResetForHost();

        string id = SystemInfo.deviceUniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(Path.Combine(DataFolder, SystemInfo.DeviceIdFileName)));
        // Exactly one copy set aside, with the bad content unchanged, so nothing is lost when the
        // new id is written.
        string aside = Assert.Single(Directory.GetFiles(DataFolder, SystemInfo.DeviceIdFileName + ".corrupt-*"));
        Assert.Equal(stored, File.ReadAllText(aside));
        Assert.Equal(1, _log.Count(LogLevel.Warning));
    }

    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef", true)]
    [InlineData("someone else's notes", false)]
    public void A_file_of_that_name_in_the_parent_is_never_written_or_moved_and_an_earlier_id_there_is_kept(string inParent, bool adopted)
    {
        string parentFile = Path.Combine(_root, SystemInfo.DeviceIdFileName);
        Directory.CreateDirectory(_root);
        File.WriteAllText(parentFile, inParent);
        // The time is recorded because rewriting the file with the same text would not show in its
        // content.
        DateTime written = File.GetLastWriteTimeUtc(parentFile);
        PersistentData.Initialize(DataFolder);
        SystemInfo.ResetForHost();

        string id = SystemInfo.deviceUniqueIdentifier;

        // A valid id in the parent is taken over; other text is ignored and a new id is made.
        // Either way the id ends up in the data folder.
        Assert.Equal(adopted, id == inParent);
        Assert.Equal(inParent, File.ReadAllText(parentFile));
        Assert.Equal(written, File.GetLastWriteTimeUtc(parentFile));
        // Nothing else may appear in the root, such as a copy set aside. Both sides are sorted
        // because the file system promises no order.
        Assert.Equal(new[] { parentFile, DataFolder }.Order(StringComparer.Ordinal), Directory.GetFileSystemEntries(_root).Order(StringComparer.Ordinal));
        Assert.Equal(id, File.ReadAllText(Path.Combine(DataFolder, SystemInfo.DeviceIdFileName)));
    }

    [Fact]
    public void Device_facts_are_reported()
    {
        Assert.Equal("Desktop", SystemInfo.deviceModel);
        // Memory and processor count vary by machine, so only plausible values can be checked.
        Assert.True(SystemInfo.systemMemorySize > 0);
        Assert.True(SystemInfo.processorCount > 0);
        Assert.False(string.IsNullOrEmpty(SystemInfo.operatingSystem));
    }
}
