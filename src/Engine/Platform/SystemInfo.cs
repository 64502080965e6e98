using System.Runtime.InteropServices;
using Korvath.Engine.Persistence;

namespace Korvath.Engine;

/// <summary>
/// Facts about the device. The unique identifier is generated once and kept in the data folder, in a file that
/// clearing game data (<see cref="PersistentData.DeleteAll"/>) keeps, so the device id stays the same.
/// </summary>
public static class SystemInfo
{
    /// <summary>File holding the device id, in the data folder.</summary>
    public const string DeviceIdFileName = "device_id";

    private static string? _deviceId;

    /// <summary>32 lower-case hex digits, stable across runs and data wipes of this user's install.</summary>
    public static string deviceUniqueIdentifier => _deviceId ??= LoadOrCreateDeviceId();

    public static string deviceModel => "Desktop";

    public static string deviceName => Environment.MachineName;

    public static string operatingSystem => RuntimeInformation.OSDescription;

    /// <summary>Physical memory in megabytes.</summary>
    public static int systemMemorySize => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024L * 1024L));

    public static int processorCount => Environment.ProcessorCount;

    private static string LoadOrCreateDeviceId()
    {
        string? file = DeviceIdPath();
        if (file is null)
        {
            Log.Warning("SystemInfo: no data folder set; the device id lasts for this run only.");
            return NewId();
        }
        try
        {
            StoredFileContent content = StoredFile.Read(file, maxBytes: 1024);
            if (content.Status == StoredFileStatus.Unreadable)
            {
                // Maybe fine later: the file stays as it is, and this run makes do with an id of its own.
                Log.Warning("SystemInfo: cannot read the device id at \"" + file + "\" (" + content.Problem + "); it lasts for this run only.");
                return NewId();
            }
            if (content.Status == StoredFileStatus.Read)
            {
                string stored = content.Text.Trim();
                if (IsValidId(stored))
                    return stored;
            }
            // Earlier builds kept the id in the data folder's parent: it is read from there (never written or moved
            // there), so the device keeps its game-server account.
            string id = content.Status == StoredFileStatus.Missing && EarlierId() is { } earlier ? earlier : NewId();
            if (content.Status != StoredFileStatus.Missing)
                Log.Warning("SystemInfo: the stored device id was unreadable; a new one was generated (the old file is kept as \"" + StoredFile.KeepAside(file) + "\").");
            StoredFile.Write(file, System.Text.Encoding.ASCII.GetBytes(id));
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("SystemInfo: cannot store the device id at \"" + file + "\": " + e.Message);
            return NewId();
        }
    }

    private static string? DeviceIdPath()
    {
        string data = Application.persistentDataPath;
        return string.IsNullOrEmpty(data) ? null : Path.Combine(Path.GetFullPath(data), DeviceIdFileName);
    }

    /// <summary>A valid id an earlier build left in the data folder's parent (a plain file, not a link); null otherwise.</summary>
    private static string? EarlierId()
    {
        string? parent = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(Application.persistentDataPath)));
        if (string.IsNullOrEmpty(parent))
            return null;
        string file = Path.Combine(parent, DeviceIdFileName);
        try
        {
            if (new FileInfo(file) is not { Exists: true, LinkTarget: null })
                return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
        StoredFileContent content = StoredFile.Read(file, maxBytes: 1024);
        if (content.Status != StoredFileStatus.Read)
            return null;
        string stored = content.Text.Trim();
        return IsValidId(stored) ? stored : null;
    }

    private static string NewId() => Guid.NewGuid().ToString("N");

    private static bool IsValidId(string text)
    {
        if (text.Length != 32)
            return false;
        for (int i = 0; i < text.Length; i++)
        {
            if (!char.IsAsciiHexDigit(text[i]))
                return false;
        }
        return true;
    }

    /// <summary>Forgets the cached id so it is read again from the current data folder (host reset).</summary>
    internal static void ResetForHost() => _deviceId = null;
}
