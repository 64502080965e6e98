using Korvath.Engine;

namespace OlvoStudio.SaveFiles;

/// <summary>
/// The folder below the persistent data folder in which every save store of the game, the framework and
/// the idle kit lives ("Olvo" by default). The game's settings asset owns the name; it installs itself
/// through <see cref="FolderName"/> when it loads, so the framework does not depend on it.
/// </summary>
/// <remarks>
/// The name comes from data, so it is checked: it must be a relative folder that stays inside the data
/// folder ("Olvo", "Saves/Olvo"). A name that is empty, rooted, climbs out with "..", or holds characters a
/// folder name cannot have is refused with one error line and the default folder is used instead.
/// </remarks>
public static class SaveFolder
{
    public const string DefaultFolderName = "Olvo";

    [ProcessWide("installed by the game's start-up hook in every host; the same function all process long")]
    private static Func<string> _folderName = static () => DefaultFolderName;
    [ProcessWide("the last refused name, so a bad folder name is logged once")]
    private static string? _lastRefused;
    [ProcessWide("the last name found valid, a memo of a pure check")]
    private static string? _lastValid;

    // Each store's path under the folder it was made for, so a save does not put the path together again.
    [ProcessWide("a cache of built paths, checked against the current folder at every read")]
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, (string Folder, string Path)> Paths = new(StringComparer.Ordinal);

    /// <summary>Source of the folder name; null restores the default.</summary>
    public static Func<string> FolderName
    {
        get => _folderName;
        set => _folderName = value ?? (static () => DefaultFolderName);
    }

    /// <summary>The current folder name; the default when the source gives none or one that is refused.</summary>
    public static string Current
    {
        get
        {
            string? name = _folderName();
            if (string.IsNullOrEmpty(name))
                return DefaultFolderName;
            // Checked once per name: saves ask for the folder every few seconds.
            if (string.Equals(name, Volatile.Read(ref _lastValid), StringComparison.Ordinal))
                return name;
            if (IsValidName(name))
            {
                Volatile.Write(ref _lastValid, name);
                return name;
            }
            // Once per name and run, not at every save.
            string refused = System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(EngineHost.Current).ToString(System.Globalization.CultureInfo.InvariantCulture) + "|" + name;
            if (!string.Equals(Volatile.Read(ref _lastRefused), refused, StringComparison.Ordinal))
            {
                Volatile.Write(ref _lastRefused, refused);
                Log.Error("SaveFolder: the save folder \"" + name + "\" is refused (it must be a relative folder inside the data folder); using \"" + DefaultFolderName + "\".");
            }
            return DefaultFolderName;
        }
    }

    /// <summary>The folder, "/" and <paramref name="dataKey"/>: a save path relative to the persistent data folder.</summary>
    public static string AppendFilePath(string dataKey)
    {
        string folder = Current;
        if (Paths.TryGetValue(dataKey, out var known) && string.Equals(known.Folder, folder, StringComparison.Ordinal))
            return known.Path;
        string path = folder + "/" + dataKey;
        if (Paths.Count < 256)
            Paths[dataKey] = (folder, path);
        return path;
    }

    /// <summary>Whether <paramref name="name"/> is a relative folder (one or more '/'-separated names) that stays inside the data folder.</summary>
    public static bool IsValidName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Length > 200)
            return false;
        if (Path.IsPathRooted(name) || name.Contains(':', StringComparison.Ordinal) || name.Contains('\\', StringComparison.Ordinal))
            return false;
        string[] segments = name.Split('/');
        char[] invalid = Path.GetInvalidFileNameChars();
        for (int i = 0; i < segments.Length; i++)
        {
            string segment = segments[i];
            if (segment.Length == 0 || segment == "." || segment == ".." || segment.Trim().Length != segment.Length)
                return false;
            for (int c = 0; c < segment.Length; c++)
            {
                if (char.IsControl(segment[c]) || Array.IndexOf(invalid, segment[c]) >= 0 || segment[c] is '*' or '?' or '"' or '<' or '>' or '|')
                    return false;
            }
        }
        return true;
    }
}
