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

    /// <summary>Bound of the small files (ids, tokens) unless a caller allows more.</summary>
    public const long SmallFileBytes = 64 * 1024;

    /// <summary>
    /// The stored value, or a new one made by <paramref name="create"/> and stored when there is none, it
    /// cannot be read, or <paramref name="isValid"/> refuses it (logged, so a damaged file is seen once).
    /// </summary>
    public static string ReadOrCreate(string relative, Func<string> create, Func<string, bool>? isValid = null)
    {
        bool readable = TryRead(relative, out string? existing);
        if (!string.IsNullOrEmpty(existing))
        {
            if (isValid is null || isValid(existing))
                return existing;
            Log.Warning($"Services: {relative} holds a malformed value ({existing.Length} characters); a new one is made.");
        }
        var value = create();
        if (readable)
            Write(relative, value);
        return value;
    }

    /// <summary>The trimmed text of the file; null when it is missing, too large, not a regular file or unreadable (logged).</summary>
    public static string? Read(string relative, long maxBytes = SmallFileBytes)
    {
        TryRead(relative, out string? value, maxBytes);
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
    private static bool TryRead(string relative, out string? value, long maxBytes = SmallFileBytes)
    {
        value = null;
        if (string.IsNullOrEmpty(Application.persistentDataPath))
            return true;
        StoredFileContent content = StoredFile.Read(PathOf(relative), maxBytes: (int)Math.Min(int.MaxValue - 1, maxBytes));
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
