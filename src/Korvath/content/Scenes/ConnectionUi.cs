using Korvath.Engine;
using Korvath.Engine.Scenes;
using Korvath.Engine.UI;
using OlvoStudio.Utilities.InternetConnection;

namespace Korvath.Content.Scenes;

/// <summary>
/// The connectivity watcher in the managers' scene: a clear full-screen image on the topmost canvas that
/// catches touches only while the device is offline, with the watcher on a child of it.
/// </summary>
public static class ConnectionUi
{
    public const string CanvasName = "ConnectionCanvas";

    /// <summary>Above everything else, so that while offline no touch reaches the game.</summary>
    public const int SortingOrder = 1000;

    /// <summary>Builds the watcher and its overlay (nothing is awake yet).</summary>
    public static InternetConnectionChecker Build(SceneBuilder scene)
    {
        Canvas canvas = UiParts.Canvas(scene, CanvasName, SortingOrder);
        RectTransform overlay = UiParts.Stretched(scene, "OfflineOverlay", canvas.transform);
        UiParts.Fill(overlay, UiParts.Clear, catchesPointer: false);
        var checker = scene.Create<InternetConnectionChecker>(nameof(InternetConnectionChecker), overlay.transform);
        checker.onConnected = EventChannels.Void(EventChannels.OnConnected);
        checker.onDisconnected = EventChannels.Void(EventChannels.OnDisconnected);
        return checker;
    }
}
