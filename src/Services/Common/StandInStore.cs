using Korvath.Engine;

namespace Korvath.Services.Common;

/// <summary>Small text files a stand-in keeps between runs (tokens, ids, activated values) in the data folder.</summary>
internal static class StandInStore
{
    public static string PathOf(string relative) => Path.Combine(Application.persistentDataPath, "services", relative);

    public static string ReadOrCreate(string relative, Func<string> create)
    {
        var existing = Read(relative);
        if (!string.IsNullOrEmpty(existing))
            return existing;
        var value = create();
        Write(relative, value);
        return value;
    }

    public static string? Read(string relative)
    {
        if (string.IsNullOrEmpty(Application.persistentDataPath))
            return null;
        try
        {
            var path = PathOf(relative);
            return File.Exists(path) ? File.ReadAllText(path).Trim() : null;
        }
        catch (IOException e)
        {
            Log.Warning($"Services: could not read {relative}: {e.Message}");
            return null;
        }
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
