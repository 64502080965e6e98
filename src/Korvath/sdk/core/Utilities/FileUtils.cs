using System.Text;
using Korvath.Engine;
using Korvath.Engine.Json;
using Korvath.Engine.Persistence;

namespace BrevantSDK.Core.Utilities;

/// <summary>
/// Whole SDK records as JSON files (the engine's field form, compact) in the SDK folder "Brevant" under the
/// persistent data folder. Input/output failures are logged and give defaults; a file that does not parse
/// reaches the caller. Writes replace the file atomically, so an interrupted save keeps the previous file.
/// </summary>
public static class FileUtils
{
    public const string FolderName = "Brevant";

    private static readonly Dictionary<FileType, string> FileNames = new()
    {
        [FileType.MainFolder] = FolderName,
        [FileType.BrevantDataQueue] = "BrevantDataQueue.json",
        [FileType.BrevantId] = "BrevantId.json",
        [FileType.OpenResponseCache] = "OpenResponseCacheFile.json",
        [FileType.OfflineSession] = "OfflineSession.dat",
        [FileType.FirstInstallTime] = "FirstInstallTime.dat",
    };

    /// <summary>The SDK folder's path; empty while no persistent data folder is known.</summary>
    public static string DataFolder =>
        string.IsNullOrEmpty(Application.persistentDataPath) ? "" : Path.Combine(Application.persistentDataPath, FolderName);

    public static bool HasDataFolder => DataFolder.Length > 0 && Directory.Exists(DataFolder);

    /// <summary>The file name of a kind inside the SDK folder.</summary>
    public static string FileName(FileType type) => FileNames[type];

    /// <summary>Creates the SDK folder before the first scene loads.</summary>
    [RuntimeInitialize(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void OnLoad()
    {
        try
        {
            if (DataFolder.Length == 0)
                throw new IOException("No persistent data folder is set.");
            if (!Directory.Exists(DataFolder))
                Directory.CreateDirectory(DataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            BrevantLogger.Log(e.Message);
        }
    }

    public static bool IsFileExists(FileType type) => DataFolder.Length > 0 && File.Exists(PathOf(type));

    /// <summary>The file's record, or T's default when the file can't be read (missing file or folder).</summary>
    /// <exception cref="ArgumentException">The file's text is not a JSON object of T's form.</exception>
    public static T? ReadFromFile<T>(FileType type)
    {
        string text;
        try
        {
            if (DataFolder.Length == 0)
                throw new DirectoryNotFoundException("No persistent data folder is set.");
            text = File.ReadAllText(PathOf(type), Encoding.UTF8);
        }
        catch (IOException e)
        {
            BrevantLogger.Log(e.Message);
            return default;
        }
        return FromText<T>(text);
    }

    /// <summary>Replaces the whole file with the record's JSON text.</summary>
    public static void SaveToFile<T>(FileType type, T data)
    {
        string text = ToText(data);
        try
        {
            if (DataFolder.Length == 0)
                throw new DirectoryNotFoundException("No persistent data folder is set.");
            SaveFiles.WriteText(FolderName + "/" + FileNames[type], text);
            BrevantLogger.Log("Saved file " + PathOf(type));
        }
        catch (IOException e)
        {
            BrevantLogger.Log(e.Message);
        }
    }

    /// <summary>Deletes the SDK folder with everything in it.</summary>
    public static void DeleteFiles()
    {
        if (!HasDataFolder)
        {
            BrevantLogger.LogWarning("No files were found to be deleted.");
            return;
        }
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException e)
        {
            BrevantLogger.Log(e.Message);
        }
    }

    /// <summary>The file form of a record: its fields as compact JSON; numbers and texts as their plain text.</summary>
    public static string ToText<T>(T data) => data switch
    {
        null => "",
        string s => s,
        IFormattable f and not Enum => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => FieldJson.ToJson(data),
    };

    /// <summary>Reads the file form back; plain numbers and texts (the ".dat" files) read directly.</summary>
    public static T? FromText<T>(string text)
    {
        Type type = typeof(T);
        if (type == typeof(string))
            return (T)(object)text;
        if (type == typeof(long))
            return long.TryParse(text.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out long l) ? (T)(object)l : default;
        if (type == typeof(int))
            return int.TryParse(text.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int i) ? (T)(object)i : default;
        return FieldJson.FromJson<T>(text);
    }

    private static string PathOf(FileType type) => Path.Combine(DataFolder, FileNames[type]);
}
