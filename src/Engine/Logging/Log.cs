using System.Text.RegularExpressions;

namespace Korvath.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}

/// <summary>One line of the engine log, as handed to every sink.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, object? Context, Exception? Exception, int Frame);

/// <summary>Receives log lines. Sinks are called on the thread that logged, under the log's lock.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The engine's log: every subsystem writes through it, sinks decide where lines go (console, file,
/// test collector). Messages start with their subsystem; costly messages are built only when
/// <see cref="IsEnabled"/> says they will be written.
/// </summary>
public static partial class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [];
    private static volatile bool _enabled = true;

    /// <summary>
    /// The log's switch: while it is off every line is dropped before any sink or listener sees it, whatever its
    /// level. On again with each new host.
    /// </summary>
    public static bool Enabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    /// <summary>Lines below this level are dropped before any sink sees them.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Raised for every written line (Application.logMessageReceived listens here).</summary>
    public static event Action<LogEntry>? MessageLogged;

    public static bool IsEnabled(LogLevel level) => _enabled && level >= MinimumLevel;

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            if (Array.IndexOf(_sinks, sink) >= 0)
                return;
            _sinks = [.. _sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
            _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
    }

    public static void Debug(string message, object? context = null) => Write(LogLevel.Debug, message, context, null);
    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context, null);
    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context, null);
    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context, null);

    public static void Exception(Exception exception, object? context = null) =>
        Write(LogLevel.Error, exception.GetType().Name + ": " + exception.Message, context, exception);

    public static void Exception(string message, Exception exception, object? context = null) =>
        Write(LogLevel.Error, message + " " + exception.GetType().Name + ": " + exception.Message, context, exception);

    public static void Write(LogLevel level, string message, object? context, Exception? exception)
    {
        if (!_enabled || level < MinimumLevel)
            return;
        var entry = new LogEntry(level, message, context, exception, Time.frameCountUnsafe);
        ILogSink[] sinks;
        lock (Gate)
            sinks = _sinks;
        for (int i = 0; i < sinks.Length; i++)
        {
            try
            {
                sinks[i].Write(entry);
            }
            catch (IOException)
            {
                // A sink that cannot write (full disk, closed console) must never take the game down.
            }
        }
        MessageLogged?.Invoke(entry);
    }

    /// <summary>Removes rich-text tags (&lt;b&gt;, &lt;color=...&gt;) for plain sinks.</summary>
    public static string StripRichText(string text) =>
        text.IndexOf('<', StringComparison.Ordinal) < 0 ? text : RichTag().Replace(text, string.Empty);

    [GeneratedRegex(@"</?(b|i|u|s|color|size|sprite|material|mark|alpha|sup|sub)(=[^>]*)?( [^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex RichTag();

    internal static void ResetForHost()
    {
        MessageLogged = null;
        MinimumLevel = LogLevel.Info;
        _enabled = true;
    }
}
