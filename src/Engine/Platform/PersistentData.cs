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
    /// Resolves the data folder (an explicit folder wins over the environment variable and the default),
    /// creates it with its marker and sets <see cref="Application.persistentDataPath"/>. Called by the host.
    /// </summary>
    internal static void Initialize(string? explicitFolder)
    {
        string folder = ResolveFolder(explicitFolder);
        try
        {
            Directory.CreateDirectory(folder);
            string marker = Path.Combine(folder, MarkerFileName);
            if (!File.Exists(marker))
                File.WriteAllText(marker, "Korvath data folder. Deleting this file stops the game from clearing this folder.\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("PersistentData: cannot prepare the data folder \"" + folder + "\": " + e.Message);
        }
        Application.persistentDataPath = folder;
        SystemInfo.ResetForHost();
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
    /// Deletes everything in the data folder except the marker ("clear data"). Refuses, with a warning and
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
        bool complete = true;
        var root = new DirectoryInfo(folder);
        foreach (FileSystemInfo entry in root.EnumerateFileSystemInfos())
        {
            if (entry.Name == MarkerFileName)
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
        SystemInfo.ResetForHost();
    }
}
