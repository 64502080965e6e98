using System.Runtime;
using System.Security.Cryptography;
using Korvath.Engine.Persistence;

namespace Korvath.Engine.Desktop;

/// <summary>
/// The start's compiled-code profile. The precompiled images cannot hold the generic code the game instantiates over
/// its own value types and the library types it closes (a few thousand methods in a boot), so the runtime compiles
/// those as they are first called, most of them on the window thread while the boot's frames and the level load run.
/// With a profile recorded by an earlier start, the runtime compiles them on a background core ahead of their first
/// call instead. The profile lives in the data folder's "cache" subfolder; a folder without one (the first start after
/// an install or a full reset) starts from the profile the game ships, when it names one. The app calls
/// <see cref="Start"/> first thing and <see cref="Finish"/> at its exit.
/// </summary>
/// <remarks>
/// The runtime never touches that file itself: it reads and records in a folder of this run's own (a fresh random
/// name under "cache", owner-only), into which the stored profile is copied at the start when it is a plain file.
/// At a normal exit <see cref="Finish"/> stops the recording, which writes it out, and the profile is stored as the
/// other stores are (a temporary file renamed over the old one), so a link or a pipe planted at its path is
/// replaced, never followed or waited on.
/// </remarks>
public static class StartupJitProfile
{
    public const string FolderName = "cache";
    public const string FileName = "startup.jitprofile";

    /// <summary>Prefix of the folders the runtime records in; one left by a run that did not exit normally is removed at the next start.</summary>
    public const string RunFolderPrefix = "jit-run-";

    /// <summary>Largest profile taken from disk.</summary>
    public const int MaxProfileBytes = 16 * 1024 * 1024;

    [ProcessWide("the runtime records one profile per process: Start sets it, Finish writes it")]
    private static string? _stored;
    [ProcessWide("the runtime records one profile per process: Start sets it, Finish removes it")]
    private static string? _runFolder;

    /// <summary>
    /// Starts the runtime's profile for this run from the data folder's stored profile, else from
    /// <paramref name="shipped"/> (the game's own, recorded by its build), else empty.
    /// </summary>
    public static void Start(string dataFolder, string? shipped = null)
    {
        try
        {
            // The data folder is the game's before its cache goes in: a new one gets its marker as the engine would
            // give it, so the full reset still clears it.
            Application.ClaimDataFolder(dataFolder);
            string folder = Path.Combine(dataFolder, FolderName);
            Directory.CreateDirectory(folder);
            RemoveRunFolders(folder);
            string run = Path.Combine(folder, RunFolderPrefix + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)));
            if (OperatingSystem.IsWindows())
                Directory.CreateDirectory(run);
            else
                Directory.CreateDirectory(run, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            string stored = Path.Combine(folder, FileName);
            if ((StoredProfile(stored) ?? (shipped is null ? null : StoredProfile(shipped))) is { } profile)
            {
                using var copy = new FileStream(Path.Combine(run, FileName), FileMode.CreateNew, FileAccess.Write);
                copy.Write(profile);
            }
            ProfileOptimization.SetProfileRoot(run);
            ProfileOptimization.StartProfile(FileName);
            _stored = stored;
            _runFolder = run;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // No writable data folder: the start compiles as it goes, as without a profile.
        }
    }

    /// <summary>Stops the recording (the runtime writes it then) and stores it; the run's folder goes.</summary>
    public static void Finish()
    {
        if (_runFolder is not { } run || _stored is not { } stored)
            return;
        _runFolder = null;
        try
        {
            // A null name stops the profile that is recording, which writes it out now.
            ProfileOptimization.StartProfile(null);
            StoredFileContent recorded = StoredFile.Read(Path.Combine(run, FileName), MaxProfileBytes);
            if (recorded.Status == StoredFileStatus.Read && recorded.Bytes.Length > 0)
                StoredFile.Write(stored, recorded.Bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The next start records a new profile.
        }
        finally
        {
            RemoveFolder(run);
        }
    }

    /// <summary>The stored profile when it is a plain file of a usable size; null for a link, a pipe or anything else.</summary>
    private static byte[]? StoredProfile(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.LinkTarget is not null || info.Length is 0 or > MaxProfileBytes)
            return null;
        StoredFileContent content = StoredFile.Read(path, MaxProfileBytes);
        return content.Status == StoredFileStatus.Read && content.Bytes.Length > 0 ? content.ToArray() : null;
    }

    private static void RemoveRunFolders(string folder)
    {
        foreach (string left in Directory.EnumerateDirectories(folder, RunFolderPrefix + "*"))
            RemoveFolder(left);
    }

    private static void RemoveFolder(string path)
    {
        try
        {
            var directory = new DirectoryInfo(path);
            if (directory.LinkTarget is not null)
                directory.Delete(recursive: false);
            else if (directory.Exists)
                directory.Delete(recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Tried again at the next start.
        }
    }
}
