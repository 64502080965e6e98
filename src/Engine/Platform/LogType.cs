namespace Korvath.Engine;

/// <summary>Kind of a log line as seen by <see cref="Application.logMessageReceived"/> listeners.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
