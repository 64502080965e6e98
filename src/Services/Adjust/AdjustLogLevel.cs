namespace Korvath.Services.Adjust;

/// <summary>How much the attribution client writes to the engine log; the stand-in writes nothing below Suppress either way.</summary>
public enum AdjustLogLevel
{
    Verbose,
    Debug,
    Info,
    Warn,
    Error,
    Assert,
    Suppress,
}
