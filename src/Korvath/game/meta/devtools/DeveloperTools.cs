using Korvath.Engine;

namespace _Game.Scripts.UI;

/// <summary>
/// Whether the developer tools (the debug panel and the full reset) are reachable: only when the app was
/// started with <see cref="Flag"/>. Players never meet them.
/// </summary>
public static class DeveloperTools
{
    public const string Flag = "--debug";

    [ProcessWide("set from the command line once per process, before the first host")]
    public static bool Enabled { get; set; }

    /// <summary>Takes the debug flag out of the command line (switching the tools on) and returns the rest.</summary>
    public static string[] TakeFlag(string[] args)
    {
        if (Array.IndexOf(args, Flag) < 0)
            return args;
        Enabled = true;
        return Array.FindAll(args, a => a != Flag);
    }
}
