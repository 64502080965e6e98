namespace Korvath.Services.Common;

/// <summary>
/// Reads a small text file that the stand-ins take from the data folder or from a path a person named, with a
/// size bound and without ever opening what is not a regular file: a pipe or a device (a FIFO, /dev/urandom)
/// would hang or never end. Links are followed to their final target before the checks.
/// </summary>
internal static class BoundedFile
{
    /// <summary>
    /// The file's text, or null with the reason: missing, a folder, empty or not a regular file (pipes and
    /// devices report no size), larger than <paramref name="maxBytes"/>, or unreadable.
    /// </summary>
    public static string? TryReadText(string path, long maxBytes, out string? problem)
    {
        try
        {
            if (Directory.Exists(path))
            {
                problem = "it is a folder";
                return null;
            }
            var info = new FileInfo(path);
            if (info.LinkTarget is not null)
            {
                if (info.ResolveLinkTarget(returnFinalTarget: true) is not FileInfo target || !target.Exists)
                {
                    problem = "it is a link to no file";
                    return null;
                }
                info = target;
            }
            if (!info.Exists)
            {
                problem = "there is no such file";
                return null;
            }
            long length = info.Length;
            if (length == 0)
            {
                problem = "it is empty or not a regular file";
                return null;
            }
            if (length > maxBytes)
            {
                problem = $"it is {length} bytes, more than the {maxBytes} allowed";
                return null;
            }
            using var stream = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, FileOptions.SequentialScan);
            // Read to the end, stopping past the bound: a file that grew since it was measured is refused as well.
            using var text = new MemoryStream((int)length);
            var chunk = new byte[8192];
            long total = 0;
            int read;
            while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                total += read;
                if (total > maxBytes)
                {
                    problem = $"it is more than the {maxBytes} bytes allowed";
                    return null;
                }
                text.Write(chunk, 0, read);
            }
            problem = null;
            return System.Text.Encoding.UTF8.GetString(text.GetBuffer(), 0, (int)text.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return null;
        }
    }
}
