using Korvath.Engine;

namespace OlvoStudio.Managers;

/// <summary>
/// The boot's "first game scene is loaded" announcement, as the framework's managers hear it. The boot
/// raises it once, when its loading canvas has faded out; the music manager starts the default music on it.
/// </summary>
public static class SceneLoadedEvent
{
    public static event Action? OnSceneLoaded;

    [StaticReset]
    private static void ResetStatics()
    {
        OnSceneLoaded = null;
    }

    /// <summary>Tells every listener that the first game scene is playable.</summary>
    public static void Raise() => OnSceneLoaded?.Invoke();
}
