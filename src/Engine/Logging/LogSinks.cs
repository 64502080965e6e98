using System.Collections.Concurrent;
using System.Text;

namespace Korvath.Engine;

/// <summary>Writes plain lines (rich text stripped) to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var line = LogFormat.Plain(entry);
        // This sink is the log's way to the terminal; code that wants to be heard logs instead.
#pragma warning disable RS0030
        Console.Error.WriteLine(line);
#pragma warning restore RS0030
    }
}

/// <summary>
/// Appends plain lines to a file from a background thread, so the game never blocks on disk.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly BlockingCollection<string> _lines = new(new ConcurrentQueue<string>(), 4096);
    private readonly Thread _writer;

    public FileLogSink(string path)
    {
        Path = path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "log-writer" };
        _writer.Start();
    }

    public string Path { get; }

    public void Write(in LogEntry entry)
    {
        // Drop rather than block when the writer falls behind.
        _lines.TryAdd(LogFormat.Plain(entry));
    }

    private void WriteLoop()
    {
        try
        {
            using var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            using var writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = false };
            foreach (var line in _lines.GetConsumingEnumerable())
            {
                writer.WriteLine(line);
                if (_lines.Count == 0)
                    writer.Flush();
            }
        }
        catch (IOException)
        {
            // The log file is a convenience; losing it must not affect the game.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    public void Dispose()
    {
        _lines.CompleteAdding();
        _writer.Join(TimeSpan.FromSeconds(2));
    }
}

/// <summary>
/// Keeps every line in memory for tests; an error line that no test declared as expected makes
/// <see cref="AssertNoUnexpectedErrors"/> throw.
/// </summary>
public sealed class LogCollector : ILogSink
{
    private readonly object _gate = new();
    private readonly List<LogEntry> _entries = [];
    private readonly List<string> _expected = [];

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    public void Write(in LogEntry entry)
    {
        lock (_gate)
            _entries.Add(entry);
    }

    /// <summary>Declares that error lines containing <paramref name="fragment"/> are part of the test.</summary>
    public void ExpectError(string fragment)
    {
        lock (_gate)
            _expected.Add(fragment);
    }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        lock (_gate)
        {
            foreach (var e in _entries)
                if ((level is null || e.Level == level) && e.Message.Contains(fragment, StringComparison.Ordinal))
                    return true;
        }
        return false;
    }

    public int Count(string fragment, LogLevel? level = null)
    {
        int n = 0;
        lock (_gate)
        {
            foreach (var e in _entries)
                if ((level is null || e.Level == level) && e.Message.Contains(fragment, StringComparison.Ordinal))
                    n++;
        }
        return n;
    }

    public IReadOnlyList<LogEntry> UnexpectedErrors()
    {
        var result = new List<LogEntry>();
        lock (_gate)
        {
            foreach (var e in _entries)
            {
                if (e.Level != LogLevel.Error)
                    continue;
                bool expected = false;
                foreach (var f in _expected)
                    if (e.Message.Contains(f, StringComparison.Ordinal))
                    {
                        expected = true;
                        break;
                    }
                if (!expected)
                    result.Add(e);
            }
        }
        return result;
    }

    public void AssertNoUnexpectedErrors()
    {
        var errors = UnexpectedErrors();
        if (errors.Count == 0)
            return;
        var sb = new StringBuilder("Unexpected error log lines:");
        foreach (var e in errors)
            sb.Append('\n').Append(LogFormat.Plain(e));
        throw new InvalidOperationException(sb.ToString());
    }

    public void Clear()
    {
        lock (_gate)
        {
            _entries.Clear();
            _expected.Clear();
        }
    }
}

internal static class LogFormat
{
    public static string Plain(in LogEntry entry)
    {
        var level = entry.Level switch
        {
            LogLevel.Debug => "DBG",
            LogLevel.Info => "INF",
            LogLevel.Warning => "WRN",
            _ => "ERR",
        };
        var text = $"[{level}] {Log.StripRichText(entry.Message)}";
        if (entry.Exception is not null)
            text += Environment.NewLine + entry.Exception;
        return text;
    }
}
