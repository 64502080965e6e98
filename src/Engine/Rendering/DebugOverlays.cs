namespace Korvath.Engine.Rendering;

/// <summary>
/// Developer overlays a backend draws over the frame, switched by the game's debug tools or the backend's own
/// keys. Off again with each new host.
/// </summary>
public static class DebugOverlays
{
    /// <summary>The frame rate, frame time and draw calls in a corner of the window (F1 on the desktop).</summary>
    public static bool PerformanceGraph { get; set; }

    internal static void ResetForHost() => PerformanceGraph = false;
}
