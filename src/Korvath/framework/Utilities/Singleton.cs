using Korvath.Engine;

namespace OlvoStudio.Utilities;

/// <summary>
/// Scene-component singleton of the framework's and the game's managers, reached through
/// <see cref="Instance"/>: the held instance, else the first active one in the loaded scenes, else a new
/// object named after the type. A second copy destroys its own object when it wakes. After the
/// application's quit message nothing is found or created any more.
/// </summary>
[ExecutionOrder(-333)]
public abstract class Singleton<T> : Behaviour
    where T : Singleton<T>, new()
{
    private static readonly object InstanceLock = new();
    [ProcessWide("a destroyed instance reads as missing, so the next host finds or makes its own; a generic type cannot hold a [StaticReset]")]
    private static T? _instance;

    // Quitting is remembered per engine host: a test process runs many hosts one after another, and a
    // quit of one must not leave the next without managers. A real run has one host, so this is the
    // same as a flag that is never cleared.
    [ProcessWide("names the host that quit, so a later host starts clean")]
    private static object? _quittingHost;

    // The host's quit request counts too, so a manager type that never had an instance (and so never
    // heard the quit message) is not created while the quit sequence destroys everything.
    private static bool _isQuitting =>
        (_quittingHost is not null && ReferenceEquals(_quittingHost, EngineHost.Current)) || EngineHost.Current?.QuitRequested == true
        || Singletons.CreationPaused;

    public static T? Instance
    {
        get
        {
            // Monitor is re-entrant: creating the component below runs its Awake, which may read Instance.
            lock (InstanceLock)
            {
                if (_instance || _isQuitting)
                    return _instance ? _instance : null;
                _instance = FindFirstObjectByType<T>();
                if (!_instance)
                {
                    var go = new GameObject(typeof(T).Name);
                    T added = go.AddComponent<T>();
                    // Awake registered it, unless an earlier read inside Awake did already.
                    _instance ??= added;
                }
                return _instance;
            }
        }
        set => _instance = value;
    }

    /// <summary>Registers this component, or destroys its object when another one is already held.</summary>
    protected override void Awake()
    {
        if (!_instance)
        {
            _instance = (T)this;
            return;
        }
        if (_instance!.GetInstanceID() != GetInstanceID())
            Destroy(gameObject);
    }

    protected override void OnApplicationQuit() => _quittingHost = EngineHost.Current ?? new object();
}

/// <summary>What holds for every manager singleton at once.</summary>
public static class Singletons
{
    /// <summary>
    /// While set, no manager is found or created (as after the quit message): the full reset sets it while it
    /// takes the game down, so nothing its teardown touches comes back as a fresh manager reading the old saves.
    /// </summary>
    public static bool CreationPaused { get; set; }

    [StaticReset]
    private static void Reset() => CreationPaused = false;
}
