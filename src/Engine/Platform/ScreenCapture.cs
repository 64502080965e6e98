namespace Korvath.Engine;

/// <summary>
/// Screenshots from game code. A request is handed to <see cref="Backend"/> and fulfilled at the end of the frame's
/// drawing (the desktop writes a PNG of exactly the presented frame); headless hosts log it and write nothing.
/// </summary>
public static class ScreenCapture
{
    /// <summary>Folder under the persistent data folder that relative file names go to.</summary>
    public const string FolderName = "screenshots";

    private static IScreenCapture _backend = HeadlessScreenCapture.Instance;

    /// <summary>Where requests go: headless by default, the window's capture on the desktop.</summary>
    public static IScreenCapture Backend
    {
        get => _backend;
        set => _backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Asks for a PNG of the current frame. A relative <paramref name="filename"/> lands under
    /// <c>&lt;data&gt;/screenshots/</c>; a rooted one is used as it is. An empty name is logged and ignored.
    /// </summary>
    public static void CaptureScreenshot(string filename)
    {
        if (string.IsNullOrWhiteSpace(filename))
        {
            Log.Error("Screenshot: no file name given; nothing is captured.");
            return;
        }
        _backend.Request(ResolvePath(filename));
    }

    /// <summary>The full path a file name is written to (see <see cref="CaptureScreenshot"/>).</summary>
    public static string ResolvePath(string filename) =>
        Path.IsPathRooted(filename) ? filename : Path.Combine(Application.persistentDataPath, FolderName, filename);

    internal static void ResetForHost() => _backend = HeadlessScreenCapture.Instance;
}
