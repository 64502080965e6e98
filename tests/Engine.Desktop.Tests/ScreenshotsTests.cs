/*
 * Checks that a capture asked for through the engine's ScreenCapture reaches the Screenshots
 * object given in the host options, and where default captures are placed.
 */
using Korvath.Engine.Desktop;

namespace Korvath.Engine.Desktop.Tests;

public sealed class ScreenshotsTests
{
    [Fact]
    public void Game_code_capture_reaches_the_window_capture_as_a_pending_request()
    {
        var screenshots = new Screenshots();
        using var host = EngineHost.Create(new EngineOptions { ScreenCapture = screenshots });

        ScreenCapture.CaptureScreenshot("level-3.png");

        // The bare file name is resolved under the data folder. No frame is stepped, so the
        // request stays pending and LastPath null.
        Assert.Equal(Path.Combine(host.DataDirectory, "screenshots", "level-3.png"), screenshots.PendingPath);
        Assert.Null(screenshots.LastPath);
    }

    [Fact]
    public void The_default_path_lies_under_the_data_folders_screenshots_as_a_png()
    {
        string path = Screenshots.DefaultPath("/data");

        Assert.Equal(Path.Combine("/data", "screenshots"), Path.GetDirectoryName(path));
        Assert.EndsWith(".png", path, StringComparison.Ordinal);
    }
}
