using System.Diagnostics;

namespace Korvath.Bench;

/// <summary>Per-frame step times and allocations of a headless run, with the summary against the engine's budgets.</summary>
public sealed class FrameStats
{
    /// <summary>The engine's frame budgets, milliseconds.</summary>
    public const double MeanBudgetMs = 2.0;
    public const double P99BudgetMs = 4.0;

    private readonly List<double> _ms = [];
    private readonly List<int> _frames = [];
    private long _bytes;
    private int _gen0Start;

    public void Begin() => _gen0Start = GC.CollectionCount(0);

    public void Measure(Action frame)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        frame();
        long t1 = Stopwatch.GetTimestamp();
        _bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        _ms.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
        _frames.Add(Korvath.Engine.Time.frameCount);
    }

    /// <summary>Mean step time of the frames whose number is <paramref name="remainder"/> modulo 5 (the range checks' phase).</summary>
    public double MeanWhere(int remainder)
    {
        double sum = 0;
        int n = 0;
        for (int i = 0; i < _ms.Count; i++)
            if (_frames[i] % 5 == remainder)
            {
                sum += _ms[i];
                n++;
            }
        return n == 0 ? 0 : sum / n;
    }

    /// <summary>Where the slowest 1% of the frames fell: "index:ms" in the order they ran (warm-up spikes sit at the start).</summary>
    public string SlowestPercent()
    {
        int n = Math.Max(1, _ms.Count / 100);
        var slowest = Enumerable.Range(0, _ms.Count).OrderByDescending(i => _ms[i]).Take(n).Order();
        return string.Join(" ", slowest.Select(i => $"{i}:{_ms[i]:F1}"));
    }

    public double Mean => _ms.Count == 0 ? 0 : _ms.Average();

    public double Median => Percentile(0.5);

    public double P99 => Percentile(0.99);

    public double Max => _ms.Count == 0 ? 0 : _ms.Max();

    public double BytesPerFrame => _ms.Count == 0 ? 0 : (double)_bytes / _ms.Count;

    public int Gen0 => GC.CollectionCount(0) - _gen0Start;

    private double Percentile(double p)
    {
        if (_ms.Count == 0)
            return 0;
        double[] sorted = [.. _ms.OrderBy(x => x)];
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Floor(p * sorted.Length))];
    }

    public void Print(string label)
    {
        string Verdict(double value, double budget) => value <= budget ? "within" : "OVER";
        Console.WriteLine(
            $"{label}: frames={_ms.Count} median={Median:F3} ms mean={Mean:F3} ms ({Verdict(Mean, MeanBudgetMs)} {MeanBudgetMs} ms) " +
            $"p99={P99:F3} ms ({Verdict(P99, P99BudgetMs)} {P99BudgetMs} ms) max={Max:F3} ms alloc={BytesPerFrame:F1} B/frame ({_bytes} B in all) gen0={Gen0}");
    }
}
