/*
 * Wraps messages in colour markup and passes them to the engine's log at the matching level,
 * keeping no state, so calls need no set order. General messages get their tag from Tagged, while
 * LogEvent picks a colour and tag per service itself. Engine calls use the full name because a
 * bare Log here would bind to this class's own method.
 */
using Korvath.Engine;

namespace OlvoStudio.Utilities;

/// <summary>The framework's logger: engine log lines with the maker's coloured tag, and tagged analytics event lines.</summary>
public static class OLogger
{
    public const string Prefix = "[OLVO]";
    public const string GaEventPrefix = "[GA_EVENT]";
    public const string FbEventPrefix = "[FB_EVENT]";
    public const string AdjustEventPrefix = "[ADJUST_EVENT]";
    public const string SlEventPrefix = "[SL_EVENT]";

    public static void Log(object? message) => Korvath.Engine.Log.Info(Tagged("orange", message));

    public static void Log(object? message, GameObject context) => Korvath.Engine.Log.Info(Tagged("orange", message), context);

    public static void LogWarning(object? message) => Korvath.Engine.Log.Warning(Tagged("orange", message));

    public static void LogError(object? message) => Korvath.Engine.Log.Error(Tagged("red", message));

    /// <summary>
    /// Passed on as is, so these entries carry no Prefix to filter by.
    /// </summary>
    public static void LogException(Exception exception) => Korvath.Engine.Log.Exception(exception);

    /// <summary>An analytics event line tagged for its service; no type logs nothing, an unknown one logs an error.</summary>
    public static void LogEvent(object? message, EventLogType? eventType)
    {
        // Must come before the switch, since reading Value on null throws.
        if (eventType is null)
            return;
        (string color, string tag) = eventType.Value switch
        {
            EventLogType.GameAnalytics => ("orange", GaEventPrefix),
            EventLogType.Adjust => ("red", AdjustEventPrefix),
            EventLogType.Firebase => ("yellow", FbEventPrefix),
            EventLogType.SmartLook => ("pink", SlEventPrefix),
            _ => ("", ""),
        };
        // The empty tag from the default arm marks an unmatched type; its message is dropped.
        // Firebase with "x" gives a yellow bold [FB_EVENT], then a white x.
        if (tag.Length == 0)
        {
            Korvath.Engine.Log.Error("un valid event type");
            return;
        }
        Korvath.Engine.Log.Info("<color=" + color + "><b>" + tag + "</b></color> <color=white>" + message + "</color>");
    }

    /// <summary>
    /// A null message concatenates as empty text, leaving just the tag and a space.
    /// </summary>
    private static string Tagged(string color, object? message) => "<color=" + color + "><b>" + Prefix + "</b></color> " + message;
}
