using Korvath.Engine.Persistence;

namespace Korvath.Engine;

/// <summary>
/// The persistent data folder: where it is, and the one wholesale delete. The folder is
/// <c>KORVATH_DATA_DIR</c> when set (tests, portable installs), else
/// <c>&lt;user data dir&gt;/&lt;company&gt;/&lt;product&gt;/data</c>. An engine marker file inside proves
/// a folder is ours; <see cref="DeleteAll"/> refuses any folder without it, so a mis-set path can never
/// wipe someone else's files.
/// </summary>
public static class PersistentData
{
    /// <summary>Environment variable that overrides the data folder.</summary>
    public const string DataDirectoryVariable = "KORVATH_DATA_DIR";

    /// <summary>Name of the marker file the engine keeps in its data folder.</summary>
    public const string MarkerFileName = ".korvath-data";

    /// <summary>
    /// Whether the data folder took a test write at start. False: the game runs, but nothing it saves
    /// reaches the disk (an error naming the folder was logged).
    /// </summary>
    public static bool IsWritable { get; private set; } = true;

    /// <summary>
    /// Makes <paramref name="folder"/> the game's before a host starts on it: created with its marker when it does not
    /// exist or is empty, left as it is otherwise. For a host that keeps files of its own in the data folder (the
    /// runtime's compiled-code profile) and writes them before the engine starts: without it the engine would find
    /// those files, take the folder for someone else's and never mark it. Errors are left for the start to report.
    /// </summary>
    internal static void Claim(string folder)
    {
        try
        {
            if (Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any())
                return;
            StoredFile.CreateFolder(folder);
            StoredFile.Write(Path.Combine(folder, MarkerFileName), System.Text.Encoding.UTF8.GetBytes(MarkerText));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The host's start meets the same folder and says what is wrong with it.
        }
    }

    /// <summary>
    /// Resolves the data folder (an explicit folder wins over the environment variable and the default),
    /// prepares it and sets <see cref="Application.persistentDataPath"/>. Called by the host.
    /// </summary>
    /// <remarks>
    /// The marker goes only into a folder the game makes, or one it finds empty: a folder that already
    /// holds someone else's files (the variable pointed at a home folder, say) is used but never marked, so
    /// <see cref="DeleteAll"/> refuses it. A folder that cannot be written does not stop the start: the error
    /// names it and the game plays without saves. Temporary files of writes a crash interrupted are removed.
    /// </remarks>
    internal static void Initialize(string? explicitFolder)
    {
        string folder = ResolveFolder(explicitFolder);
        IsWritable = true;
        try
        {
            bool fresh = !Directory.Exists(folder) || !Directory.EnumerateFileSystemEntries(folder).Any();
            StoredFile.CreateFolder(folder);
            string marker = Path.Combine(folder, MarkerFileName);
            if (File.Exists(marker))
                CheckWritable(folder);
            else if (fresh)
                StoredFile.Write(marker, System.Text.Encoding.UTF8.GetBytes(MarkerText));
            else
            {
                Log.Warning("PersistentData: \"" + folder + "\" already holds files and has no " + MarkerFileName
                    + " marker; the game uses it, but will not clear it (DeleteAll refuses folders it did not make).");
                CheckWritable(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            IsWritable = false;
            Log.Error("PersistentData: the data folder \"" + folder + "\" cannot be written (" + e.Message
                + "); the game runs without saving. Free the folder, or point " + DataDirectoryVariable + " at a writable one.");
        }
        Application.persistentDataPath = folder;
        SystemInfo.ResetForHost();
        StoredFile.SweepTemporaryFiles(folder);
    }

    private const string MarkerText = "Korvath data folder. Deleting this file stops the game from clearing this folder.\n";

    // A real write in the folder, removed at once: the only sure test that saves will land.
    private static void CheckWritable(string folder)
    {
        string probe = Path.Combine(folder, ".korvath-write-check");
        StoredFile.Write(probe, []);
        File.Delete(probe);
    }

    internal static string ResolveFolder(string? explicitFolder)
    {
        if (!string.IsNullOrWhiteSpace(explicitFolder))
            return Path.GetFullPath(explicitFolder);
        string? fromEnvironment = Environment.GetEnvironmentVariable(DataDirectoryVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
            return Path.GetFullPath(fromEnvironment);
        string userData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(userData))
            userData = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.GetFullPath(Path.Combine(userData, SafeSegment(Application.companyName), SafeSegment(Application.productName), "data"));
    }

    // Company and product names become folder names: no separators, no "..", never empty.
    private static string SafeSegment(string name)
    {
        char[] invalid = Path.GetInvalidFileNameChars();
        var chars = name.Trim().ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (Array.IndexOf(invalid, chars[i]) >= 0 || chars[i] == '/' || chars[i] == '\\')
                chars[i] = '_';
        }
        string result = new string(chars).Trim('.', ' ');
        return result.Length == 0 ? "_" : result;
    }

    /// <summary>
    /// Deletes everything in the data folder except the marker and the device id ("clear data"). Refuses, with a warning and
    /// false, when the folder is not set, missing or has no engine marker. Links inside are removed without
    /// following them. Returns false if something could not be deleted (logged).
    /// </summary>
    public static bool DeleteAll()
    {
        string folder = Application.persistentDataPath;
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
        {
            Log.Warning("PersistentData: DeleteAll refused, the data folder \"" + folder + "\" does not exist.");
            return false;
        }
        if (!File.Exists(Path.Combine(folder, MarkerFileName)))
        {
            Log.Warning("PersistentData: DeleteAll refused, \"" + folder + "\" has no " + MarkerFileName + " marker.");
            return false;
        }
        // A background save still on its way would put the old game back after the delete.
        Persistence.SaveFiles.ForgetAll();
        bool complete = true;
        var root = new DirectoryInfo(folder);
        foreach (FileSystemInfo entry in root.EnumerateFileSystemInfos())
        {
            if (entry.Name is MarkerFileName or SystemInfo.DeviceIdFileName)
                continue;
            try
            {
                if (entry is DirectoryInfo directory && directory.LinkTarget is null)
                    directory.Delete(recursive: true);
                else if (entry is DirectoryInfo link)
                    link.Delete(recursive: false);
                else
                    entry.Delete();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                complete = false;
                Log.Warning("PersistentData: could not delete \"" + entry.FullName + "\": " + e.Message);
            }
        }
        return complete;
    }

    /// <summary>Forgets the data folder (host reset); the host calls <see cref="Initialize"/> again.</summary>
    internal static void ResetForHost()
    {
        Application.persistentDataPath = string.Empty;
        IsWritable = true;
        SystemInfo.ResetForHost();
    }
}
