/*
 * Checks how a screenshot request travels from the static ScreenCapture call to the backend that
 * EngineHost.Create installs. A recording backend handed in through EngineOptions keeps the paths
 * it receives, so the path rules can be asserted without taking a picture. The backend is static
 * state tied to the host, so a test creates its host before it captures anything and disposes it
 * at the end.
 */
namespace Korvath.Engine.Tests.Platform;

public sealed class ScreenCaptureTests
{
    private sealed class RecordingCapture : IScreenCapture
    {
        public readonly List<string> Requests = [];

        public void Request(string path) => Requests.Add(path);
    }

    [Fact]
    public void A_relative_name_reaches_the_backend_under_the_data_folders_screenshots()
    {
        var capture = new RecordingCapture();
        using var host = EngineHost.Create(new EngineOptions { ScreenCapture = capture });

        ScreenCapture.CaptureScreenshot("shop.png");

        Assert.Equal([Path.Combine(host.DataDirectory, "screenshots", "shop.png")], capture.Requests);
    }

    [Fact]
    public void A_rooted_path_reaches_the_backend_unchanged()
    {
        var capture = new RecordingCapture();
        using var host = EngineHost.Create(new EngineOptions { ScreenCapture = capture });
        // Built from the temp folder, so the path is rooted on whichever platform runs the test.
        string rooted = Path.Combine(Path.GetTempPath(), "korvath-shot.png");

        ScreenCapture.CaptureScreenshot(rooted);

        Assert.Equal([rooted], capture.Requests);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void An_empty_name_is_logged_and_never_reaches_the_backend(string name)
    {
        var capture = new RecordingCapture();
        using var host = EngineHost.Create(new EngineOptions { ScreenCapture = capture });
        // Registered before the call, which logs this message and returns instead of throwing.
        host.Log.ExpectError("Screenshot: no file name");

        ScreenCapture.CaptureScreenshot(name);

        Assert.Empty(capture.Requests);
    }

    [Fact]
    public void Headless_capture_logs_the_request_and_writes_no_file()
    {
        using var host = EngineHost.Create();

        ScreenCapture.CaptureScreenshot("headless.png");
        host.Step();

        Assert.True(host.Log.Contains("headless.png", LogLevel.Warning));
        Assert.False(File.Exists(Path.Combine(host.DataDirectory, "screenshots", "headless.png")));
    }

    [Fact]
    public void Disposing_the_host_puts_the_headless_capture_back()
    {
        var capture = new RecordingCapture();
        // The using block ends right after this assertion, so the check below sees the backend as
        // it is once the host is disposed.
        using (EngineHost.Create(new EngineOptions { ScreenCapture = capture }))
            Assert.Same(capture, ScreenCapture.Backend);

        Assert.Same(HeadlessScreenCapture.Instance, ScreenCapture.Backend);
    }
}
