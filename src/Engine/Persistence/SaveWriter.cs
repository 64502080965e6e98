namespace Korvath.Engine.Persistence;

/// <summary>
/// The one thread that puts background saves on disk, so a save asked for during play costs the game's thread only
/// the serialising: the bytes are copied into the file's own buffer and the writer does the atomic write
/// (<see cref="StoredFile.Write"/>) on its own. Each file has two buffers: the one the game fills and the one being
/// written, so a snapshot is never changed while it is written. A snapshot not yet taken by the writer is replaced by
/// a newer one of the same file, so files are written in the order they were saved and an older snapshot never lands
/// over a newer one. A write that fails is reported on the game's thread (the next frame, or a flush); the document
/// stays in the save cache, so the next save of the file writes it again.
/// </summary>
internal static class SaveWriter
{
    private static readonly object Sync = new();
    private static readonly Dictionary<string, Slot> Slots = new(StringComparer.Ordinal);
    private static readonly Queue<Slot> Work = new(16);
    private static readonly List<Failure> Failures = new(4);
    private static readonly List<Failure> Reporting = new(4);
    private static int _failureCount;
    private static Thread? _thread;
    // Every snapshot handed over is numbered; a lockstep frame reports the fate of those handed over before it.
    private static long _puts;
    private static long _writingPut;
    private static long _earlierFramesPuts;

    /// <summary>Smallest buffer a file gets: a small store's whole document fits without growing it.</summary>
    private const int MinBuffer = 4096;

    /// <summary>Starts the writer thread once for the process; later calls do nothing.</summary>
    public static void Start()
    {
        lock (Sync)
        {
            if (_thread is not null)
                return;
            _thread = new Thread(Run) { IsBackground = true, Name = "Save writer" };
            _thread.Start();
        }
        // A process that ends without the quit sequence still writes what was saved.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Drain(null);
    }

    /// <summary>Makes the file's buffers (room for <paramref name="bytes"/> twice over) ahead of its first background save.</summary>
    public static void Prepare(string path, int bytes)
    {
        Start();
        lock (Sync)
        {
            Slot slot = SlotOf(path);
            int size = Room(bytes);
            if (slot.Fill.Length < size)
                slot.Fill = new byte[size];
            if (slot.Out.Length < size)
                slot.Out = new byte[size];
        }
    }

    /// <summary>
    /// Hands a snapshot of <paramref name="path"/> to the writer (copied; the caller keeps its buffer) and returns its
    /// number for <see cref="IsWritten"/>. <paramref name="failed"/> hears of a failed write on the game's thread.
    /// </summary>
    public static long Put(string path, ReadOnlySpan<byte> bytes, Action<Exception>? failed)
    {
        if (_thread is null)
            Start();
        lock (Sync)
        {
            Slot slot = SlotOf(path);
            if (slot.Fill.Length < bytes.Length)
                slot.Fill = new byte[Room(bytes.Length)];
            bytes.CopyTo(slot.Fill);
            slot.FillLength = bytes.Length;
            slot.FillFailed = failed;
            slot.FillVersion = ++slot.Queued;
            slot.FillPut = ++_puts;
            if (!slot.InQueue)
            {
                slot.InQueue = true;
                Work.Enqueue(slot);
            }
            Monitor.PulseAll(Sync);
            return slot.FillVersion;
        }
    }

    /// <summary>
    /// Whether the snapshot <paramref name="version"/> of <paramref name="path"/> (or a later one) is on disk, with the
    /// file's length and write time as the writer saw them right after. False while it waits or is being written, and
    /// after it failed until a later snapshot is written.
    /// </summary>
    public static bool IsWritten(string path, long version, out long length, out DateTime writeTimeUtc)
    {
        lock (Sync)
        {
            if (Slots.TryGetValue(path, out Slot? slot) && slot.Written >= version)
            {
                length = slot.WrittenLength;
                writeTimeUtc = slot.WrittenTimeUtc;
                return true;
            }
        }
        length = 0;
        writeTimeUtc = default;
        return false;
    }

    /// <summary>
    /// Waits until nothing of <paramref name="path"/> (null: of any file) waits or is being written. Called from the
    /// writer itself (a fault hook that saves) it returns at once.
    /// </summary>
    public static void Drain(string? path)
    {
        if (ReferenceEquals(Thread.CurrentThread, _thread))
            return;
        lock (Sync)
        {
            while (Busy(path))
                Monitor.Wait(Sync);
        }
    }

    /// <summary>
    /// Once a frame, on the game's thread. In the window: tells the owners of the writes that failed so far. Under a
    /// lockstep host: waits for the snapshots handed over in earlier frames (the writer is usually done with them)
    /// and tells of those that failed, so a failure is heard at a frame the run decides, not when the disk answered.
    /// </summary>
    public static void ReportFrameFailures()
    {
        if (!BackgroundWork.IsLockstep)
        {
            ReportFailures();
            return;
        }
        long upTo = _earlierFramesPuts;
        lock (Sync)
        {
            _earlierFramesPuts = _puts;
            while (BusyUpTo(upTo))
                Monitor.Wait(Sync);
        }
        ReportFailures(upTo);
    }

    /// <summary>Tells the owners of failed writes (of snapshots numbered up to <paramref name="upTo"/>), on the calling thread (the game's); cheap when nothing failed.</summary>
    public static void ReportFailures(long upTo = long.MaxValue)
    {
        if (Volatile.Read(ref _failureCount) == 0)
            return;
        lock (Sync)
        {
            // No lambda here: a captured parameter would cost every call its closure, failures or not.
            int kept = 0;
            for (int i = 0; i < Failures.Count; i++)
            {
                if (Failures[i].Put <= upTo)
                    Reporting.Add(Failures[i]);
                else
                    Failures[kept++] = Failures[i];
            }
            Failures.RemoveRange(kept, Failures.Count - kept);
            Volatile.Write(ref _failureCount, Failures.Count);
        }
        try
        {
            for (int i = 0; i < Reporting.Count; i++)
            {
                Failure failure = Reporting[i];
                if (failure.Report is { } report)
                {
                    try
                    {
                        report(failure.Error);
                    }
                    catch (Exception e)
                    {
                        Log.Exception("SaveFiles: the failure handler of a background save threw.", e);
                    }
                }
                else
                {
                    Log.Warning("SaveFiles: could not write '" + SaveFiles.RelativeName(failure.Path) + "': " + failure.Error.Message);
                }
            }
        }
        finally
        {
            Reporting.Clear();
        }
    }

    /// <summary>After a drain: forgets every file's buffers and numbers (between hosts).</summary>
    public static void Forget()
    {
        lock (Sync)
        {
            foreach (Slot slot in Slots.Values)
            {
                if (slot.InQueue || slot.Writing)
                    return; // something was saved again meanwhile: keep it all
            }
            Slots.Clear();
            Failures.Clear();
            Volatile.Write(ref _failureCount, 0);
        }
    }

    private static bool BusyUpTo(long put)
    {
        if (_writing > 0 && _writingPut <= put)
            return true;
        foreach (Slot slot in Work)
        {
            if (slot.FillPut <= put)
                return true;
        }
        return false;
    }

    private static bool Busy(string? path)
    {
        if (path is not null)
            return Slots.TryGetValue(path, out Slot? slot) && (slot.InQueue || slot.Writing);
        return Work.Count > 0 || _writing > 0;
    }

    private static int _writing;

    private static Slot SlotOf(string path)
    {
        if (!Slots.TryGetValue(path, out Slot? slot))
        {
            slot = new Slot(path);
            Slots[path] = slot;
        }
        return slot;
    }

    private static int Room(int bytes) => Math.Max(MinBuffer, bytes <= int.MaxValue / 2 ? bytes * 2 : bytes);

    private static void Run()
    {
        while (true)
        {
            Slot slot;
            int length;
            long version, put;
            Action<Exception>? failed;
            lock (Sync)
            {
                while (Work.Count == 0)
                    Monitor.Wait(Sync);
                slot = Work.Dequeue();
                slot.InQueue = false;
                (slot.Fill, slot.Out) = (slot.Out, slot.Fill);
                length = slot.FillLength;
                version = slot.FillVersion;
                failed = slot.FillFailed;
                slot.FillFailed = null;
                slot.Writing = true;
                put = slot.FillPut;
                _writingPut = put;
                _writing++;
            }

            Exception? error = null;
            long writtenLength = 0;
            DateTime writtenTime = default;
            try
            {
                StoredFile.Write(slot.Path, slot.Out.AsSpan(0, length));
                var info = new FileInfo(slot.Path);
                writtenLength = info.Length;
                writtenTime = info.LastWriteTimeUtc;
            }
            catch (Exception e)
            {
                // Whatever went wrong (a full disk, no permission, a fault the tests inject), the writer carries on.
                error = e;
            }

            lock (Sync)
            {
                slot.Writing = false;
                _writing--;
                if (error is null)
                {
                    slot.Written = version;
                    slot.WrittenLength = writtenLength;
                    slot.WrittenTimeUtc = writtenTime;
                }
                else
                {
                    Failures.Add(new Failure(slot.Path, error, failed, put));
                    Volatile.Write(ref _failureCount, Failures.Count);
                }
                Monitor.PulseAll(Sync);
            }
        }
    }

    private readonly record struct Failure(string Path, Exception Error, Action<Exception>? Report, long Put);

    /// <summary>One file's buffers and the numbers of its snapshots.</summary>
    private sealed class Slot(string path)
    {
        public string Path { get; } = path;

        /// <summary>The buffer the game fills (under the lock); the writer never touches it.</summary>
        public byte[] Fill = [];

        /// <summary>The buffer the writer writes from, outside the lock; the game never touches it.</summary>
        public byte[] Out = [];

        public int FillLength;
        public long FillVersion;
        public long FillPut;
        public Action<Exception>? FillFailed;
        public long Queued;
        public bool InQueue;
        public bool Writing;
        public long Written;
        public long WrittenLength;
        public DateTime WrittenTimeUtc;
    }
}
