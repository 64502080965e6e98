using Korvath.Engine;

namespace OlvoStudio.Managers;

/// <summary>What the menus need of the game's pause keys: hold and release an integer key.</summary>
public interface IPauseKeys
{
    bool IsGamePaused { get; }

    void PauseGame(int key);

    void ResumeGame(int key);
}

/// <summary>
/// Where the framework's menus pause and resume the game. The game manager installs itself through
/// <see cref="Current"/>; until then the keys are held here with the same rules: the first key sets the
/// time scale to 0, the last one released sets it back to 1, a key already held or not held changes nothing.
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

    /// <summary>Forgets an installed owner (it went away with its scene).</summary>
    public static void Uninstall(IPauseKeys owner)
    {
        if (ReferenceEquals(_current, owner))
            _current = null;
    }

    private sealed class KeyList : IPauseKeys
    {
        private static KeyList? _shared;
        private static EngineHost? _host;
        private readonly List<int> _pauseLocks = [];

        // One list per engine host: a test process runs many hosts, and keys must not leak between them.
        public static KeyList ForThisHost
        {
            get
            {
                if (_shared is null || !ReferenceEquals(_host, EngineHost.Current))
                {
                    _shared = new KeyList();
                    _host = EngineHost.Current;
                }
                return _shared;
            }
        }

        public bool IsGamePaused => _pauseLocks.Count > 0;

        public void PauseGame(int key)
        {
            if (_pauseLocks.Contains(key))
                return;
            _pauseLocks.Add(key);
            Time.timeScale = 0f;
        }

        public void ResumeGame(int key)
        {
            if (!_pauseLocks.Remove(key))
                return;
            if (_pauseLocks.Count == 0)
                Time.timeScale = 1f;
        }
    }
}
