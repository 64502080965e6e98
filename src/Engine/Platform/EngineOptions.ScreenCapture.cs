namespace Korvath.Engine;

public sealed partial class EngineOptions
{
    /// <summary>Fulfils <see cref="Korvath.Engine.ScreenCapture.CaptureScreenshot"/> (the desktop's window capture); null: headless.</summary>
    public IScreenCapture? ScreenCapture { get; init; }
}
