/*
 * Runs StartupJitProfile.Start and Finish on a temporary data folder prepared in different ways.
 * Start makes a run folder beside the stored profile and puts the profile to be played in it;
 * Finish has to leave no such folder behind. The tests plant links, pipes, leftovers or ready
 * profiles first, then check which files were read, changed or removed.
 */
using System.Runtime.InteropServices;

namespace Korvath.Engine.Desktop.Tests;

/// <summary>
/// The start's compiled-code profile against what a local process may plant at its path. The runtime takes its
/// profile folder once per process, so only the first start of this process records: the checks hold for all.
/// </summary>
public sealed class StartupJitProfileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so the random suffix gives every case a folder
    /// of its own.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "korvath-jit-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The profile folder must exist beforehand, because the tests put things at ProfilePath before
    /// Start has run.
    /// </summary>
    public StartupJitProfileTests() => Directory.CreateDirectory(Path.Combine(_root, "data", StartupJitProfile.FolderName));

    public void Dispose()
    {
        // A folder that cannot be deleted for an I/O reason does not fail a test that has
        // otherwise passed.
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string DataFolder => Path.Combine(_root, "data");

    private string ProfilePath => Path.Combine(DataFolder, StartupJitProfile.FolderName, StartupJitProfile.FileName);

    /// <summary>
    /// Creates a named pipe in the file system and returns 0 on success, which the callers assert.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, uint mode);

    public enum Planted
    {
        LinkToAFileOutside,
        LinkToAMissingFileOutside,
        Pipe,
        LinkToAPipe,
    }

    [Theory]
    [InlineData(Planted.LinkToAFileOutside)]
    [InlineData(Planted.LinkToAMissingFileOutside)]
    [InlineData(Planted.Pipe)]
    [InlineData(Planted.LinkToAPipe)]
    public void A_link_or_a_pipe_at_the_profile_path_is_never_written_through_nor_waited_on(Planted planted)
    {
        // There is no libc mkfifo on Windows, so the cases return there without checking anything.
        if (OperatingSystem.IsWindows())
            return;
        string outside = Path.Combine(_root, "outside.txt");
        string pipe = Path.Combine(_root, "pipe");
        switch (planted)
        {
            case Planted.LinkToAFileOutside:
                File.WriteAllText(outside, "someone else's file");
                File.CreateSymbolicLink(ProfilePath, outside);
                break;
            case Planted.LinkToAMissingFileOutside:
                // The target is left missing on purpose: writing through the link would create it,
                // which the check after the run looks for.
                File.CreateSymbolicLink(ProfilePath, outside);
                break;
            case Planted.Pipe:
                // The text is parsed as octal, giving read and write access to the owner only.
                Assert.Equal(0, MakeFifo(ProfilePath, Convert.ToUInt32("600", 8)));
                break;
            case Planted.LinkToAPipe:
                Assert.Equal(0, MakeFifo(pipe, Convert.ToUInt32("600", 8)));
                File.CreateSymbolicLink(ProfilePath, pipe);
                break;
        }

        // A start and an exit that waited on the pipe would never end.
        var run = new Thread(() =>
        {
            StartupJitProfile.Start(DataFolder);
            // A dictionary keyed by a value tuple needs code of its own, so there is something to
            // compile between the start and the finish.
            _ = new Dictionary<(int, string), List<long>> { [(1, "warm")] = [2L] }.Count;
            StartupJitProfile.Finish();
        }) { IsBackground = true };
        // Opening a pipe can block until the other end is opened. On a background thread such a
        // wait shows up as a failed Join after 30 seconds and cannot keep the test process alive.
        run.Start();
        Assert.True(run.Join(TimeSpan.FromSeconds(30)), "the start or the exit waited on what was planted");

        if (planted == Planted.LinkToAFileOutside)
            Assert.Equal("someone else's file", File.ReadAllText(outside));
        else if (planted == Planted.LinkToAMissingFileOutside)
            Assert.False(File.Exists(outside));
        // The run's recording folder is gone.
        Assert.Empty(Directory.GetDirectories(Path.Combine(DataFolder, StartupJitProfile.FolderName), StartupJitProfile.RunFolderPrefix + "*"));
    }

    [Fact]
    public void A_recording_folder_left_by_a_killed_run_is_removed_at_the_next_start()
    {
        // The run prefix is what marks the folder as a leftover; the half-written profile inside
        // also proves that a folder with content is removed.
        string left = Path.Combine(DataFolder, StartupJitProfile.FolderName, StartupJitProfile.RunFolderPrefix + "0123456789abcdef");
        Directory.CreateDirectory(left);
        File.WriteAllText(Path.Combine(left, StartupJitProfile.FileName), "half");
        StartupJitProfile.Start(DataFolder);
        StartupJitProfile.Finish();
        Assert.False(Directory.Exists(left));
    }

    [Theory]
    [InlineData(false, "shipped")] // a first start plays the profile the game ships
    [InlineData(true, "stored")]   // a later one its own
    public void A_data_folder_without_a_profile_starts_from_the_shipped_one(bool stored, string played)
    {
        string shipped = Path.Combine(_root, "shipped.jitprofile");
        File.WriteAllText(shipped, "shipped");
        if (stored)
            File.WriteAllText(ProfilePath, "stored");

        StartupJitProfile.Start(DataFolder, shipped);
        // The run folder has to be examined before Finish, which removes it. The finally block
        // ends the run even when an assertion fails.
        try
        {
            string run = Assert.Single(Directory.GetDirectories(Path.Combine(DataFolder, StartupJitProfile.FolderName), StartupJitProfile.RunFolderPrefix + "*"));
            Assert.Equal(played, File.ReadAllText(Path.Combine(run, StartupJitProfile.FileName)));
        }
        finally
        {
            StartupJitProfile.Finish();
        }
        // The shipped file is only a source, so playing it must leave its content unchanged.
        Assert.Equal("shipped", File.ReadAllText(shipped));
    }
}
