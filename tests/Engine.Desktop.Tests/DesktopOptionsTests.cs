/*
 * Checks how the desktop program's command line becomes a DesktopOptions. TryParse returns true
 * with the options, or false with a reason, and the tests cover defaults, both ways of writing a
 * value, refused input, help and scene choice. One test goes a step further and checks which data
 * folder DesktopHost picks when the engine settings name one too.
 */
using Korvath.Engine.Desktop;

namespace Korvath.Engine.Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void No_arguments_give_a_540_by_960_interactive_run()
    {
        Assert.True(DesktopOptions.TryParse([], out var o, out var error));
        Assert.Null(error);
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.Equal("Korvath", o.Title);
        Assert.Null(o.ScreenshotPath);
        // Zero frames belongs to a run without a frame limit given; typed as an argument,
        // "--frames 0" is refused.
        Assert.Equal(0, o.Frames);
        Assert.False(o.ShowHelp);
    }

    /// <summary>
    /// Values may follow as the next argument or after an equals sign. A screenshot without a frame
    /// count takes DefaultScreenshotFrames, and a frame count without a screenshot is accepted with
    /// a null path.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--screenshot", "/tmp/a.png", "--frames", "120" }, "/tmp/a.png", 120)]
    [InlineData(new[] { "--screenshot=/tmp/b.png", "--frames=5" }, "/tmp/b.png", 5)]
    [InlineData(new[] { "--screenshot", "shot.png" }, "shot.png", DesktopOptions.DefaultScreenshotFrames)]
    [InlineData(new[] { "--frames", "30" }, null, 30)]
    public void Screenshot_runs_read_path_and_frame_count(string[] args, string? path, int frames)
    {
        Assert.True(DesktopOptions.TryParse(args, out var o, out _));
        Assert.Equal(path, o.ScreenshotPath);
        Assert.Equal(frames, o.Frames);
    }

    [Theory]
    [InlineData("/tmp/from-args", "/tmp/from-engine", "/tmp/from-args")]
    [InlineData(null, "/tmp/from-engine", "/tmp/from-engine")]
    public void The_data_folder_is_the_command_lines_before_the_engine_settings(string? fromArgs, string fromEngine, string expected)
    {
        var options = new DesktopOptions { DataDirectory = fromArgs };

        // The command line wins when it names a folder; null there lets the engine's setting
        // through.
        Assert.Equal(expected, DesktopHost.DataFolder(options, new EngineOptions { DataDirectory = fromEngine }));
    }

    [Fact]
    public void Size_and_data_folder_are_read()
    {
        Assert.True(DesktopOptions.TryParse(["--width", "720", "--height=1280", "--data", "/tmp/k"], out var o, out _));
        Assert.Equal((720, 1280, "/tmp/k"), (o.Width, o.Height, o.DataDirectory));
    }

    /// <summary>
    /// Covers numbers out of range, text that is no number, missing or empty values and an unknown
    /// option. In "--screenshot --frames 3" the next option must not be swallowed as the
    /// screenshot's path.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "0" }, "Frames")]
    [InlineData(new[] { "--frames", "-3" }, "Frames")]
    [InlineData(new[] { "--frames", "ten" }, "Frames")]
    [InlineData(new[] { "--width", "8" }, "Width")]
    [InlineData(new[] { "--height", "99999" }, "Height")]
    [InlineData(new[] { "--screenshot" }, "needs a value")]
    [InlineData(new[] { "--screenshot", "--frames", "3" }, "needs a value")]
    [InlineData(new[] { "--fullscreen" }, "Unknown option")]
    [InlineData(new[] { "--screenshot=" }, "empty")]
    public void Bad_arguments_are_refused_with_a_reason(string[] args, string fragment)
    {
        Assert.False(DesktopOptions.TryParse(args, out var o, out var error));
        Assert.Contains(fragment, error);
        // The options are usable even after a refusal and hold the default width, so the rejected
        // 8 of "--width 8" does not leak into them.
        Assert.Equal(540, o.Width);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_is_recognised(string arg)
    {
        // Asking for help counts as a successful parse; the caller has to look at ShowHelp.
        Assert.True(DesktopOptions.TryParse([arg], out var o, out _));
        Assert.True(o.ShowHelp);
        Assert.Contains("--screenshot", DesktopOptions.Usage);
    }

    /// <summary>
    /// Unlike "--screenshot", a "--scene" without a value is no error: it asks for the list of
    /// scenes. That also holds for an empty value and when another option follows.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--scene", "IdleKit" }, "IdleKit", false)]
    [InlineData(new[] { "--scene=Runner", "--frames", "3" }, "Runner", false)]
    [InlineData(new[] { "--scene" }, null, true)]
    [InlineData(new[] { "--scene", "--frames", "3" }, null, true)]
    [InlineData(new[] { "--scene=" }, null, true)]
    [InlineData(new string[0], null, false)]
    public void A_scene_is_named_or_the_scenes_are_listed(string[] args, string? scene, bool list)
    {
        // The parse error is passed as the assertion's message, so a failing row shows the reason.
        Assert.True(DesktopOptions.TryParse(args, out var o, out string? error), error);
        Assert.Equal((scene, list), (o.SceneName, o.ListScenes));
    }
}
