namespace OlvoStudio.SaveFiles;

/// <summary>
/// The folder below the persistent data folder in which every save store of the game, the framework and
/// the idle kit lives ("Olvo" by default). The game's settings asset owns the name; it installs itself
/// through <see cref="FolderName"/> when it loads, so the framework does not depend on it.
/// </summary>
public static class SaveFolder
{
    public const string DefaultFolderName = "Olvo";

    private static Func<string> _folderName = static () => DefaultFolderName;

    /// <summary>Source of the folder name; null restores the default.</summary>
    public static Func<string> FolderName
    {
        get => _folderName;
        set => _folderName = value ?? (static () => DefaultFolderName);
    }

    /// <summary>The current folder name; the default when the source gives none.</summary>
    public static string Current
    {
        get
        {
            string name = _folderName();
            return string.IsNullOrEmpty(name) ? DefaultFolderName : name;
        }
    }

    /// <summary>The folder, "/" and <paramref name="dataKey"/>: a save path relative to the persistent data folder.</summary>
    public static string AppendFilePath(string dataKey) => Current + "/" + dataKey;
}
