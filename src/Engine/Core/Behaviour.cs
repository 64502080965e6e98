using System.Collections;

namespace Korvath.Engine;

/// <summary>
/// A scripted component. Overridden callbacks are detected once per type and only those are scheduled.
/// Routines and Invoke timers belong to the behaviour they were started on.
/// </summary>
public abstract partial class Behaviour : Component
{
    private bool _enabled = true;
    internal bool _awoken;
    internal bool _started;
    internal bool _live; // OnEnable ran and OnDisable has not: registered for per-frame callbacks
    internal bool _startQueued;
    internal int _listIndexFixed = -1;
    internal int _listIndexUpdate = -1;
    internal int _listIndexLate = -1;
    internal long _sequence;
    internal BehaviourTypeInfo? _typeInfo;

    internal BehaviourTypeInfo TypeInfo => _typeInfo ??= BehaviourTypeInfo.Get(GetType());

    public bool enabled
    {
        get
        {
            ThrowIfDestroyed();
            return _enabled;
        }
        set
        {
            ThrowIfDestroyed();
            if (_enabled == value)
                return;
            _enabled = value;
            Lifecycle.OnEnabledChanged(this);
        }
    }

    internal bool EnabledCore
    {
        get => _enabled;
        set => _enabled = value;
    }

    public bool isActiveAndEnabled => !_destroyed && _enabled && _gameObject!.activeInHierarchy && _awoken;

    // Callbacks. Game code overrides the ones it needs; the engine never calls the others.
    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationFocus(bool focused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    // Routines.

    /// <summary>Starts a routine; its first step runs before this returns.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Routines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && routine.Owner == this)
            Routines.Stop(routine);
    }

    public void StopAllCoroutines() => Routines.StopAll(this);

    // Timers (scaled time), cancelled only by CancelInvoke or destruction.

    public void Invoke(Action action, float delaySeconds) => Routines.AddInvoke(this, action, delaySeconds, -1f);

    public void InvokeRepeating(Action action, float delaySeconds, float repeatRateSeconds) =>
        Routines.AddInvoke(this, action, delaySeconds, Math.Max(0.0001f, repeatRateSeconds));

    public void CancelInvoke() => Routines.CancelInvokes(this, null);

    public void CancelInvoke(Action action) => Routines.CancelInvokes(this, action);

    public bool IsInvoking() => Routines.IsInvoking(this, null);

    public bool IsInvoking(Action action) => Routines.IsInvoking(this, action);
}
