namespace Korvath.Services.Adjust;

/// <summary>Which attribution environment reports are meant for.</summary>
public enum AdjustEnvironment
{
    Sandbox,
    Production,
}
