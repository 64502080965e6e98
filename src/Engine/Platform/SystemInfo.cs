using System.Runtime.InteropServices;

namespace Korvath.Engine;

/// <summary>
/// Facts about the device. The unique identifier is generated once and kept beside the data folder (in
/// its parent), so clearing game data keeps the same device id.
/// </summary>
public static class SystemInfo
{
    /// <summary>File holding the device id, in the data folder's parent.</summary>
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
            if (File.Exists(file))
            {
                string stored = File.ReadAllText(file).Trim();
                if (IsValidId(stored))
                    return stored;
                Log.Warning("SystemInfo: the stored device id was unreadable; a new one was generated.");
            }
            string id = NewId();
            string temp = file + ".tmp";
            File.WriteAllText(temp, id);
            File.Move(temp, file, overwrite: true);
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
        if (string.IsNullOrEmpty(data))
            return null;
        string? parent = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(data)));
        return string.IsNullOrEmpty(parent) ? null : Path.Combine(parent, DeviceIdFileName);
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
