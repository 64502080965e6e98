/*
 * Runs StoredFile against real files in a per-test folder: telling read outcomes apart, moving
 * broken files aside, replacing a file whole, and sweeping up leftover temporary files. Failures
 * are injected through the static StoredFile.Faults hook, which receives the step and the path and
 * fails that step by throwing, while Clock pins the time used in names. Both are shared static
 * state, so a test that sets them relies on Dispose, or on its own reset, before other code runs.
 */
using System.Diagnostics;
using Korvath.Engine.Persistence;

namespace Korvath.Engine.Tests.Persistence;

public sealed class StoredFileTests : IDisposable
{
    private readonly PersistenceTestFolder _folder = new();

    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, even when an
    /// assertion fails. The folder goes with the instance, but the hook and the clock are static
    /// and would leak into later tests.
    /// </summary>
    public void Dispose()
    {
        StoredFile.Faults = null;
        Clock.Reset();
        _folder.Dispose();
    }

    /// <summary>
    /// The first value is only a key for the switch in the test below. "missing" has no branch
    /// there, so nothing is created; a misspelled key would behave the same way.
    /// </summary>
    public static TheoryData<string, StoredFileStatus> ReadCases => new()
    {
        { "missing", StoredFileStatus.Missing },
        { "file", StoredFileStatus.Read },
        { "empty", StoredFileStatus.Read },
        { "folder", StoredFileStatus.Unreadable },
        { "refused", StoredFileStatus.Unreadable },
        { "too large", StoredFileStatus.TooLarge },
        { "dangling link", StoredFileStatus.Missing },
    };

    [Theory]
    [MemberData(nameof(ReadCases))]
    public void Read_tells_a_missing_file_an_unreadable_one_and_one_too_large_apart(string setup, StoredFileStatus expected)
    {
        string path = _folder.Data("store.json");
        switch (setup)
        {
            case "file":
                File.WriteAllText(path, "{\"a\":1}");
                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            // Throwing from the hook yields the denial without touching file permissions, so the
            // case does not depend on the account running the tests.
            case "refused":
                File.WriteAllText(path, "{}");
                StoredFile.Faults = (step, p) =>
                {
                    if (step == StoredFileStep.Read)
                        throw new UnauthorizedAccessException("Access to the path '" + p + "' is denied.");
                };
                break;
            // 101 bytes is one more than the maxBytes of 100 passed below, the smallest size over
            // the limit.
            case "too large":
                File.WriteAllBytes(path, new byte[101]);
                break;
            // The link itself exists but its target does not, and the expected status follows the
            // target.
            case "dangling link":
                File.CreateSymbolicLink(path, _folder.Data("nowhere"));
                break;
        }

        StoredFileContent content = StoredFile.Read(path, maxBytes: 100);

        Assert.Equal(expected, content.Status);
        if (setup == "file")
            Assert.Equal("{\"a\":1}", content.Text);
        if (expected is StoredFileStatus.Unreadable or StoredFileStatus.TooLarge)
            Assert.NotEmpty(content.Problem);
        if (setup == "refused")
            Assert.IsType<UnauthorizedAccessException>(content.Error);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_pipe_in_the_files_place_reads_as_empty_without_blocking(bool throughALink)
    {
        if (OperatingSystem.IsWindows())
            return; // no named pipes in the Windows file system
        string path = _folder.Data("prefs.json");
        string pipe = throughALink ? _folder.Data("elsewhere.pipe") : path;
        using (var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [pipe]) { UseShellExecute = false })!)
            await mkfifo.WaitForExitAsync();
        if (throughALink)
            File.CreateSymbolicLink(path, pipe);

        // Opening a pipe that has no writer can block forever, so the read runs on another thread
        // and races a five-second delay. A hang then becomes a failed assertion instead of a stuck
        // test run.
        var read = Task.Run(() => StoredFile.Read(path));
        Task first = await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(5)));

        Assert.True(first == read, "reading a pipe blocked");
        StoredFileContent content = await read;
        Assert.Equal(StoredFileStatus.Read, content.Status);
        Assert.Equal(0, content.Bytes.Length);
    }

    [Fact]
    public void Kept_aside_files_never_overwrite_an_earlier_one()
    {
        // With the clock frozen, all three calls see the same second, which forces the name
        // collision this test is about.
        Clock.Set(new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc));
        string path = _folder.Data("receipts.json");
        var asides = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(path, "broken " + i);
            asides.Add(StoredFile.KeepAside(path));
        }

        Assert.Equal(3, asides.Distinct().Count());
        // Only the first name is fixed: 2026-03-04 05:06:07 becomes 20260304-050607. Later ones
        // must merely differ and still be recognised by IsAside.
        Assert.Equal(path + ".corrupt-20260304-050607", asides[0]);
        Assert.Equal(["broken 0", "broken 1", "broken 2"], asides.Select(File.ReadAllText));
        Assert.All(asides, a => Assert.True(StoredFile.IsAside(a)));
        Assert.False(File.Exists(path));
    }

    [Theory]
    [InlineData(StoredFileStep.CreateFolder)]
    [InlineData(StoredFileStep.CreateTemp)]
    [InlineData(StoredFileStep.WriteTemp)]
    [InlineData(StoredFileStep.Replace)]
    public void A_write_failing_at_any_step_keeps_the_old_file_and_its_temporary_file_is_removed(StoredFileStep failing)
    {
        // The "new" folder does not exist yet, so this write has a folder to create; there is also
        // no old file to preserve in that case.
        string path = _folder.Data(failing == StoredFileStep.CreateFolder ? "new/store.json" : "store.json");
        if (failing != StoredFileStep.CreateFolder)
            StoredFile.Write(path, "old"u8);
        StoredFile.Faults = (step, _) =>
        {
            if (step == failing)
                throw new IOException("No space left on device");
        };

        Assert.Throws<IOException>(() => StoredFile.Write(path, "new"u8));

        StoredFile.Faults = null;
        if (failing == StoredFileStep.CreateFolder)
            Assert.False(File.Exists(path));
        else
            Assert.Equal("old", File.ReadAllText(path));
        // The search is recursive because the folder case would leave its temporary file under
        // "new".
        Assert.Empty(Directory.GetFiles(_folder.DataPath, "*" + StoredFile.TempSuffix, SearchOption.AllDirectories));
    }

    /// <summary>
    /// Unlike the IOException above, WriterKilledException leaves the temporary file behind, as a
    /// dead process would. CreateTemp fails before that file exists, so 0 remain; WriteTemp and
    /// Replace leave 1; Replaced comes after the swap, so the new content is in place and 0 remain.
    /// </summary>
    [Theory]
    [InlineData(StoredFileStep.CreateTemp, "old", 0)]
    [InlineData(StoredFileStep.WriteTemp, "old", 1)]
    [InlineData(StoredFileStep.Replace, "old", 1)]
    [InlineData(StoredFileStep.Replaced, "new", 0)]
    public void A_killed_write_leaves_the_old_file_or_the_new_one_whole(StoredFileStep killedAt, string found, int temporaryFiles)
    {
        string path = _folder.Data("store.json");
        StoredFile.Write(path, "old"u8);
        StoredFile.Faults = (step, _) =>
        {
            if (step == killedAt)
                throw new WriterKilledException();
        };

        Assert.Throws<WriterKilledException>(() => StoredFile.Write(path, "new"u8));

        StoredFile.Faults = null;
        Assert.Equal(found, File.ReadAllText(path));
        Assert.Equal(temporaryFiles, Directory.GetFiles(_folder.DataPath, "*" + StoredFile.TempSuffix).Length);
        // The same process writes the file again at once: the temporary file left behind is not in its way.
        StoredFile.Write(path, "next"u8);
        StoredFile.Write(path, "last"u8);
        Assert.Equal("last", File.ReadAllText(path));
        // The sweep returns how many files it removed. Matching the earlier count shows that the
        // two later writes left nothing of their own.
        Assert.Equal(temporaryFiles, StoredFile.SweepTemporaryFiles(_folder.DataPath));
        Assert.Empty(Directory.GetFiles(_folder.DataPath, "*" + StoredFile.TempSuffix));
        Assert.Equal("last", File.ReadAllText(path));
    }

    [Fact]
    public void The_sweep_removes_temporary_files_of_this_and_of_dead_processes_but_not_of_a_running_one()
    {
        using Process running = StartIdleProcess();
        int dead = DeadProcessId();
        try
        {
            string nested = _folder.Data("Olvo/deep");
            Directory.CreateDirectory(nested);
            // Files carrying the current process id are swept too, so a sweep must not overlap a
            // write in this process.
            string mine = Temp(_folder.Data("prefs.json"), Environment.ProcessId);
            string ofDead = Temp(Path.Combine(nested, "PersistData"), dead);
            // This name has no process id in it, and is still expected to be swept.
            string legacy = _folder.Data("store.json.0123456789abcdef" + StoredFile.TempSuffix);
            string ofRunning = Temp(_folder.Data("other.json"), running.Id);
            string outside = Path.Combine(_folder.Root, "outside");
            Directory.CreateDirectory(outside);
            string beyondLink = Temp(Path.Combine(outside, "theirs.json"), dead);
            // The sweep descends into real subfolders such as Olvo/deep but must not follow this
            // link, so the dead process's file behind it survives.
            File.CreateSymbolicLink(_folder.Data("linked"), outside);
            foreach (string file in new[] { mine, ofDead, legacy, ofRunning, beyondLink })
                File.WriteAllText(file, "half");
            File.WriteAllText(_folder.Data("prefs.json"), "{}");

            // The three are mine, ofDead and legacy.
            Assert.Equal(3, StoredFile.SweepTemporaryFiles(_folder.DataPath));

            Assert.False(File.Exists(mine));
            Assert.False(File.Exists(ofDead));
            Assert.False(File.Exists(legacy));
            Assert.True(File.Exists(ofRunning));
            Assert.True(File.Exists(beyondLink));
            Assert.Equal("{}", File.ReadAllText(_folder.Data("prefs.json")));
        }
        finally
        {
            // Without this the idle process would outlive the test by up to about a minute.
            running.Kill();
        }
    }

    /// <summary>
    /// Puts the owner's id between the file name and a fixed tail: prefs.json with id 1234 gives
    /// prefs.json.1234-0123456789ab plus the suffix.
    /// </summary>
    private static string Temp(string file, int pid) => file + "." + pid + "-0123456789ab" + StoredFile.TempSuffix;

    private static Process StartIdleProcess() => OperatingSystem.IsWindows()
        ? Process.Start(new ProcessStartInfo("ping", ["-n", "60", "127.0.0.1"]) { UseShellExecute = false, RedirectStandardOutput = true })!
        : Process.Start(new ProcessStartInfo("sleep", ["60"]) { UseShellExecute = false })!;

    /// <summary>
    /// Waiting for the exit is what makes the returned id that of a finished process; the id is
    /// read before the handle is disposed.
    /// </summary>
    private static int DeadProcessId()
    {
        using var process = OperatingSystem.IsWindows()
            ? Process.Start(new ProcessStartInfo("cmd", ["/c", "exit"]) { UseShellExecute = false })!
            : Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        process.WaitForExit();
        return process.Id;
    }
}
