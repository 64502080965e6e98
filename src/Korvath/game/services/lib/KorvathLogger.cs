using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The game's front to the engine log: every message carries the tag "[KORVATH]" in bold white.</summary>
public static class KorvathLogger
{
    public const string Tag = "[KORVATH]";
    private const string Format = "<color=white><b>{0}</b></color> {1}";

    public static void Log(object message) => Korvath.Engine.Log.Info(Compose(message));

    public static void LogWarning(object message) => Korvath.Engine.Log.Warning(Compose(message));

    public static void LogError(object message) => Korvath.Engine.Log.Error(Compose(message));

    /// <summary>Passes the exception to the engine log as it is.</summary>
    public static void LogException(Exception exception) => Korvath.Engine.Log.Exception(exception);

    private static string Compose(object message) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Format, Tag, message);
}
