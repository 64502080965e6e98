using Korvath.Engine;

namespace Korvath.Services.Common;

/// <summary>Small text files a stand-in keeps between runs (tokens, ids, activated values) in the data folder.</summary>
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
        var existing = Read(relative);
        if (!string.IsNullOrEmpty(existing))
        {
            if (isValid is null || isValid(existing))
                return existing;
            Log.Warning($"Services: {relative} holds a malformed value ({existing.Length} characters); a new one is made.");
        }
        var value = create();
        Write(relative, value);
        return value;
    }

    /// <summary>The trimmed text of the file; null when it is missing, too large, not a regular file or unreadable (logged).</summary>
    public static string? Read(string relative, long maxBytes = SmallFileBytes)
    {
        if (string.IsNullOrEmpty(Application.persistentDataPath))
            return null;
        var path = PathOf(relative);
        if (!File.Exists(path) && !Directory.Exists(path))
            return null;
        string? text = BoundedFile.TryReadText(path, maxBytes, out string? problem);
        if (text is null)
            Log.Warning($"Services: could not read {relative}: {problem}");
        return text?.Trim();
    }

    /// <summary>Writes atomically (temp file and rename) so a crash never leaves half a file.</summary>
    public static void Write(string relative, string value)
    {
        if (string.IsNullOrEmpty(Application.persistentDataPath))
            return;
        try
        {
            var path = PathOf(relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temp = path + ".tmp";
            File.WriteAllText(temp, value);
            File.Move(temp, path, overwrite: true);
        }
        catch (IOException e)
        {
            Log.Warning($"Services: could not write {relative}: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warning($"Services: could not write {relative}: {e.Message}");
        }
    }
}
