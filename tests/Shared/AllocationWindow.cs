using System.Runtime;
using System.Runtime.CompilerServices;
using System.Text;
using Korvath.Engine;

namespace Korvath.Testing;

/// <summary>
/// Measures what the test's own thread allocates over a window of frames (or calls), and only that. The engine's
/// frame runs on the thread that steps the host, so the thread's own counter sees the game's cost; the other threads
/// of the process (the test runner's, the save writer's, the runtime's compiler and pool workers) never count.
/// <para>
/// Before each window the runtime is settled: a full blocking collection, its finalizers and a second collection.
/// Whatever the runtime holds only weakly (type caches, pooled arrays it trims after a collection) is dropped then,
/// so the window shows what a frame after a collection costs the game, and no collection of the warm-up's garbage
/// falls inside it. A repeatable window in which a collection still happened (another thread's garbage, under load)
/// does not count and is measured again, up to <see cref="Attempts"/> times: what a collection drops is made again
/// on the game's thread at some later frame, which is the runtime's work, not the frame's. A real allocation shows
/// in every window. The report also tells how many methods the compiler made on this thread inside the window.
/// </para>
/// </summary>
internal static class AllocationWindow
{
    /// <summary>Windows tried before the measurement is given up as disturbed every time.</summary>
    public const int Attempts = 4;

    /// <summary>
    /// Bytes this thread allocates over <paramref name="frames"/> steady frames of <paramref name="host"/>
    /// (<paramref name="beforeFrame"/> gets the frame's index in the window); the report names the frames that allocated.
    /// </summary>
    public static Result Frames(EngineHost host, int frames, Action<int>? beforeFrame = null) =>
        Measure(FrameWindow(host, frames, beforeFrame, out Func<string> frameReport), frameReport);

    /// <summary>As <see cref="Frames"/>, for frames that happen once (a flight from its send to its last credit).</summary>
    public static Result FramesOnce(EngineHost host, int frames, Action<int>? beforeFrame = null) =>
        Once(FrameWindow(host, frames, beforeFrame, out Func<string> frameReport), frameReport);

    private static Action FrameWindow(EngineHost host, int frames, Action<int>? beforeFrame, out Func<string> report)
    {
        // Made before the window opens: the frames that allocated, as (index, bytes) pairs.
        var hits = new long[2 * 16];
        int count = 0;
        report = () =>
        {
            var sb = new StringBuilder();
            for (int i = 0; i < Math.Min(count, 16); i++)
                sb.Append(i == 0 ? " (frame " : ", frame ").Append(hits[2 * i]).Append(": ").Append(hits[2 * i + 1]).Append(" B");
            if (count > 16)
                sb.Append(", ").Append(count - 16).Append(" more frames");
            return count == 0 ? "" : sb.Append(')').ToString();
        };
        return () =>
        {
            count = 0;
            for (int i = 0; i < frames; i++)
            {
                beforeFrame?.Invoke(i);
                long at = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                long grown = GC.GetAllocatedBytesForCurrentThread() - at;
                if (grown != 0)
                {
                    if (count < 16)
                    {
                        hits[2 * count] = i;
                        hits[2 * count + 1] = grown;
                    }
                    count++;
                }
            }
        };
    }

    /// <summary>
    /// Bytes this thread allocates in <paramref name="window"/>, which must be repeatable (steady frames, a warm
    /// call): a disturbed window is run again.
    /// </summary>
    public static Result Measure(Action window, Func<string>? detail = null)
    {
        var report = new StringBuilder();
        for (int attempt = 1; ; attempt++)
        {
            Settle();
            Sample sample = Sample.Take(window);
            report.Append(attempt == 1 ? "" : "; then ").Append(sample).Append(detail?.Invoke());
            if (!sample.Disturbed || attempt == Attempts)
                return new Result(sample.Bytes, sample.Disturbed, report.ToString());
        }
    }

    /// <summary>
    /// Bytes this thread allocates in <paramref name="once"/>, something that can happen only once (a first save,
    /// the first lock of a fighter): the runtime is settled before it, and the result tells whether it was disturbed.
    /// </summary>
    public static Result Once(Action once, Func<string>? detail = null)
    {
        Settle();
        Sample sample = Sample.Take(once);
        return new Result(sample.Bytes, sample.Disturbed, sample + detail?.Invoke());
    }

    /// <summary>A full collection and its finalizers, so the runtime's own clean-up is over before a window opens.</summary>
    public static void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>What a window measured: the bytes, and each window's figure with what disturbed it.</summary>
    public readonly record struct Result(long Bytes, bool Disturbed, string Report)
    {
        public override string ToString() => Report;
    }

    private readonly record struct Sample(long Bytes, int Collections, long Compiled)
    {
        public bool Disturbed => Collections > 0;

        public static Sample Take(Action window)
        {
            // The window's own body is compiled now, not at its first call inside the window.
            RuntimeHelpers.PrepareDelegate(window);
            int collections = GC.CollectionCount(0);
            long compiled = JitInfo.GetCompiledMethodCount(currentThread: true);
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            return new Sample(bytes, GC.CollectionCount(0) - collections, JitInfo.GetCompiledMethodCount(currentThread: true) - compiled);
        }

        public override string ToString()
        {
            string s = Bytes + " B";
            if (Collections > 0)
                s += ", " + Collections + " collection(s) inside";
            if (Compiled > 0)
                s += ", " + Compiled + " method(s) compiled on this thread";
            return s;
        }
    }
}
