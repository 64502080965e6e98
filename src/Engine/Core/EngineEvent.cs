namespace Korvath.Engine;

/// <summary>
/// A callback list wired by scene builders (button clicks, value changes). Persistent listeners (bound to a
/// target object) run first and follow their target into clones; runtime listeners run after them in add
/// order and are not cloned. A throwing listener is logged and the rest still run.
/// </summary>
public class EngineEvent : IClonableEvent
{
    private readonly List<(EngineObject Target, Action<EngineObject> Call)> _persistent = [];
    private readonly List<Action> _runtime = [];
    private Action[] _snapshot = [];
    private int _snapshotCount;
    private bool _dirty;
    private int _invoking;

    public int PersistentListenerCount => _persistent.Count;

    public int ListenerCount => _runtime.Count;

    /// <summary>Adds a listener bound to <paramref name="target"/>; it is skipped once the target is destroyed.</summary>
    public void AddPersistentListener<TTarget>(TTarget target, Action<TTarget> call) where TTarget : EngineObject
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(call);
        _persistent.Add((target, o => call((TTarget)o)));
    }

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _runtime.Add(listener);
        Changed();
    }

    public void RemoveListener(Action listener)
    {
        if (_runtime.Remove(listener))
            Changed();
    }

    public void RemoveAllListeners()
    {
        _runtime.Clear();
        Changed();
    }

    public void Invoke()
    {
        for (int i = 0; i < _persistent.Count; i++)
        {
            var (target, call) = _persistent[i];
            if (target._destroyed)
                continue;
            try
            {
                call(target);
            }
            catch (Exception e)
            {
                Log.Exception("EngineEvent: a listener threw.", e, target);
            }
        }
        // Changed while an outer call was running its listeners: that call still walks the old array.
        if (_dirty)
        {
            if (_invoking == 0)
            {
                Refresh();
            }
            else
            {
                _snapshot = [.. _runtime];
                _snapshotCount = _snapshot.Length;
                _dirty = false;
            }
        }
        var snapshot = _snapshot;
        int count = _snapshotCount;
        _invoking++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                try
                {
                    snapshot[i]();
                }
                catch (Exception e)
                {
                    Log.Exception("EngineEvent: a listener threw.", e);
                }
            }
        }
        finally
        {
            _invoking--;
        }
    }

    // PERF: the listener array is brought up to date when the listeners change, in place while nobody walks it and
    // growing by doubling, so adding and removing listeners in a busy frame allocates nothing once it has grown.
    private void Changed()
    {
        if (_invoking > 0)
        {
            _dirty = true;
            return;
        }
        Refresh();
    }

    private void Refresh()
    {
        int n = _runtime.Count;
        if (n > _snapshot.Length)
            _snapshot = new Action[Math.Max(n, _snapshot.Length * 2)];
        _runtime.CopyTo(_snapshot);
        Array.Clear(_snapshot, n, _snapshotCount > n ? _snapshotCount - n : 0);
        _snapshotCount = n;
        _dirty = false;
    }

    object IClonableEvent.CloneRemapped(Func<EngineObject, EngineObject> remap)
    {
        var copy = (EngineEvent)Activator.CreateInstance(GetType())!;
        foreach (var (target, call) in _persistent)
            copy._persistent.Add((remap(target), call));
        return copy;
    }
}

/// <summary>A callback list with one argument; see <see cref="EngineEvent"/>.</summary>
public class EngineEvent<T> : IClonableEvent
{
    private readonly List<(EngineObject Target, Action<EngineObject, T> Call)> _persistent = [];
    private readonly List<Action<T>> _runtime = [];
    private Action<T>[] _snapshot = [];
    private int _snapshotCount;
    private bool _dirty;
    private int _invoking;

    public int PersistentListenerCount => _persistent.Count;

    public int ListenerCount => _runtime.Count;

    public void AddPersistentListener<TTarget>(TTarget target, Action<TTarget, T> call) where TTarget : EngineObject
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(call);
        _persistent.Add((target, (o, v) => call((TTarget)o, v)));
    }

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _runtime.Add(listener);
        Changed();
    }

    public void RemoveListener(Action<T> listener)
    {
        if (_runtime.Remove(listener))
            Changed();
    }

    public void RemoveAllListeners()
    {
        _runtime.Clear();
        Changed();
    }

    public void Invoke(T value)
    {
        for (int i = 0; i < _persistent.Count; i++)
        {
            var (target, call) = _persistent[i];
            if (target._destroyed)
                continue;
            try
            {
                call(target, value);
            }
            catch (Exception e)
            {
                Log.Exception("EngineEvent: a listener threw.", e, target);
            }
        }
        // Changed while an outer call was running its listeners: that call still walks the old array.
        if (_dirty)
        {
            if (_invoking == 0)
            {
                Refresh();
            }
            else
            {
                _snapshot = [.. _runtime];
                _snapshotCount = _snapshot.Length;
                _dirty = false;
            }
        }
        var snapshot = _snapshot;
        int count = _snapshotCount;
        _invoking++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                try
                {
                    snapshot[i](value);
                }
                catch (Exception e)
                {
                    Log.Exception("EngineEvent: a listener threw.", e);
                }
            }
        }
        finally
        {
            _invoking--;
        }
    }

    // See EngineEvent.Changed.
    private void Changed()
    {
        if (_invoking > 0)
        {
            _dirty = true;
            return;
        }
        Refresh();
    }

    private void Refresh()
    {
        int n = _runtime.Count;
        if (n > _snapshot.Length)
            _snapshot = new Action<T>[Math.Max(n, _snapshot.Length * 2)];
        _runtime.CopyTo(_snapshot);
        Array.Clear(_snapshot, n, _snapshotCount > n ? _snapshotCount - n : 0);
        _snapshotCount = n;
        _dirty = false;
    }

    object IClonableEvent.CloneRemapped(Func<EngineObject, EngineObject> remap)
    {
        var copy = (EngineEvent<T>)Activator.CreateInstance(GetType())!;
        foreach (var (target, call) in _persistent)
            copy._persistent.Add((remap(target), call));
        return copy;
    }
}
