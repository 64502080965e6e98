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
/// <remarks>
/// A file that is there but cannot be read (permissions, a lock, a folder or pipe in its place) is never
/// written over while it stays so: its content is unknown. <see cref="ReadRecord{T}"/> also keeps a damaged
/// record aside under the engine's stamped name before anything replaces it.
/// </remarks>
public static class FileUtils
{
    public const string FolderName = "Brevant";

    private static readonly object Gate = new();

    // Files whose last read found them unreadable: saving them would replace content nobody has seen. Kept by
    // full path, so a new data folder (another run) starts clean.
    private static readonly HashSet<string> Unreadable = new(StringComparer.Ordinal);

    [StaticReset]
    private static void ResetStatics()
    {
        Unreadable.Clear();
    }

    [ProcessWide("a constant table of the SDK's file names")]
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
        lock (Gate)
            Unreadable.Clear();
        try
        {
            if (DataFolder.Length == 0)
                throw new IOException("No persistent data folder is set.");
            StoredFile.CreateFolder(DataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            BrevantLogger.Log(e.Message);
        }
    }

    public static bool IsFileExists(FileType type) => DataFolder.Length > 0 && File.Exists(PathOf(type));

    /// <summary>The file's record, or T's default when the file can't be read (missing file or folder).</summary>
    /// <exception cref="ArgumentException">The file's text is not a JSON object of T's form.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static T? ReadFromFile<T>(FileType type)
    {
        StoredFileContent content;
        try
        {
            content = ReadContent(type);
        }
        catch (IOException e)
        {
            BrevantLogger.Log(e.Message);
            return default;
        }
        return FromText<T>(content.Text);
    }

    /// <summary>
    /// The file's record, checked: null when the file is missing; when it is there but cannot be read now,
    /// null with a warning, and the file is left as it is (and not saved over); when its content is damaged
    /// (not a JSON object, a member of the wrong type, too large), null with a warning, and the damaged
    /// file is kept aside under a stamped name so the next save does not destroy it.
    /// </summary>
    public static T? ReadRecord<T>(FileType type)
        where T : class
    {
        if (DataFolder.Length == 0)
            return null;
        string path = PathOf(type);
        StoredFileContent content = StoredFile.Read(path);
        switch (content.Status)
        {
            case StoredFileStatus.Missing:
                ClearUnreadable(type);
                return null;
            case StoredFileStatus.Unreadable:
                MarkUnreadable(type);
                BrevantLogger.LogAlways("Could not read " + path + " (" + content.Problem + "); it is left as it is and not saved over in this run.", BrevantLogType.Warning);
                return null;
            case StoredFileStatus.TooLarge:
                KeepDamagedAside(type, content.Problem);
                return null;
        }
        ClearUnreadable(type);
        string text = content.Text;
        string? problem = RecordProblem<T>(text);
        if (problem is not null)
        {
            KeepDamagedAside(type, problem);
            return null;
        }
        return FieldJson.FromJson<T>(text);
    }

    /// <summary>Replaces the whole file with the record's JSON text.</summary>
    public static void SaveToFile<T>(FileType type, T data)
    {
        string text = ToText(data);
        try
        {
            if (DataFolder.Length == 0)
                throw new DirectoryNotFoundException("No persistent data folder is set.");
            if (IsUnreadable(type))
            {
                BrevantLogger.LogAlways("Not saved: " + PathOf(type) + " could not be read and is left as it is.", BrevantLogType.Warning);
                return;
            }
            SaveFiles.WriteText(FolderName + "/" + FileNames[type], text);
            BrevantLogger.Log("Saved file " + PathOf(type));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A refused write (a read-only data folder) is a disk failure like any other: the run goes on without it.
            BrevantLogger.Log(e.Message);
        }
    }

    /// <summary>Moves a damaged file aside (stamped name) and logs it; a file that cannot be moved is then not saved over.</summary>
    internal static void KeepDamagedAside(FileType type, string problem)
    {
        string path = PathOf(type);
        try
        {
            string aside = StoredFile.KeepAside(path);
            ClearUnreadable(type);
            BrevantLogger.LogAlways(path + " is damaged (" + problem + "); starting without it, the damaged file is kept as " + aside + ".", BrevantLogType.Warning);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MarkUnreadable(type);
            BrevantLogger.LogAlways(path + " is damaged (" + problem + ") and could not be moved aside (" + e.Message + "); it is not saved over in this run.", BrevantLogType.Warning);
        }
    }

    /// <summary>The file's content; throws an <see cref="IOException"/> (or the refused access) when there is none to read.</summary>
    internal static StoredFileContent ReadContent(FileType type)
    {
        if (DataFolder.Length == 0)
            throw new DirectoryNotFoundException("No persistent data folder is set.");
        string path = PathOf(type);
        StoredFileContent content = StoredFile.Read(path);
        switch (content.Status)
        {
            case StoredFileStatus.Read:
                ClearUnreadable(type);
                return content;
            case StoredFileStatus.Missing:
                ClearUnreadable(type);
                throw new FileNotFoundException("File not found: " + path, path);
            case StoredFileStatus.Unreadable:
                MarkUnreadable(type);
                if (content.Error is UnauthorizedAccessException refused)
                    throw new UnauthorizedAccessException(refused.Message, refused);
                throw new IOException("Could not read " + path + ": " + content.Problem, content.Error);
            default:
                throw new IOException("Could not read " + path + ": " + content.Problem);
        }
    }

    internal static string PathOf(FileType type) => Path.Combine(DataFolder, FileNames[type]);

    private static bool IsUnreadable(FileType type)
    {
        lock (Gate)
            return Unreadable.Contains(PathOf(type));
    }

    internal static void MarkUnreadable(FileType type)
    {
        lock (Gate)
            Unreadable.Add(PathOf(type));
    }

    private static void ClearUnreadable(FileType type)
    {
        lock (Gate)
            Unreadable.Remove(PathOf(type));
    }

    /// <summary>Why the text is not a record of T's file form, or null when it is: every member T has must carry its field's kind of value.</summary>
    private static string? RecordProblem<T>(string text)
    {
        if (MiniJson.Deserialize(text) is not IDictionary<string, object?> map)
            return text.Trim().Length == 0 ? "it is empty" : "it is not a JSON object";
        foreach (var field in typeof(T).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            if (!map.TryGetValue(field.Name, out object? value))
                continue;
            Type kind = field.FieldType;
            bool fits = kind == typeof(string) ? value is string
                : kind == typeof(bool) ? value is bool
                : kind.IsPrimitive || kind == typeof(decimal) ? value is long or double
                : true;
            if (!fits)
                return "\"" + field.Name + "\" is not a " + kind.Name;
        }
        return null;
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

}
