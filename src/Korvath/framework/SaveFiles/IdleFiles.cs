using System.Globalization;

namespace OlvoStudio.SaveFiles;

/// <summary>
/// Names the idle kit's versioned save files: "{folder}/V{version}_{kind}", so a new file layout can move
/// to a new version number while old files stay apart.
/// </summary>
public static class IdleFiles
{
    /// <summary>The current file version.</summary>
    public const int Version = 1;

    /// <summary>The kinds of kit file; the value names are the names in the files.</summary>
    public enum Type
    {
        Inventory = 0,
        Buildings = 1,
        Characters = 2,
        Offers = 3,
        Others = 4,
    }

    public static string Inventory { get; } = "Inventory";

    public static string Buildings { get; } = "Buildings";

    public static string Characters { get; } = "Characters";

    /// <summary>The save path of that kind and version, relative to the persistent data folder.</summary>
    public static string GetFilePathBy(Type type, int version = Version) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/V{1}_{2}", SaveFolder.Current, version, type);
}
