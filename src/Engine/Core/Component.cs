namespace Korvath.Engine;

/// <summary>Base of everything attached to a <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    internal GameObject? _gameObject;

    /// <summary>The owner's transform, kept here so a read of it does not go through the game object.</summary>
    internal Transform? _transform;

    /// <summary>Position in the owner's component list when it was added (stable ordering key).</summary>
    internal int _addSequence;

    public GameObject gameObject
    {
        get
        {
            ThrowIfDestroyed();
            return _gameObject!;
        }
    }

    public Transform transform
    {
        get
        {
            ThrowIfDestroyed();
            return _transform!;
        }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    internal override string NameCore
    {
        get => _gameObject is null ? base.NameCore : _gameObject.NameCore;
        set
        {
            if (_gameObject is null)
                base.NameCore = value;
            else
                _gameObject.NameCore = value;
        }
    }

    public bool CompareTag(string tag) => gameObject.CompareTag(tag);

    public T? GetComponent<T>() => gameObject.GetComponent<T>();

    public Component? GetComponent(Type type) => gameObject.GetComponent(type);

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) => gameObject.TryGetComponent(out component);

    public T[] GetComponents<T>() => gameObject.GetComponents<T>();

    public void GetComponents<T>(List<T> results) => gameObject.GetComponents(results);

    public T? GetComponentInChildren<T>(bool includeInactive = false) => gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) => gameObject.GetComponentsInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) =>
        gameObject.GetComponentsInChildren(includeInactive, results);

    public T? GetComponentInParent<T>(bool includeInactive = false) => gameObject.GetComponentInParent<T>(includeInactive);

    public T[] GetComponentsInParent<T>(bool includeInactive = false) => gameObject.GetComponentsInParent<T>(includeInactive);

    public void SendMessage(string methodName, string? argument = null) => gameObject.SendMessage(methodName, argument);

    // Engine hooks for built-in components (colliders, renderers, audio, particles, animators). Behaviours
    // use their public callbacks instead.

    /// <summary>The owner became active in hierarchy (or this component was added to an active owner).</summary>
    internal virtual void EngineActivate()
    {
    }

    /// <summary>The owner stopped being active in hierarchy.</summary>
    internal virtual void EngineDeactivate()
    {
    }

    /// <summary>The component is being destroyed (after EngineDeactivate when it was active).</summary>
    internal virtual void EngineDestroy()
    {
    }

    /// <summary>Called on a clone after all of its fields were copied from <paramref name="source"/>.</summary>
    internal virtual void EngineAfterClone(Component source)
    {
    }
}
