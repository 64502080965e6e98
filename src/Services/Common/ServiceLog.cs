using System.Text;
using Korvath.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Korvath.Services.Common;

/// <summary>
/// Append-only JSON-lines log of what a stand-in service "sent off the device" (events, user properties,
/// attribution reports), one file per service under "&lt;data&gt;/logs/". People and tests read these files.
/// </summary>
/// <remarks>
/// A record is serialised on the caller's thread (so later changes to the caller's objects do not leak into
/// it) and written by one background writer from a bounded queue: a full queue drops records with one
/// warning rather than hold the game. The queue is flushed when the application quits, when the process
/// exits and before <see cref="Read"/>. A log that grows past <see cref="MaxFileBytes"/> is rolled to
/// "&lt;service&gt;.jsonl.1" (one old file is kept). A log file or the logs folder that is a link leading
/// outside the data folder is refused: one warning, and nothing is written through it.
/// </remarks>
public static class ServiceLog
{
    /// <summary>Size at which a service's log is rolled over.</summary>
    public const long DefaultMaxFileBytes = 5L * 1024 * 1024;

    /// <summary>Records waiting for the writer at most; further records are dropped until it catches up.</summary>
    public const int DefaultQueueCapacity = 10_000;

    /// <summary>Suffix of the one older log kept after a roll-over.</summary>
    public const string RolledSuffix = ".1";

    private const int FlushWaitMs = 5000;

    private const int ReadWaitMs = 60_000;

    private static readonly object Gate = new();
    [ProcessWide("the log writer is one thread per process that flushes at every host's quit and at process exit")]
    private static readonly Queue<Pending> Waiting = new();
    [ProcessWide("paths the process may not write, so each is reported once")]
    private static readonly HashSet<string> RefusedPaths = new(StringComparer.Ordinal);
    private static readonly UTF8Encoding Utf8 = new(false);
    private static readonly JsonSerializerSettings RecordSettings = new()
    {
        NullValueHandling = NullValueHandling.Include,
        DateFormatHandling = DateFormatHandling.IsoDateFormat,
    };

    [ProcessWide("the log writer is one thread per process that flushes at every host's quit and at process exit")]
    private static Thread? _writer;
    [ProcessWide("the log writer is one thread per process that flushes at every host's quit and at process exit")]
    private static bool _writing;
    [ProcessWide("the log writer is one thread per process that flushes at every host's quit and at process exit")]
    private static bool _suspended;
    [ProcessWide("the log writer is one thread per process that flushes at every host's quit and at process exit")]
    private static bool _dropping;
    [ProcessWide("the log writer is one thread per process that flushes at every host's quit and at process exit")]
    private static WeakReference<EngineHost>? _hookedHost;
    [ProcessWide("the log writer is one thread per process that flushes at every host's quit and at process exit")]
    private static bool _processExitHooked;

    private readonly record struct Pending(string DataFolder, string Service, string Line);

    /// <summary>Size at which a log is rolled over (tests make it small).</summary>
    public static long MaxFileBytes { get; set; } = DefaultMaxFileBytes;

    /// <summary>Bound of the writer's queue (tests make it small).</summary>
    internal static int QueueCapacity { get; set; } = DefaultQueueCapacity;

    [StaticReset]
    private static void ResetStatics()
    {
        MaxFileBytes = DefaultMaxFileBytes;
        QueueCapacity = DefaultQueueCapacity;
    }

    /// <summary>Path of the log of <paramref name="service"/>, e.g. "&lt;data&gt;/logs/firebase.jsonl".</summary>
    public static string PathOf(string service) =>
        Path.Combine(Application.persistentDataPath, "logs", service + ".jsonl");

    /// <summary>Queues one record (serialised compactly) for the service's log. Never throws, never waits for the disk.</summary>
    public static void Append(string service, object record)
    {
        string dataFolder = Application.persistentDataPath;
        if (string.IsNullOrEmpty(dataFolder))
            return;
        string line;
        try
        {
            line = JsonConvert.SerializeObject(record, Formatting.None, RecordSettings);
        }
        catch (JsonException e)
        {
            Log.Warning($"Services: could not write a {service} log record: {e.Message}");
            return;
        }
        HookFlushPoints();
        bool firstDrop = false;
        lock (Gate)
        {
            if (Waiting.Count >= QueueCapacity)
            {
                firstDrop = !_dropping;
                _dropping = true;
            }
            else
            {
                Waiting.Enqueue(new Pending(dataFolder, service, line));
                EnsureWriter();
                Monitor.PulseAll(Gate);
            }
        }
        if (firstDrop)
            Log.Warning($"Services: the service logs are {QueueCapacity} records behind; records are dropped until the writer catches up.");
    }

    /// <summary>Waits (at most <paramref name="timeoutMs"/>) until every queued record is on disk; false on time-out.</summary>
    public static bool Flush(int timeoutMs = FlushWaitMs)
    {
        if (Thread.CurrentThread == _writer)
            return false;
        long deadline = Environment.TickCount64 + timeoutMs;
        lock (Gate)
        {
            while (Waiting.Count > 0 || _writing)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0 || _suspended)
                    return false;
                Monitor.Wait(Gate, (int)Math.Min(left, int.MaxValue));
            }
        }
        return true;
    }

    /// <summary>
    /// Reads every record of a service's log, the rolled-over file first (tests and tools). It waits for the writer
    /// far longer than a quit does: on a machine loaded by other builds the writer can be seconds behind, and a read
    /// that gave up early would miss records that are on their way.
    /// </summary>
    public static IReadOnlyList<JObject> Read(string service)
    {
        if (!Flush(ReadWaitMs))
            Log.Warning($"Services: the service logs were still being written after {ReadWaitMs / 1000} s; '{service}' is read as it stands.");
        var path = PathOf(service);
        var result = new List<JObject>();
        ReadInto(path + RolledSuffix, result);
        ReadInto(path, result);
        return result;
    }

    /// <summary>Holds the writer (tests of the bounded queue); records queue up until it is resumed.</summary>
    internal static void Suspend(bool suspended)
    {
        lock (Gate)
        {
            _suspended = suspended;
            Monitor.PulseAll(Gate);
        }
    }

    private static void ReadInto(string path, List<JObject> result)
    {
        if (!File.Exists(path))
            return;
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (IOException)
        {
            return;
        }
        foreach (var line in lines)
        {
            if (line.Length == 0)
                continue;
            try
            {
                result.Add(JObject.Parse(line));
            }
            catch (JsonException)
            {
                // A line cut by a crash is skipped; the rest of the log stays readable.
            }
        }
    }

    /// <summary>Flushes at the quit of every host and at process exit.</summary>
    private static void HookFlushPoints()
    {
        EngineHost? host = EngineHost.Current;
        lock (Gate)
        {
            if (!_processExitHooked)
            {
                _processExitHooked = true;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush();
            }
            if (host is null || (_hookedHost is not null && _hookedHost.TryGetTarget(out EngineHost? hooked) && ReferenceEquals(hooked, host)))
                return;
            _hookedHost = new WeakReference<EngineHost>(host);
        }
        // The engine drops its quitting handlers with each host, so each host is hooked once.
        Application.quitting += OnQuitting;
    }

    private static void OnQuitting()
    {
        if (!Flush())
            Log.Warning("Services: the service logs were not all written before quit.");
    }

    private static void EnsureWriter()
    {
        if (_writer is not null)
            return;
        _writer = new Thread(WriterLoop)
        {
            IsBackground = true,
            Name = "Service log writer",
        };
        _writer.Start();
    }

    private static void WriterLoop()
    {
        var batch = new List<Pending>();
        while (true)
        {
            lock (Gate)
            {
                while (Waiting.Count == 0 || _suspended)
                {
                    _writing = false;
                    if (Waiting.Count == 0)
                        _dropping = false;
                    Monitor.PulseAll(Gate);
                    Monitor.Wait(Gate);
                }
                _writing = true;
                while (Waiting.Count > 0)
                    batch.Add(Waiting.Dequeue());
            }
            try
            {
                WriteBatch(batch);
            }
            catch (Exception e)
            {
                // The writer must outlive any single bad write.
                Log.Warning($"Services: the service log writer failed: {e.Message}");
            }
            batch.Clear();
        }
    }

    /// <summary>Writes runs of records of one log together, in the order they were queued.</summary>
    private static void WriteBatch(List<Pending> batch)
    {
        int start = 0;
        while (start < batch.Count)
        {
            int end = start + 1;
            while (end < batch.Count && batch[end].DataFolder == batch[start].DataFolder && batch[end].Service == batch[start].Service)
                end++;
            WriteRun(batch, start, end);
            start = end;
        }
    }

    private static void WriteRun(List<Pending> batch, int start, int end)
    {
        Pending first = batch[start];
        string service = first.Service;
        // A data folder that is gone (its host shut down and removed it) is not made again.
        if (!Directory.Exists(first.DataFolder))
            return;
        string logs = Path.Combine(first.DataFolder, "logs");
        string path = Path.Combine(logs, service + ".jsonl");
        try
        {
            if (!IsInsideDataFolder(first.DataFolder, logs) || !IsInsideDataFolder(first.DataFolder, path))
            {
                RefuseOnce(service, path);
                return;
            }
            Directory.CreateDirectory(logs);
            FileStream? stream = null;
            try
            {
                stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
                long length = stream.Length;
                for (int i = start; i < end; i++)
                {
                    byte[] bytes = Utf8.GetBytes(batch[i].Line + "\n");
                    if (length > 0 && length + bytes.Length > MaxFileBytes)
                    {
                        stream.Dispose();
                        File.Move(path, path + RolledSuffix, overwrite: true);
                        stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
                        length = 0;
                    }
                    stream.Write(bytes);
                    length += bytes.Length;
                }
            }
            finally
            {
                stream?.Dispose();
            }
        }
        catch (IOException e)
        {
            Log.Warning($"Services: {service} log unwritable: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warning($"Services: {service} log unwritable: {e.Message}");
        }
    }

    /// <summary>True unless <paramref name="path"/> is a link whose final target lies outside the data folder.</summary>
    private static bool IsInsideDataFolder(string dataFolder, string path)
    {
        FileSystemInfo info = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
        if (info.LinkTarget is null)
            return true;
        FileSystemInfo? target;
        try
        {
            target = info.ResolveLinkTarget(returnFinalTarget: true);
        }
        catch (IOException)
        {
            // A loop of links, or one that cannot be followed.
            return false;
        }
        if (target is null)
            return false;
        string resolved = Path.GetFullPath(target.FullName);
        foreach (string root in DataFolderForms(dataFolder))
            if (resolved.StartsWith(root, StringComparison.Ordinal))
                return true;
        return false;
    }

    /// <summary>The data folder as given and, when it is itself a link, as resolved; each with a trailing separator.</summary>
    private static IEnumerable<string> DataFolderForms(string dataFolder)
    {
        string full = Path.GetFullPath(dataFolder);
        yield return Path.EndsInDirectorySeparator(full) ? full : full + Path.DirectorySeparatorChar;
        FileSystemInfo? real = null;
        try
        {
            real = new DirectoryInfo(full).ResolveLinkTarget(returnFinalTarget: true);
        }
        catch (IOException)
        {
        }
        if (real is not null)
        {
            string r = Path.GetFullPath(real.FullName);
            yield return Path.EndsInDirectorySeparator(r) ? r : r + Path.DirectorySeparatorChar;
        }
    }

    private static void RefuseOnce(string service, string path)
    {
        bool first;
        lock (RefusedPaths)
            first = RefusedPaths.Add(path);
        if (first)
            Log.Warning($"Services: the {service} log at {path} is a link leading outside the data folder; it is not written.");
    }
}
