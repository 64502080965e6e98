using Korvath.Engine;

namespace BrevantSDK.Core.Utilities;

/// <summary>Whether the SDK's ordinary log lines are written (<c>Debug</c>) or dropped (<c>Suppress</c>).</summary>
public enum BrevantLogLevel
{
    Debug = 0,
    Suppress = 1,
}

/// <summary>Severity of a line written by <see cref="BrevantLogger.LogAlways"/>.</summary>
public enum BrevantLogType
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>
/// The SDK's static logger: every SDK line goes through it to the engine log, prefixed with "[BrevantSDK]"
/// and an optional area tag. The level is read from the settings asset on every call, so a changed asset
/// takes effect at once; without an asset the SDK logs (the default level is Debug).
/// </summary>
public static class BrevantLogger
{
    public const string LogPrefix = "[BrevantSDK]";

    /// <summary>The settings asset's log level; Debug when no asset can be loaded.</summary>
    public static BrevantLogLevel Level => BrevantSettings.Instance?.logLevel ?? BrevantLogLevel.Debug;

    public static bool IsLoggingEnabled => Level == BrevantLogLevel.Debug;

    public static string AppendPrefix(string? tag) => tag is null ? LogPrefix : LogPrefix + "<" + tag + ">";

    public static void Log(object? message, string? tag = null)
    {
        if (IsLoggingEnabled)
            Korvath.Engine.Log.Info(Format(message, tag));
    }

    public static void LogWarning(object? message, string? tag = null)
    {
        if (IsLoggingEnabled)
            Korvath.Engine.Log.Warning(Format(message, tag));
    }

    public static void LogError(object? message, string? tag = null)
    {
        if (IsLoggingEnabled)
            Korvath.Engine.Log.Error(Format(message, tag));
    }

    /// <summary>An error line "Exception msg: ..." tagged with the prefix itself, then the exception object.</summary>
    public static void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (!IsLoggingEnabled)
            return;
        LogError("Exception msg: " + exception.Message, LogPrefix);
        Korvath.Engine.Log.Exception(exception);
    }

    /// <summary>Writes whatever the level; a type outside Info, Warning and Error writes nothing.</summary>
    public static void LogAlways(string? message, BrevantLogType type, string? tag = null)
    {
        string line = AppendPrefix(tag) + " " + message;
        switch (type)
        {
            case BrevantLogType.Info:
                Korvath.Engine.Log.Info(line);
                break;
            case BrevantLogType.Warning:
                Korvath.Engine.Log.Warning(line);
                break;
            case BrevantLogType.Error:
                Korvath.Engine.Log.Error(line);
                break;
        }
    }

    private static string Format(object? message, string? tag) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1}", AppendPrefix(tag), message);
}
