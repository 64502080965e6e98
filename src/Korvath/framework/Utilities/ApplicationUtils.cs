using Korvath.Engine;

namespace OlvoStudio.Utilities;

/// <summary>Process-wide flag telling that the application is quitting; the older object pool ignores destroy requests then.</summary>
public static class ApplicationUtils
{
    // The quit is remembered with the host it happened in: tests run many hosts in one process, and a
    // quit in one must not leave the next one "quitting". A real run has a single host.
    [ProcessWide("names the host that quit, so a later host starts clean")]
    private static object? _quitHost;

    public static bool isQuitting
    {
        get => (_quitHost is not null && ReferenceEquals(_quitHost, EngineHost.Current)) || EngineHost.Current?.QuitRequested == true;
        set => _quitHost = value ? EngineHost.Current ?? new object() : null;
    }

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
