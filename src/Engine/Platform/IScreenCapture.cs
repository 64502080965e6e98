namespace Korvath.Engine;

/// <summary>
/// Backend of <see cref="ScreenCapture"/>: takes a request for a PNG of the presented frame and fulfils it when the
/// frame's drawing is done (the desktop reads the back buffer after the overlays and before the swap).
/// </summary>
public interface IScreenCapture
{
    /// <summary>Asks for the current frame at <paramref name="path"/> (a full path); a later request in the same frame wins.</summary>
    void Request(string path);
}
