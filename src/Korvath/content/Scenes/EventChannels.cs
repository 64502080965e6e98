using Korvath.Engine;
using OlvoStudio.Events;

namespace Korvath.Content.Scenes;

/// <summary>
/// The event-channel assets the scenes wire, by their resource path. A channel is one shared asset per
/// path, so a raiser and its listeners in different scenes meet on the same instance.
/// </summary>
public static class EventChannels
{
    /// <summary>Raised by the input manager on the first touch of a level.</summary>
    public const string OnFirstTouch = "Events/OnFirstTouch";

    /// <summary>Raised by the connectivity watcher when the network comes back.</summary>
    public const string OnConnected = "Events/OnConnected";

    /// <summary>Raised by the connectivity watcher when the network is lost.</summary>
    public const string OnDisconnected = "Events/OnDisconnected";

    /// <summary>The shared channel at <paramref name="path"/>.</summary>
    /// <exception cref="InvalidOperationException">The asset does not ship with the game.</exception>
    public static VoidEvent Void(string path) =>
        Resources.Load<VoidEvent>(path) ?? throw new InvalidOperationException("The event channel '" + path + "' ships with the game.");
}
