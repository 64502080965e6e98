using Korvath.Engine;

namespace OlvoStudio.Managers;

/// <summary>
/// Where the framework's menus pause and resume the game. The game manager installs itself through
/// <see cref="Current"/>; until then the keys are held here with the same rules: the first key sets the
/// time scale to 0, the last one released sets it back to the running scale (1 unless slow motion asked
/// otherwise), a key already held or not held changes nothing.
/// </summary>
public static class GamePause
{
    private static IPauseKeys? _current;

    /// <summary>The pause owner; the built-in key list when none is installed.</summary>
    public static IPauseKeys Current
    {
        get => _current ?? KeyList.ForThisHost;
        set => _current = value;
    }

    public static void PauseGame(int key) => Current.PauseGame(key);

    public static void ResumeGame(int key) => Current.ResumeGame(key);

    public static bool IsGamePaused => Current.IsGamePaused;

    /// <summary>Asks for a running time scale other than 1 (slow motion) without fighting the pause keys.</summary>
    public static void SetTimeScale(float value) => Current.SetTimeScale(value);

    /// <summary>Forgets an installed owner (it went away with its scene).</summary>
    public static void Uninstall(IPauseKeys owner)
    {
        if (ReferenceEquals(_current, owner))
            _current = null;
    }

    // A game that starts over in place holds no key of the old run.
    [StaticReset]
    private static void Forget()
    {
        _current = null;
        KeyList.Forget();
    }

    private static class KeyList
    {
        private static PauseKeySet? _shared;
        private static EngineHost? _host;

        // One set per engine host: a test process runs many hosts, and keys must not leak between them.
        public static PauseKeySet ForThisHost
        {
            get
            {
                if (_shared is null || !ReferenceEquals(_host, EngineHost.Current))
                {
                    _shared = new PauseKeySet();
                    _host = EngineHost.Current;
                }
                return _shared;
            }
        }

        public static void Forget()
        {
            _shared = null;
            _host = null;
        }
    }
}
