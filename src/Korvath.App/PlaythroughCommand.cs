using System.Globalization;
using Korvath.Playthrough;
using Korvath.Engine;
using Korvath.Engine.Desktop;

namespace Korvath.App;

/// <summary>
/// The bot's entries on the command line: <c>--playthrough</c> plays the whole road headless as fast as the
/// machine allows and ends with its one-line result (exit code 0 at the escape, 1 stuck); <c>--autoplay</c>
/// opens the window and lets the bot play there. Both start on a fresh data folder unless <c>--data</c> names
/// one; <c>--seed N</c> picks the road's seed, <c>--trace</c> logs where the bot is every few seconds, and
/// <c>--checkpoints FILE</c> writes the game's state every 5 s of game time, one line each, to compare two runs.
/// </summary>
internal static class PlaythroughCommand
{
    public const string Usage =
        "  --playthrough        let the bot play the whole road headless, fast; ends with its result line\n" +
        "  --autoplay           let the bot play in the window\n" +
        "  --seed N             seed of the bot's road (default 1); with --playthrough, --frames N caps its frames\n" +
        "  --trace              log the bot's whereabouts every few seconds\n" +
        "  --checkpoints FILE   with --playthrough, write the game's state every 5 s of game time to FILE, a line each\n";

    public enum Mode
    {
        None,
        Headless,
        Window,
    }

    /// <summary>Takes the bot's options out of <paramref name="args"/>; the rest is for the desktop options.</summary>
    public static bool TryTake(string[] args, out Mode mode, out int seed, out bool trace, out string? checkpoints, out string[] rest, out string? error)
    {
        mode = Mode.None;
        seed = 1;
        trace = false;
        checkpoints = null;
        error = null;
        var left = new List<string>(args.Length);
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--playthrough":
                    mode = Mode.Headless;
                    break;
                case "--autoplay":
                    mode = Mode.Window;
                    break;
                case "--trace":
                    trace = true;
                    break;
                case "--checkpoints":
                    if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        error = "Option '--checkpoints' needs a file.";
                        rest = args;
                        return false;
                    }
                    checkpoints = args[++i];
                    break;
                case "--seed":
                    if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out seed))
                    {
                        error = "Option '--seed' needs a whole number.";
                        rest = args;
                        return false;
                    }
                    i++;
                    break;
                default:
                    if (arg.StartsWith("--seed=", StringComparison.Ordinal))
                    {
                        if (!int.TryParse(arg["--seed=".Length..], NumberStyles.Integer, CultureInfo.InvariantCulture, out seed))
                        {
                            error = "Option '--seed' needs a whole number.";
                            rest = args;
                            return false;
                        }
                        break;
                    }
                    left.Add(arg);
                    break;
            }
        }
        rest = [.. left];
        return true;
    }

    /// <summary>The data folder to play on: the one asked for, else a fresh one (a first start, with the tutorial).</summary>
    public static string DataFolder(DesktopOptions options) =>
        options.DataDirectory ?? Path.Combine(Path.GetTempPath(), "korvath-playthrough-" + Guid.NewGuid().ToString("N"));

    /// <summary>Plays headless and prints the result line; 0 when the escape was reached.</summary>
    public static int RunHeadless(DesktopOptions options, int seed, bool trace, string? checkpoints)
    {
        string data = DataFolder(options);
        var console = new ConsoleLines(trace);
        Log.AddSink(console);
        PlaythroughResult result;
        try
        {
            var run = new PlaythroughOptions { DataDirectory = data, Seed = seed, Trace = trace };
            // --frames caps the road's frames (all starts together).
            if (options.Frames > 0)
                run = new PlaythroughOptions { DataDirectory = data, Seed = seed, Trace = trace, MaxFrames = options.Frames };
            result = PlaythroughRun.Run(run);
        }
        finally
        {
            Log.RemoveSink(console);
        }
        foreach (PlaythroughRestart restart in result.Restarts)
            Console.Out.WriteLine("Playthrough: restart " + restart.Kind + " at frame " + restart.Frame + " during '" + restart.Step + "' (" + restart.Saw + ")" + (restart.Fault is { } fault ? ": " + fault : ": came back"));
        if (checkpoints is not null)
        {
            PlaythroughCheckpoints.Write(checkpoints, result.Checkpoints);
            Console.Out.WriteLine("Playthrough: " + result.Checkpoints.Count + " checkpoints written to " + Path.GetFullPath(checkpoints));
        }
        foreach ((string board, long score) in result.BoardScores)
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Playthrough: the player's score on '{board}' is {score}"));
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Playthrough: tutorial {(result.TutorialCompleted ? "completed" : "not completed")}; {result.WallSeconds:0.0} s of wall time; data folder {data}"));
        // Where a failed road went, when the trace was not on the terminal already.
        if (!result.Reached && !trace)
        {
            foreach (string moment in result.LastMoments)
                Console.Out.WriteLine(moment);
        }
        Console.Out.WriteLine(result.Summary);
        return result.Reached ? 0 : 1;
    }

    /// <summary>The bot's own lines (and, with the trace, its whereabouts) on the terminal; the game's log stays quiet.</summary>
    private sealed class ConsoleLines(bool trace) : ILogSink
    {
        public void Write(in LogEntry entry)
        {
            if (!entry.Message.StartsWith("Playthrough:", StringComparison.Ordinal))
                return;
            if (!trace && entry.Message.Contains(" s at <", StringComparison.Ordinal))
                return;
            Console.Out.WriteLine(entry.Message);
        }
    }
}
