using System.Diagnostics;

namespace Korvath.Engine.Bench;

/// <summary>Collects per-frame step times and allocations of a headless run and prints the summary.</summary>
public sealed class FrameStats
{
    private readonly List<double> _ms = [];
    private long _bytes;
    private int _gen0Start;
    private int _gen0End = -1;
    private long _peakWorkingSet;

    public void Begin() => _gen0Start = GC.CollectionCount(0);

    /// <summary>Ends the count of collections (else it runs until read).</summary>
    public void End() => _gen0End = GC.CollectionCount(0);

    /// <summary>Times <paramref name="frame"/> once and records its duration and allocated bytes.</summary>
    public void Measure(Action frame)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        frame();
        long t1 = Stopwatch.GetTimestamp();
        _bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        _ms.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
        if (_ms.Count % 60 == 0)
            _peakWorkingSet = Math.Max(_peakWorkingSet, Environment.WorkingSet);
    }

    public double Median => Percentile(0.5);

    public double Mean => _ms.Count == 0 ? 0 : _ms.Average();

    public double P99 => Percentile(0.99);

    public double BytesPerFrame => _ms.Count == 0 ? 0 : (double)_bytes / _ms.Count;

    public int Gen0 => (_gen0End >= 0 ? _gen0End : GC.CollectionCount(0)) - _gen0Start;

    private double Percentile(double p)
    {
        if (_ms.Count == 0)
            return 0;
        var sorted = _ms.OrderBy(x => x).ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Floor(p * sorted.Length))];
    }

    public void Print(string label)
    {
        _peakWorkingSet = Math.Max(_peakWorkingSet, Environment.WorkingSet);
        Console.WriteLine(
            $"{label}: frames={_ms.Count} median={Median:F3} ms mean={Mean:F3} ms p99={P99:F3} ms " +
            $"alloc={BytesPerFrame:F1} B/frame gen0={Gen0} peakWorkingSet={_peakWorkingSet / (1024.0 * 1024.0):F1} MiB");
    }
}
