using System.Globalization;

namespace Korvath.Engine.Desktop;

/// <summary>
/// What the desktop host is asked to do: window size, an optional data folder and the unattended
/// screenshot run used by CI (render a number of frames, save a PNG, exit). Parsed from the command line
/// by <see cref="TryParse"/>; <see cref="DesktopHost.Run"/> takes it as it is.
/// </summary>
public sealed class DesktopOptions
{
    /// <summary>Frames rendered before the screenshot when only <c>--screenshot</c> is given.</summary>
    public const int DefaultScreenshotFrames = 60;

    /// <summary>Window client width in pixels (portrait 540 by default).</summary>
    public int Width { get; init; } = 540;

    /// <summary>Window client height in pixels (portrait 960 by default).</summary>
    public int Height { get; init; } = 960;

    public string Title { get; init; } = "Korvath";

    /// <summary>Where to save the screenshot of the last frame; null for a normal interactive run.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Frames to render before exiting; 0 runs until the window closes.</summary>
    public int Frames { get; init; }

    /// <summary>Persistent data folder; null lets the engine pick (KORVATH_DATA_DIR or the user data folder).</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Set by <c>--help</c>: print <see cref="Usage"/> and exit.</summary>
    public bool ShowHelp { get; init; }

    /// <summary>Set by <c>--scene NAME</c>: start that scene on its own instead of the game's boot.</summary>
    public string? SceneName { get; init; }

    /// <summary>Set by <c>--scene</c> without a name: print the names of the scenes that can be started, and exit.</summary>
    public bool ListScenes { get; init; }

    public static string Usage =>
        "Usage: Korvath.App [options]\n" +
        "  --width N            window width in pixels (default 540)\n" +
        "  --height N           window height in pixels (default 960)\n" +
        "  --screenshot PATH    render some frames, save the last one as a PNG at PATH and exit\n" +
        "  --frames N           frames to render before exiting (default 60 with --screenshot)\n" +
        "  --data DIR           persistent data folder\n" +
        "  --scene [NAME]       start the scene NAME on its own; without a name, list the scenes\n" +
        "  --help               show this text\n";

    /// <summary>
    /// Reads <paramref name="args"/> (<c>--name value</c> or <c>--name=value</c>). On a bad argument the
    /// result is false, <paramref name="error"/> says why and <paramref name="options"/> holds the defaults.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string? error)
    {
        options = new DesktopOptions();
        error = null;
        int width = 540, height = 960, frames = -1;
        string? screenshot = null, data = null, scene = null;
        bool help = false, listScenes = false;

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? value = null;
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }

            switch (name)
            {
                case "--help" or "-h" or "-?":
                    help = true;
                    continue;
                case "--scene":
                    // The name is optional: "--scene" alone (or followed by another option) lists the scenes.
                    if (value is null && (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)))
                    {
                        listScenes = true;
                        continue;
                    }
                    value ??= args[++i];
                    if (string.IsNullOrWhiteSpace(value))
                        listScenes = true;
                    else
                        scene = value.Trim();
                    continue;
                case "--width" or "--height" or "--frames" or "--screenshot" or "--data":
                    break;
                default:
                    error = $"Unknown option '{arg}'.";
                    return false;
            }

            if (value is null)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"Option '{name}' needs a value.";
                    return false;
                }
                value = args[++i];
            }

            switch (name)
            {
                case "--width":
                    if (!TryPositive(value, 16, 16384, out width))
                    {
                        error = $"Width must be a whole number from 16 to 16384, not '{value}'.";
                        return false;
                    }
                    break;
                case "--height":
                    if (!TryPositive(value, 16, 16384, out height))
                    {
                        error = $"Height must be a whole number from 16 to 16384, not '{value}'.";
                        return false;
                    }
                    break;
                case "--frames":
                    if (!TryPositive(value, 1, int.MaxValue, out frames))
                    {
                        error = $"Frames must be a positive whole number, not '{value}'.";
                        return false;
                    }
                    break;
                case "--screenshot":
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        error = "The screenshot path is empty.";
                        return false;
                    }
                    screenshot = value;
                    break;
                case "--data":
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        error = "The data folder is empty.";
                        return false;
                    }
                    data = value;
                    break;
            }
        }

        if (frames < 0)
            frames = screenshot is null ? 0 : DefaultScreenshotFrames;
        options = new DesktopOptions
        {
            Width = width,
            Height = height,
            Frames = frames,
            ScreenshotPath = screenshot,
            DataDirectory = data,
            ShowHelp = help,
            SceneName = scene,
            ListScenes = listScenes,
        };
        return true;
    }

    private static bool TryPositive(string text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
}
