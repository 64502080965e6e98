using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Korvath.Engine.Bench.Boot;

/// <summary>
/// The least a window costs: the process run with <c>--bare-window</c> opens a Raylib window as the game does (same
/// size and flags), presents one cleared frame, closes it and prints when each happened, measured like the game's
/// boot line from the first line of <see cref="Program.Main"/>.
/// </summary>
internal static class BareWindow
{
    public const string Argument = "--bare-window";
    public const string Prefix = "bare window:";

    public static int Run(Stopwatch sinceStart)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(540, 960, "Korvath");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("bare window: no window could be opened (is a display available?)");
            return 2;
        }
        double ready = sinceStart.Elapsed.TotalMilliseconds;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
        double presented = sinceStart.Elapsed.TotalMilliseconds;
        Raylib.CloseWindow();
        double closed = sinceStart.Elapsed.TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Prefix} open {ready:0} ms, first frame presented {presented:0} ms, closed {closed:0} ms after start"));
        return 0;
    }
}
