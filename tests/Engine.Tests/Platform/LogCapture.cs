/*
 * Registers itself as a log sink while it lives and keeps the lines it receives. The lock lets
 * threads log while a test reads, and Entries returns a copy, so callers can loop over it without
 * holding the lock.
 */
namespace Korvath.Engine.Tests.Platform;

/// <summary>Collects log lines for the duration of a test.</summary>
internal sealed class LogCapture : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly List<LogEntry> _entries = new();

    public LogCapture() => Log.AddSink(this);

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
                return _entries.ToArray();
        }
    }

    public int Count(LogLevel level)
    {
        int n = 0;
        foreach (LogEntry e in Entries)
            n += e.Level == level ? 1 : 0;
        return n;
    }

    public void Write(in LogEntry entry)
    {
        lock (_gate)
            _entries.Add(entry);
    }

    public void Dispose() => Log.RemoveSink(this);
}
