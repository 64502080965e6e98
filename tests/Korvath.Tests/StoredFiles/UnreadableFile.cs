using Korvath.Engine.Persistence;

namespace Korvath.Tests.StoredFiles;

/// <summary>
/// Makes one file unreadable. Where permissions hold, that is a real "chmod 000"; the tests may run as root,
/// where it does not block a read, so there the engine's file-access seam refuses every read of that file
/// with the error the disk would give. <see cref="Arm"/> must run in each start (hosts clear the seam).
/// </summary>
internal sealed class UnreadableFile : IDisposable
{
    private readonly string _path;
    private readonly UnixFileMode _mode;

    public UnreadableFile(string path)
    {
        _path = path;
        if (OperatingSystem.IsWindows())
        {
            Simulated = true;
            return;
        }
        _mode = File.GetUnixFileMode(path);
        File.SetUnixFileMode(path, UnixFileMode.None);
        Simulated = CanStillRead(path);
        if (Simulated)
            File.SetUnixFileMode(path, _mode);
    }

    /// <summary>True when permissions do not block reads here (root, or Windows), and the seam stands in.</summary>
    public bool Simulated { get; }

    public void Arm()
    {
        if (!Simulated)
            return;
        string full = Path.GetFullPath(_path);
        StoredFile.Faults = (step, path) =>
        {
            if (step == StoredFileStep.Read && string.Equals(Path.GetFullPath(path), full, StringComparison.Ordinal))
                throw new UnauthorizedAccessException("Access to the path '" + path + "' is denied.");
        };
    }

    public void Dispose()
    {
        StoredFile.Faults = null;
        if (!Simulated && !OperatingSystem.IsWindows() && File.Exists(_path))
            File.SetUnixFileMode(_path, _mode);
    }

    private static bool CanStillRead(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
