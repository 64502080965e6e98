using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Korvath.Engine.Persistence;

/// <summary>
/// The one way player-data files are read and written (preferences, save files, the SDK's files, the
/// stand-in services' records). It keeps three things apart that a plain <see cref="File"/> call mixes up:
/// a file that is not there, a file that cannot be read just now (permissions, a lock, a folder or a pipe in
/// its place: its content is unknown and it must never be written over), and a file whose content is
/// there but broken (the owner decides that, and keeps the file aside under <see cref="AsidePath"/>).
/// </summary>
/// <remarks>
/// Writes are atomic: the bytes go to a temporary file in the same folder, are flushed to disk, and the
/// temporary file is renamed over the target, so a crash mid-write leaves either the old file or the new
/// one. A crash can leave the temporary file behind; <see cref="SweepTemporaryFiles"/> removes those at the
/// next start. Reading never opens a file whose size is 0 (a pipe or a device reports 0 and would block or
/// never end); such a file reads as empty.
/// </remarks>
public static class StoredFile
{
    /// <summary>Suffix of temporary files; listings skip them and the start-up sweep removes stale ones.</summary>
    public const string TempSuffix = ".korvath-tmp";

    /// <summary>What a kept-aside file's name adds to the original: "&lt;file&gt;.corrupt-&lt;UTC stamp&gt;".</summary>
    public const string AsideInfix = ".corrupt-";

    /// <summary>Files larger than this (bytes) are not read into memory; they count as broken.</summary>
    public const int DefaultMaxBytes = 16 * 1024 * 1024;

    private static Action<StoredFileStep, string>? _faults;

    // Every open makes its handle through the runtime's activator, which lives in the handle type's weakly held cache:
    // kept, a write after a collection makes no more than one before it.
    static StoredFile() => TypeCaches.Keep(typeof(SafeFileHandle));

    /// <summary>
    /// Test seam for disk faults; null in the game. Called with each step and the path it works on (before
    /// the step, except <see cref="StoredFileStep.Replaced"/>). An exception thrown here acts as that step
    /// failing (an <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> as the disk would
    /// give it); a <see cref="WriterKilledException"/> acts as the process dying there, so nothing is
    /// cleaned up. Engine hosts clear it when they shut down.
    /// </summary>
    public static Action<StoredFileStep, string>? Faults
    {
        get => Volatile.Read(ref _faults);
        set => Volatile.Write(ref _faults, value);
    }

    /// <summary>Reads a whole file, telling a missing file, an unreadable one and one too large apart.</summary>
    public static StoredFileContent Read(string path, int maxBytes = DefaultMaxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            Step(StoredFileStep.Read, path);
            var info = new FileInfo(path);
            // A link is judged by what it leads to, so a link to a pipe is not opened either.
            if (info.LinkTarget is not null && info.ResolveLinkTarget(returnFinalTarget: true) is FileInfo target)
                info = target;
            if (!info.Exists)
            {
                if (Directory.Exists(path))
                    return StoredFileContent.Unreadable("a folder is in its place");
                return StoredFileContent.Missing;
            }
            long length = info.Length;
            if (length > maxBytes)
                return StoredFileContent.TooLarge(length);
            if (length == 0)
                return StoredFileContent.Of([]);

            using var stream = new FileStream(path, new FileStreamOptions
            {
                Mode = FileMode.Open,
                Access = FileAccess.Read,
                Share = FileShare.ReadWrite | FileShare.Delete,
            });
            // The size can change between the look and the read: read to the end, but never past the cap.
            var buffer = new MemoryStream((int)length);
            byte[] chunk = new byte[Math.Min(81920, maxBytes + 1)];
            int read;
            while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                buffer.Write(chunk, 0, read);
                if (buffer.Length > maxBytes)
                    return StoredFileContent.TooLarge(buffer.Length);
            }
            return StoredFileContent.Of(buffer.ToArray());
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return StoredFileContent.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return StoredFileContent.Unreadable(e.Message, e);
        }
    }

    /// <summary>
    /// Replaces the file atomically with <paramref name="bytes"/>, creating its folder. Owner-only
    /// permissions on Unix. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>
    /// with the previous file intact.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        WriteTarget target = TargetFor(path);
        if (!string.IsNullOrEmpty(target.Folder))
            CreateFolder(target.Folder);

        string temp = target.Take(path);
        bool killed = false, replaced = false;
        try
        {
            Step(StoredFileStep.CreateTemp, path);
            // The bytes are whole already: straight to the file through its handle, without a stream or a buffer.
            using (SafeFileHandle handle = File.OpenHandle(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                // Player data is private to the player's account (the file is still empty here).
                if (!OperatingSystem.IsWindows())
                    File.SetUnixFileMode(handle, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                int half = bytes.Length / 2;
                RandomAccess.Write(handle, bytes[..half], 0);
                Step(StoredFileStep.WriteTemp, path);
                RandomAccess.Write(handle, bytes[half..], half);
                RandomAccess.FlushToDisk(handle);
            }
            Step(StoredFileStep.Replace, path);
            Replace(temp, path);
            replaced = true;
        }
        catch (WriterKilledException)
        {
            killed = true;
            throw;
        }
        finally
        {
            // A killed writer leaves its temporary file, as a real crash would; the next start sweeps it.
            if (!killed && !replaced && File.Exists(temp))
                TryDelete(temp);
            target.Release(temp, reusable: replaced);
        }
        Step(StoredFileStep.Replaced, path);
    }

    // The rename first looks at the temporary file, and the platform call takes its path as UTF-8 text: a long path
    // goes through an array of the shared pool. A collection under memory pressure empties the pool, and the next
    // write would make that array again; so each writing thread keeps it between writes and lends it to the pool
    // only for the rename, where the look takes it back out.
    [ThreadStatic]
    private static byte[]? _renamePath;

    private static void Replace(string temp, string path)
    {
        int size = Encoding.UTF8.GetMaxByteCount(temp.Length) + 1;
        byte[] lent = _renamePath is { } kept && kept.Length >= size ? kept : ArrayPool<byte>.Shared.Rent(size);
        _renamePath = null;
        ArrayPool<byte>.Shared.Return(lent);
        try
        {
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            // The one lent, from this thread's slot of the pool (unless the pool let it go meanwhile).
            _renamePath = ArrayPool<byte>.Shared.Rent(size);
        }
    }

    // Each target's folder and this process's temporary name for it, made once: a write puts no strings together.
    private static readonly Dictionary<string, WriteTarget> Targets = new(StringComparer.Ordinal);

    /// <summary>Makes the strings a write of <paramref name="path"/> uses (its folder, the temporary name) ahead of the first write.</summary>
    public static void Prepare(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        TargetFor(path).Prepare(path);
    }

    private static WriteTarget TargetFor(string path)
    {
        lock (Targets)
        {
            if (Targets.TryGetValue(path, out WriteTarget? target))
                return target;
            target = new WriteTarget(Path.GetDirectoryName(path));
            // A session writes a handful of files. A full table (the files of many hosts before, in one process) starts
            // over rather than leaving every new file to make its folder and temporary name anew at each write.
            if (Targets.Count >= 256)
                Targets.Clear();
            Targets[path] = target;
            return target;
        }
    }

    /// <summary>
    /// A file's folder and the temporary name its writes use. A write that did not end in the replace (a failure, a
    /// killed writer) gives the name up, so a temporary file it may have left is never in the way of the next write;
    /// two writes of one file at once use two names.
    /// </summary>
    private sealed class WriteTarget(string? folder)
    {
        private string? _temp;
        private bool _busy;

        public string? Folder { get; } = folder;

        public string Take(string path)
        {
            lock (this)
            {
                if (_busy)
                    return TempPathFor(path);
                _busy = true;
                return _temp ??= TempPathFor(path);
            }
        }

        public void Prepare(string path)
        {
            lock (this)
                _temp ??= TempPathFor(path);
        }

        public void Release(string temp, bool reusable)
        {
            lock (this)
            {
                if (!ReferenceEquals(temp, _temp))
                    return;
                _busy = false;
                if (!reusable)
                    _temp = null;
            }
        }
    }

    /// <summary>Creates a folder (and its parents) when missing.</summary>
    public static void CreateFolder(string path)
    {
        if (Directory.Exists(path))
            return;
        Step(StoredFileStep.CreateFolder, path);
        Directory.CreateDirectory(path);
    }

    /// <summary>Moves a broken file aside under a free stamped name and returns that name; throws when it cannot.</summary>
    public static string KeepAside(string path)
    {
        string aside = AsidePath(path);
        Step(StoredFileStep.MoveAside, path);
        File.Move(path, aside);
        return aside;
    }

    /// <summary>Copies a file aside under a free stamped name (the file stays) and returns that name; throws when it cannot.</summary>
    public static string CopyAside(string path)
    {
        string aside = AsidePath(path);
        Step(StoredFileStep.CopyAside, path);
        File.Copy(path, aside, overwrite: false);
        return aside;
    }

    /// <summary>
    /// A free name to keep a broken file under: "&lt;file&gt;.corrupt-&lt;UTC stamp&gt;", with a counter when
    /// that name is taken, so an earlier kept-aside file is never overwritten.
    /// </summary>
    public static string AsidePath(string path)
    {
        string stem = path + AsideInfix + Clock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string candidate = stem;
        for (int n = 2; File.Exists(candidate) || Directory.Exists(candidate); n++)
            candidate = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        return candidate;
    }

    public static bool IsTemporary(string path) => path.EndsWith(TempSuffix, StringComparison.Ordinal);

    /// <summary>Whether the name is one <see cref="AsidePath"/> gives.</summary>
    public static bool IsAside(string path) => Path.GetFileName(path).Contains(AsideInfix, StringComparison.Ordinal);

    /// <summary>
    /// Removes temporary files of writes that never finished anywhere below <paramref name="folder"/>
    /// (linked folders are not followed). A temporary file names the process that wrote it: files of this
    /// process (nothing is being written at start) and of processes that no longer run are removed; a file
    /// of another running process (a second copy of the game) is left to it. Returns the count removed.
    /// </summary>
    public static int SweepTemporaryFiles(string folder)
    {
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
            return 0;
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            IgnoreInaccessible = true,
            AttributesToSkip = FileAttributes.ReparsePoint,
            MaxRecursionDepth = 16,
        };
        int removed = 0;
        int self = Environment.ProcessId;
        try
        {
            foreach (string temp in Directory.EnumerateFiles(folder, "*" + TempSuffix, options))
            {
                int owner = OwnerOf(temp);
                if (owner > 0 && owner != self && IsRunning(owner))
                    continue;
                if (TryDelete(temp))
                    removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("StoredFile: could not look for unfinished writes in \"" + folder + "\": " + e.Message);
        }
        if (removed > 0)
            Log.Info("StoredFile: removed " + removed.ToString(CultureInfo.InvariantCulture) + " temporary file(s) of unfinished writes in \"" + folder + "\".");
        return removed;
    }

    /// <summary>UTF-8 text of bytes read from a stored file; a leading byte-order mark is dropped.</summary>
    public static string DecodeText(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    internal static void Step(StoredFileStep step, string path) => Faults?.Invoke(step, path);

    // "<file>.<pid>-<random>.korvath-tmp": the process id lets the start-up sweep tell a dead writer from a live one.
    private static string TempPathFor(string path)
    {
        // Put together in place: one string per write.
        Span<char> tag = stackalloc char[48];
        Environment.ProcessId.TryFormat(tag, out int pid, provider: CultureInfo.InvariantCulture);
        tag[pid] = '-';
        Span<char> random = stackalloc char[32];
        Guid.NewGuid().TryFormat(random, out _, "N");
        random[..12].CopyTo(tag[(pid + 1)..]);
        return string.Concat(path, ".", tag[..(pid + 13)], TempSuffix);
    }

    private static int OwnerOf(string temp)
    {
        string name = Path.GetFileName(temp);
        name = name[..^TempSuffix.Length];
        int dot = name.LastIndexOf('.');
        if (dot < 0)
            return 0;
        string tag = name[(dot + 1)..];
        int dash = tag.IndexOf('-', StringComparison.Ordinal);
        if (dash <= 0)
            return 0;
        return int.TryParse(tag.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out int pid) ? pid : 0;
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return false;
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Readers ignore temporary files; leaving one costs only disk space until the next sweep.
            return false;
        }
    }
}
