using Korvath.Engine;

namespace OlvoStudio.Utilities;

/// <summary>Process-wide flag telling that the application is quitting; the older object pool ignores destroy requests then.</summary>
public static class ApplicationUtils
{
    public static bool isQuitting;

    /// <summary>Run by the engine once the first scene has loaded: clears the flag and listens for the quit.</summary>
    [RuntimeInitialize(RuntimeInitializeLoadType.AfterSceneLoad)]
    public static void RunOnStart()
    {
        isQuitting = false;
        Application.quitting -= Quit;
        Application.quitting += Quit;
    }

    public static void Quit() => isQuitting = true;
}
