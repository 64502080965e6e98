namespace Korvath.Engine.Desktop;

/// <summary>
/// Frame times of a run (milliseconds of work per window frame) for the stats overlay and the median printed at the
/// end of a screenshot run. Keeps every sample in a preallocated buffer; once full it keeps the latest ones.
/// </summary>
public sealed class FrameStats
{
    private readonly double[] _samples;
    private readonly double[] _scratch;
    private int _count;
    private int _next;

    public FrameStats(int capacity = 4096)
    {
        _samples = new double[capacity];
        _scratch = new double[capacity];
    }

    public int Count => _count;

    /// <summary>The latest sample, 0 before the first.</summary>
    public double LastMs { get; private set; }

    /// <summary>Draw calls issued in the latest frame.</summary>
    public int DrawCalls { get; set; }

    public void Add(double ms)
    {
        LastMs = ms;
        _samples[_next] = ms;
        _next = (_next + 1) % _samples.Length;
        if (_count < _samples.Length)
            _count++;
    }

    /// <summary>Median of the kept samples (mean of the middle two for an even count); 0 when empty.</summary>
    public double MedianMs()
    {
        if (_count == 0)
            return 0;
        Array.Copy(_samples, _scratch, _count);
        Array.Sort(_scratch, 0, _count);
        int mid = _count / 2;
        return _count % 2 == 1 ? _scratch[mid] : (_scratch[mid - 1] + _scratch[mid]) * 0.5;
    }
}
