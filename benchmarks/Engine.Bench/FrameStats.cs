/*
 * Times a delegate once per frame and keeps each duration in a list, from which the median, mean
 * and percentiles are worked out when they are read. Begin sets the starting point for the
 * collection count, Measure then runs once per frame, and Print writes the summary. Around each
 * frame Measure also takes the difference of the runtime's GC and JIT counters, but it keeps those
 * only for the longest frame so far. Allocation figures cover the calling thread alone, so work a
 * frame hands to other threads is not in them.
 */
using System.Diagnostics;
using System.Runtime;

namespace Korvath.Engine.Bench;

/// <summary>
/// Collects per-frame step times and allocations of a headless run and prints the summary, with the longest frame
/// and what happened during it: collections of each generation, methods the JIT compiled (and its time), bytes
/// allocated (a table or buffer growing).
/// </summary>
public sealed class FrameStats
{
    private readonly List<double> _ms = [];
    private long _bytes;
    private int _gen0Start;
    /// <summary>
    /// A negative value means End has not been called, and Gen0 then reads the live counter
    /// instead.
    /// </summary>
    private int _gen0End = -1;
    private long _peakWorkingSet;
    private FrameCause _longest;

    /// <summary>What one frame did besides its own work.</summary>
    public readonly record struct FrameCause(int Index, double Ms, int Gen0, int Gen1, int Gen2, long Compiled, double JitMs, long CompiledHere, double JitHereMs, long Bytes, double PauseMs)
    {
        public override string ToString()
        {
            var parts = new List<string>();
            // The runtime's count for a generation includes collections of the higher ones, so a
            // single gen2 collection raises all three counts. Only the highest generation is
            // named, or the same collection would be listed up to three times.
            if (Gen2 > 0)
                parts.Add($"{Gen2} gen2 collection{(Gen2 == 1 ? "" : "s")}");
            else if (Gen1 > 0)
                parts.Add($"{Gen1} gen1 collection{(Gen1 == 1 ? "" : "s")}");
            else if (Gen0 > 0)
                parts.Add($"{Gen0} gen0 collection{(Gen0 == 1 ? "" : "s")}");
            // Smaller pauses are left out, as with one decimal they would show as about 0.0 ms.
            if (PauseMs > 0.05)
                parts.Add($"{PauseMs:F1} ms paused by the GC");
            if (Compiled > 0 || JitMs > 0.05)
                parts.Add($"{Compiled} method{(Compiled == 1 ? "" : "s")} compiled ({JitMs:F1} ms of JIT; {CompiledHere} of them, {JitHereMs:F1} ms, on the frame's own thread)");
            if (Bytes > 0)
                parts.Add($"{Bytes} B allocated");
            return parts.Count == 0 ? "no collection, no compile, no allocation" : string.Join(", ", parts);
        }
    }

    /// <summary>
    /// Without this call the start stays 0 and Gen0 counts from the start of the process, warm-up
    /// included.
    /// </summary>
    public void Begin() => _gen0Start = GC.CollectionCount(0);

    /// <summary>Ends the count of collections (else it runs until read).</summary>
    public void End() => _gen0End = GC.CollectionCount(0);

    /// <summary>Times <paramref name="frame"/> once and records its duration and allocated bytes.</summary>
    public void Measure(Action frame)
    {
        // The baselines are read before the clock starts and compared after it stops, so reading
        // them does not lengthen the measured time. The process-wide JIT counts include background
        // compilation, which is why the current thread's share is read separately.
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        long compiled = JitInfo.GetCompiledMethodCount();
        var jit = JitInfo.GetCompilationTime();
        long compiledHere = JitInfo.GetCompiledMethodCount(currentThread: true);
        var jitHere = JitInfo.GetCompilationTime(currentThread: true);
        var paused = GC.GetTotalPauseDuration();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        frame();
        long t1 = Stopwatch.GetTimestamp();
        // Read before the duration is added to the list, so that growth of the list itself is not
        // charged to the frame.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        _bytes += bytes;
        double ms = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
        _ms.Add(ms);
        // The default record has a time of 0, so the first frame with a measurable time is taken;
        // on a tie the earlier frame stays. The index counts measured frames from 0.
        if (ms > _longest.Ms)
            _longest = new FrameCause(_ms.Count - 1, ms, GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2,
                JitInfo.GetCompiledMethodCount() - compiled, (JitInfo.GetCompilationTime() - jit).TotalMilliseconds,
                JitInfo.GetCompiledMethodCount(currentThread: true) - compiledHere, (JitInfo.GetCompilationTime(currentThread: true) - jitHere).TotalMilliseconds, bytes,
                (GC.GetTotalPauseDuration() - paused).TotalMilliseconds);
        // Sampled only every 60th frame and outside the timed span; Print takes one more sample,
        // so a run of under 60 frames still has a figure.
        if (_ms.Count % 60 == 0)
            _peakWorkingSet = Math.Max(_peakWorkingSet, Environment.WorkingSet);
    }

    public double Median => Percentile(0.5);

    public double Mean => _ms.Count == 0 ? 0 : _ms.Average();

    public double P99 => Percentile(0.99);

    /// <summary>Frames longer than <paramref name="ms"/> milliseconds.</summary>
    public int Over(double ms) => _ms.Count(x => x > ms);

    /// <summary>The longest frame and what happened in it.</summary>
    public FrameCause Longest => _longest;

    public double BytesPerFrame => _ms.Count == 0 ? 0 : (double)_bytes / _ms.Count;

    public int Gen0 => (_gen0End >= 0 ? _gen0End : GC.CollectionCount(0)) - _gen0Start;

    private double Percentile(double p)
    {
        if (_ms.Count == 0)
            return 0;
        var sorted = _ms.OrderBy(x => x).ToArray();
        // Picks an existing sample without interpolating. With 10 frames the median is index 5,
        // the sixth shortest, and p99 is index 9, the longest. The Min keeps a p of 1 inside the
        // array.
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Floor(p * sorted.Length))];
    }

    public void Print(string label)
    {
        _peakWorkingSet = Math.Max(_peakWorkingSet, Environment.WorkingSet);
        Console.WriteLine(
            $"{label}: frames={_ms.Count} median={Median:F3} ms mean={Mean:F3} ms p99={P99:F3} ms max={_longest.Ms:F3} ms " +
            $"alloc={BytesPerFrame:F1} B/frame gen0={Gen0} peakWorkingSet={_peakWorkingSet / (1024.0 * 1024.0):F1} MiB");
        Console.WriteLine($"  longest frame: #{_longest.Index}, {_longest.Ms:F3} ms: {_longest}; frames over 8 ms: {Over(8)}");
    }
}
