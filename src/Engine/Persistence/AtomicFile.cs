namespace Korvath.Engine.Persistence;

/// <summary>
/// Writes whole files so that a crash or power loss mid-write leaves either the old file or the new
/// one, never a torn mix: the bytes go to a temporary file in the same folder, are flushed to disk,
/// and the temporary file is then renamed over the target (an atomic replace on one volume).
/// </summary>
internal static class AtomicFile
{
    /// <summary>Suffix of temporary files; listings skip them and a left-over one is harmless.</summary>
    internal const string TempSuffix = ".korvath-tmp";

    internal static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);

        string temp = path + "." + Guid.NewGuid().ToString("N") + TempSuffix;
        try
        {
            var options = new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                Share = FileShare.None,
            };
            // Player data is private to the player's account.
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// A free name to keep an unreadable file under: "&lt;file&gt;.corrupt-&lt;UTC stamp&gt;", with a counter
    /// when that name is taken, so an earlier kept-aside file is never overwritten.
    /// </summary>
    internal static string AsidePath(string path)
    {
        string stem = path + ".corrupt-" + Clock.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string candidate = stem;
        for (int n = 2; File.Exists(candidate); n++)
            candidate = stem + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return candidate;
    }

    internal static bool IsTempFile(string path) => path.EndsWith(TempSuffix, StringComparison.Ordinal);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
            // The temporary file is ignored by every reader; leaving it costs only disk space.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
