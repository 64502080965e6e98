namespace OlvoStudio.Utilities.InternetConnection;

/// <summary>
/// The overlay that swallows touches while the device is offline. The UI toolkit's overlay image
/// implements it; the connectivity watcher looks for one on its object or a parent.
/// </summary>
public interface ITouchBlocker
{
    /// <summary>True: the overlay catches every touch; false: touches pass through it.</summary>
    bool BlocksTouches { get; set; }
}
