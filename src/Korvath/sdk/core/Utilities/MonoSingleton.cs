using Korvath.Engine;

namespace BrevantSDK.Core.Utilities;

/// <summary>
/// Base of every SDK component that exists once per process on a scene object (the core, the overlay UI,
/// the adapters and modules). <see cref="Instance"/> finds the component in the loaded scenes or creates
/// an object named after the type; a second component of the same type destroys its own object.
/// </summary>
public abstract class MonoSingleton<T> : Behaviour
    where T : MonoSingleton<T>, new()
{
    private static readonly object InstanceLock;
    [ProcessWide("a destroyed instance reads as missing, so the next host finds or makes its own; a generic type cannot hold a [StaticReset]")]
    private static T? _instance;
    [ProcessWide("read only together with the host that quit, so a later host starts clean")]
    private static bool _isQuitting;

    // Quitting belongs to the host that quit: a later host (the next test, a restarted engine) starts clean.
    [ProcessWide("names the host that quit, so a later host starts clean")]
    private static WeakReference<EngineHost>? _quitHost;

    /// <summary>True unless a derived class clears it before the base creation hook runs.</summary>
    protected bool dontDestroy;

    static MonoSingleton()
    {
        InstanceLock = new object();
    }

    protected MonoSingleton()
    {
        dontDestroy = true;
    }

    /// <summary>The one component of T: found, created or self-registered; may be null once the application quits.</summary>
    public static T? Instance
    {
        get
        {
            lock (InstanceLock)
            {
                if (_instance == null && !IsQuitting)
                {
                    _instance = EngineObject.FindFirstObjectByType<T>();
                    if (_instance == null)
                    {
                        var go = new GameObject(typeof(T).Name);
                        _instance = go.AddComponent<T>();
                    }
                }
                return _instance == null ? null : _instance;
            }
        }
    }

    private static bool IsQuitting
    {
        get
        {
            if (!_isQuitting)
                return false;
            EngineHost? current = EngineHost.Current;
            if (_quitHost is not null && _quitHost.TryGetTarget(out EngineHost? quit) && ReferenceEquals(quit, current))
                return true;
            if (current is null)
                return true;
            _isQuitting = false;
            _quitHost = null;
            return false;
        }
    }

    /// <summary>Registers this component, or destroys its object when another one is already held.</summary>
    protected override void Awake()
    {
        lock (InstanceLock)
        {
            if (_instance != null && _instance.GetInstanceID() == GetInstanceID())
                return;
            if (_instance != null)
            {
                EngineObject.Destroy(gameObject);
                Korvath.Engine.Log.Warning("Instance of " + GetType().FullName + " already exists, not creating " + name);
                return;
            }
            _instance = gameObject.GetComponent<T>();
            if (dontDestroy && _instance != null)
                EngineObject.DontDestroyOnLoad(_instance.gameObject);
        }
    }

    protected override void OnApplicationQuit()
    {
        lock (InstanceLock)
        {
            _isQuitting = true;
            EngineHost? host = EngineHost.Current;
            _quitHost = host is null ? null : new WeakReference<EngineHost>(host);
        }
    }
}
