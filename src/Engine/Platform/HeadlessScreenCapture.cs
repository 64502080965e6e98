namespace Korvath.Engine;

/// <summary>Headless screen capture: there is no frame to read, so a request is logged and no file is written.</summary>
public sealed class HeadlessScreenCapture : IScreenCapture
{
    public static readonly HeadlessScreenCapture Instance = new();

    public void Request(string path) => Log.Warning($"Screenshot: no window to capture; {path} is not written.");
}
