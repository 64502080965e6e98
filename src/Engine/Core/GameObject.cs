/*
 * Builds a scene node from a transform plus a list of components, and offers lookups over that
 * list, over the transform tree and over whole scenes. A component joins through AttachRaw, which
 * wires its back references, and AddComponent then hands it to Lifecycle; SetActive likewise
 * stores the switch and leaves the spreading to Lifecycle. Tree searches read the cached hierarchy
 * flag and recurse through the transforms' child lists. SendMessage calls methods by name through
 * reflection, with MessageMethods resolving and caching the target for each component type.
 */
using System.Reflection;
using Korvath.Engine.Scenes;

namespace Korvath.Engine;

/// <summary>A node of a scene: a transform, a list of components, a tag, a layer and an active switch.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// Kept in attach order, which decides which match the single-result lookups return. Both
    /// constructors attach the transform first, so it starts at index 0.
    /// </summary>
    internal readonly List<Component> _components = new(4);

    /// <summary>Bumped whenever a component is attached or detached (caches of what an object holds compare it).</summary>
    internal int _componentsVersion;
    internal SceneData _scene;
    internal bool _activeSelf = true;
    /// <summary>
    /// Cached result that the searches read directly. It has to be refreshed when activity changes,
    /// which SetActive does through Lifecycle.RefreshActive.
    /// </summary>
    internal bool _activeInHierarchy;
    private string _tag = "Untagged";
    private int _layer;
    /// <summary>
    /// Only ever counts up, so detaching a component does not free its number for a later one.
    /// </summary>
    private int _componentSequence;

    public GameObject()
        : this("New Game Object")
    {
    }

    /// <summary>
    /// The transform must be attached before the loop over the types, because AttachRaw copies
    /// _transform into each new component. The scene is also set by then, so Lifecycle sees a fully
    /// placed object for each added component.
    /// </summary>
    public GameObject(string name, params Type[] components)
    {
        NameCore = name ?? string.Empty;
        _scene = SceneManager.TargetSceneForNewObjects();
        _transform = new Transform();
        AttachRaw(_transform);
        _scene.AddRoot(this);
        // A new object is a root with its own switch on, so only the scene's state decides whether
        // it counts as active.
        _activeInHierarchy = _scene.Activated;
        foreach (var type in components)
            AddComponent(type);
    }

    /// <summary>Creates an object without waking anything: used by the cloner and builders of hidden trees.</summary>
    internal GameObject(string name, SceneData scene, bool activeSelf)
    {
        NameCore = name;
        _scene = scene;
        _activeSelf = activeSelf;
        _transform = new Transform();
        AttachRaw(_transform);
        _scene.AddRoot(this);
        // Stays false even when activeSelf is true, so active-only searches skip the object until
        // its activity is refreshed.
        _activeInHierarchy = false;
    }

    internal readonly Transform _transform;

    public Transform transform
    {
        get
        {
            ThrowIfDestroyed();
            return _transform;
        }
    }

    public GameObject gameObject => this;

    public bool activeSelf
    {
        get
        {
            ThrowIfDestroyed();
            return _activeSelf;
        }
    }

    /// <summary>
    /// Answers false for a destroyed object instead of throwing, unlike activeSelf.
    /// </summary>
    public bool activeInHierarchy => !_destroyed && _activeInHierarchy;

    public Scene scene => new(_scene);

    public string tag
    {
        get
        {
            ThrowIfDestroyed();
            return _tag;
        }
        set
        {
            ThrowIfDestroyed();
            // The match is ordinal, so "player" is refused although "Player" is built in; null is
            // refused too.
            if (!EngineSettings.IsTag(value))
                throw new ArgumentException($"Tag '{value}' is not defined in the engine settings.", nameof(value));
            _tag = value;
        }
    }

    public int layer
    {
        get
        {
            ThrowIfDestroyed();
            return _layer;
        }
        set
        {
            ThrowIfDestroyed();
            // The range matches the 32 layer name slots and the 32 bits of a LayerMask.
            if (value is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0 to 31.");
            if (_layer == value)
                return;
            _layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when the layer changes (physics re-filters the object's colliders).</summary>
    internal static event Action<GameObject>? LayerChanged;

    /// <summary>
    /// Drops every subscriber at once, since a static event would otherwise keep handlers from an
    /// earlier run alive.
    /// </summary>
    internal static void ResetStatics() => LayerChanged = null;

    public bool CompareTag(string tag)
    {
        ThrowIfDestroyed();
        // An undefined tag throws instead of comparing as false, so a misspelt tag is not mistaken
        // for a mismatch.
        if (!EngineSettings.IsTag(tag))
            throw new ArgumentException($"Tag '{tag}' is not defined in the engine settings.", nameof(tag));
        return string.Equals(_tag, tag, StringComparison.Ordinal);
    }

    /// <summary>
    /// Raw access without the destroyed check or the check against the defined tags; the caller
    /// answers for the value.
    /// </summary>
    internal string TagCore
    {
        get => _tag;
        set => _tag = value;
    }

    /// <summary>
    /// Raw access that skips the range check and does not raise LayerChanged, so subscribers hear
    /// nothing of a write made here.
    /// </summary>
    internal int LayerCore
    {
        get => _layer;
        set => _layer = value;
    }

    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (_activeSelf == value)
            return;
        // Must be stored before the refresh, which receives only the object and has to read the
        // new value from it.
        _activeSelf = value;
        Lifecycle.RefreshActive(this);
    }

    // Components.

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        ThrowIfDestroyed();
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        if (type == typeof(Transform))
            throw new ArgumentException("A game object already has its transform.", nameof(type));
        // A non-public parameterless constructor is accepted, but a type with no parameterless
        // constructor throws. The component's constructor runs before AttachRaw, so it has no game
        // object or transform of its own yet.
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachRaw(component);
        Lifecycle.OnComponentAdded(component);
        return component;
    }

    /// <summary>
    /// Wires and lists the component without telling Lifecycle; AddComponent makes that call
    /// afterwards, while the constructors attach the transform with this step alone.
    /// </summary>
    internal void AttachRaw(Component component)
    {
        component._gameObject = this;
        component._transform = _transform;
        component._addSequence = _componentSequence++;
        _components.Add(component);
        _componentsVersion++;
        // Behaviours also take a number from Lifecycle's shared counter, which orders them across
        // objects, whereas _addSequence counts within this object only.
        if (component is Behaviour b)
            b._sequence = Lifecycle.NextSequence();
    }

    internal void DetachRaw(Component component)
    {
        _components.Remove(component);
        _componentsVersion++;
    }

    /// <summary>Number of components (transform included).</summary>
    public int ComponentCount => _components.Count;

    /// <summary>
    /// T has no constraint, so an interface works as well as a component class. Destroyed
    /// components still in the list are passed over.
    /// </summary>
    public T? GetComponent<T>()
    {
        ThrowIfDestroyed();
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i]._destroyed)
                return t;
        return default;
    }

    public Component? GetComponent(Type type)
    {
        ThrowIfDestroyed();
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c._destroyed)
                return c;
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component)
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>()
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>
    /// Empties the caller's list before filling it, so one list can be reused between calls without
    /// a new allocation.
    /// </summary>
    public void GetComponents<T>(List<T> results)
    {
        ThrowIfDestroyed();
        results.Clear();
        foreach (var c in _components)
            if (c is T t && !c._destroyed)
                results.Add(t);
    }

    /// <summary>Self first, then children depth-first; inactive objects skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
    {
        ThrowIfDestroyed();
        return FindInChildren<T>(this, includeInactive);
    }

    private static T? FindInChildren<T>(GameObject go, bool includeInactive)
    {
        // Returning here prunes the whole subtree: nothing below an inactive object is visited.
        if (!includeInactive && !go._activeInHierarchy)
            return default;
        foreach (var c in go._components)
            if (c is T t && !c._destroyed)
                return t;
        var children = go._transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindInChildren<T>(children[i]._gameObject!, includeInactive);
            if (found is not null)
                return found;
        }
        return default;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return [.. list];
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results)
    {
        ThrowIfDestroyed();
        // Cleared here and not in CollectInChildren, which calls itself for each child and would
        // wipe what was already gathered.
        results.Clear();
        CollectInChildren(this, includeInactive, results);
    }

    private static void CollectInChildren<T>(GameObject go, bool includeInactive, List<T> results)
    {
        if (!includeInactive && !go._activeInHierarchy)
            return;
        foreach (var c in go._components)
            if (c is T t && !c._destroyed)
                results.Add(t);
        var children = go._transform._children;
        for (int i = 0; i < children.Count; i++)
            CollectInChildren(children[i]._gameObject!, includeInactive, results);
    }

    /// <summary>Self first, then each ancestor; inactive objects skipped unless asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
    {
        ThrowIfDestroyed();
        for (var t = _transform; t is not null; t = t._parent)
        {
            var go = t._gameObject!;
            // Skips this object only and climbs on, so an active-only search does not end at an
            // inactive one.
            if (!includeInactive && !go._activeInHierarchy)
                continue;
            foreach (var c in go._components)
                if (c is T found && !c._destroyed)
                    return found;
        }
        return default;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false)
    {
        ThrowIfDestroyed();
        var list = new List<T>();
        for (var t = _transform; t is not null; t = t._parent)
        {
            var go = t._gameObject!;
            if (!includeInactive && !go._activeInHierarchy)
                continue;
            foreach (var c in go._components)
                if (c is T found && !c._destroyed)
                    list.Add(found);
        }
        return [.. list];
    }

    // Finding.

    /// <summary>First active object with this name (or a path "a/b" from a root), in scene order.</summary>
    public static GameObject? Find(string name)
    {
        if (name.Contains('/', StringComparison.Ordinal))
        {
            // Splits at the first slash only: "Hud/Panel/Title" gives the root name "Hud" and
            // leaves "Panel/Title" for Transform.Find.
            var slash = name.IndexOf('/', StringComparison.Ordinal);
            var rootName = name[..slash];
            foreach (var scene in SceneManager.ScenesInFindOrder())
                foreach (var root in scene.Roots)
                    if (root._activeInHierarchy && root.NameCore == rootName)
                    {
                        var child = root.transform.Find(name[(slash + 1)..]);
                        // When the path is missing or ends at an inactive object, the loops go on,
                        // so another root of the same name can still match.
                        if (child is not null && child._gameObject!._activeInHierarchy)
                            return child._gameObject;
                    }
            return null;
        }
        foreach (var scene in SceneManager.ScenesInFindOrder())
            foreach (var root in scene.Roots)
            {
                var found = FindByName(root, name);
                if (found is not null)
                    return found;
            }
        return null;
    }

    /// <summary>
    /// Checks the object before its children and finishes one branch before the next, so a deep
    /// match under an earlier root beats a later root that has the name itself.
    /// </summary>
    private static GameObject? FindByName(GameObject go, string name)
    {
        if (!go._activeInHierarchy)
            return null;
        if (go.NameCore == name)
            return go;
        var children = go._transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindByName(children[i]._gameObject!, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        if (!EngineSettings.IsTag(tag))
            throw new ArgumentException($"Tag '{tag}' is not defined in the engine settings.", nameof(tag));
        foreach (var go in SceneManager.AllObjectsInFindOrder(includeInactive: false))
            if (go._tag == tag)
                return go;
        return null;
    }

    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        // An undefined tag throws, while a defined tag that no active object carries gives an
        // empty array.
        if (!EngineSettings.IsTag(tag))
            throw new ArgumentException($"Tag '{tag}' is not defined in the engine settings.", nameof(tag));
        var list = new List<GameObject>();
        foreach (var go in SceneManager.AllObjectsInFindOrder(includeInactive: false))
            if (go._tag == tag)
                list.Add(go);
        return [.. list];
    }

    // Messages.

    /// <summary>
    /// Calls <paramref name="methodName"/> (taking one string, or nothing) on every behaviour of this object,
    /// disabled ones included. No receiver logs a warning.
    /// </summary>
    public void SendMessage(string methodName, string? argument = null)
    {
        ThrowIfDestroyed();
        bool received = false;
        // Iterates over a copy, because a called method may add or remove components and changing
        // the list during a foreach throws. The destroyed check then skips copied entries
        // destroyed by an earlier receiver.
        foreach (var c in _components.ToArray())
        {
            if (c is not Behaviour || c._destroyed)
                continue;
            var method = MessageMethods.Find(c.GetType(), methodName);
            if (method is null)
                continue;
            // Set before the call, so a receiver that throws still counts and no missing-receiver
            // warning follows.
            received = true;
            try
            {
                var parameters = method.GetParameters();
                method.Invoke(c, parameters.Length == 0 ? null : [argument]);
            }
            catch (TargetInvocationException e)
            {
                // Reflection wraps what the method threw, so the inner exception is logged. The
                // loop then carries on with the remaining behaviours.
                Log.Exception($"SendMessage: {c.GetType().Name}.{methodName} threw.", e.InnerException ?? e, c);
            }
        }
        if (!received)
            Log.Warning($"SendMessage {methodName} has no receiver on '{NameCore}'.", this);
    }
}

/// <summary>
/// Finds the instance method a message name stands for on a type, public or not, and remembers the
/// answer.
/// </summary>
internal static class MessageMethods
{
    /// <summary>
    /// Holds null for names that were not found, so repeated misses skip the reflection walk too.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> Cache = [];

    public static MethodInfo? Find(Type type, string name)
    {
        // Held through lookup, search and store, since a Dictionary does not support reads
        // alongside a write.
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name), out var cached))
                return cached;
            MethodInfo? found = null;
            // Climbs one class at a time with DeclaredOnly, so the most derived match wins. This
            // also reaches private methods of base classes, which reflection on the derived type
            // does not list.
            for (var t = type; t is not null && found is null; t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name || m.IsGenericMethodDefinition)
                        continue;
                    var p = m.GetParameters();
                    // With Hit(int) and Hit(string) declared, Hit(int) is passed over and
                    // Hit(string) is taken. If Hit() exists as well, whichever reflection lists
                    // first wins.
                    if (p.Length == 0 || (p.Length == 1 && p[0].ParameterType == typeof(string)))
                    {
                        found = m;
                        break;
                    }
                }
            }
            Cache[(type, name)] = found;
            return found;
        }
    }
}
