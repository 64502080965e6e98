using System.Text;
using Korvath.Engine;
using Korvath.Engine.Persistence;

namespace Korvath.Services.Common;

/// <summary>
/// Small text files a stand-in keeps between runs (tokens, ids, activated values) in the data folder. A file
/// that is there but cannot be read now is left alone: a value made in its place lasts for this run only.
/// </summary>
internal static class StandInStore
{
    public static string PathOf(string relative) => Path.Combine(Application.persistentDataPath, "services", relative);

    public static string ReadOrCreate(string relative, Func<string> create)
    {
        bool readable = TryRead(relative, out string? existing);
        if (!string.IsNullOrEmpty(existing))
            return existing;
        var value = create();
        if (readable)
            Write(relative, value);
        return value;
    }

    public static string? Read(string relative)
    {
        TryRead(relative, out string? value);
        return value;
    }

    /// <summary>Writes atomically (temp file and rename) so a crash never leaves half a file.</summary>
    public static void Write(string relative, string value)
    {
        if (string.IsNullOrEmpty(Application.persistentDataPath))
            return;
        try
        {
            StoredFile.Write(PathOf(relative), Encoding.UTF8.GetBytes(value));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Services: could not write {relative}: {e.Message}");
        }
    }

    /// <summary>The stored text (null when there is none); false when a file is there that cannot be read now.</summary>
    private static bool TryRead(string relative, out string? value)
    {
        value = null;
        if (string.IsNullOrEmpty(Application.persistentDataPath))
            return true;
        StoredFileContent content = StoredFile.Read(PathOf(relative), maxBytes: 64 * 1024);
        switch (content.Status)
        {
            case StoredFileStatus.Read:
                value = content.Text.Trim();
                return true;
            case StoredFileStatus.Missing:
                return true;
            default:
                Log.Warning($"Services: could not read {relative}: {content.Problem}");
                return content.Status != StoredFileStatus.Unreadable;
        }
    }
}
