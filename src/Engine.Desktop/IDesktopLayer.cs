namespace Korvath.Engine.Desktop;

/// <summary>
/// Something the desktop draws each frame besides the scene's renderers and canvases: debug views, tools, the
/// backend demo. <see cref="DrawWorld"/> runs after the scene's 3D pass (open your own pass with
/// <see cref="DesktopRenderer.BeginWorld"/>), <see cref="DrawScreen"/> after the canvases and before the overlays.
/// </summary>
public interface IDesktopLayer
{
    void DrawWorld(DesktopRenderer renderer);

    void DrawScreen(DesktopRenderer renderer);
}
