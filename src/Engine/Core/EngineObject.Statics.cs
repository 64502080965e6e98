using Korvath.Engine.Scenes;

namespace Korvath.Engine;

public abstract partial class EngineObject
{
    /// <summary>Deep-clones a game object (or a component's game object) into the active scene.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject => Instantiate(original, null, false);

    /// <summary>Clones under <paramref name="parent"/>; by default the clone keeps its local pose.</summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        original.ThrowIfDestroyed();
        return Cloner.Instantiate(original, parent, worldPositionStays, null, null);
    }

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        original.ThrowIfDestroyed();
        return Cloner.Instantiate(original, parent, false, position, rotation);
    }

    /// <summary>Destroys at the end of the frame (or after <paramref name="delaySeconds"/> of scaled time).</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj._destroyed)
            return;
        Lifecycle.QueueDestroy(obj, delaySeconds);
    }

    /// <summary>Keeps a root object (with its children) across single-mode scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (go is null || go._destroyed)
            return;
        if (go.transform._parent is not null)
        {
            Log.Warning($"DontDestroyOnLoad only works for root objects; '{go.NameCore}' is a child.", go);
            return;
        }
        var target = SceneManager.DontDestroyData;
        if (ReferenceEquals(go._scene, target))
            return;
        go._scene.RemoveRoot(go);
        target.AddRoot(go);
        Lifecycle.MoveToScene(go, target);
    }

    /// <summary>First component of the type in scene order, depth-first, component order.</summary>
    public static T? FindFirstObjectByType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in SceneManager.AllObjectsInFindOrder(includeInactive))
            foreach (var c in go._components)
                if (c is T t && !c._destroyed)
                    return t;
        return null;
    }

    public static T? FindAnyObjectByType<T>(bool includeInactive = false) where T : class => FindFirstObjectByType<T>(includeInactive);

    public static T[] FindObjectsByType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in SceneManager.AllObjectsInFindOrder(includeInactive))
            foreach (var c in go._components)
                if (c is T t && !c._destroyed)
                    list.Add(t);
        return [.. list];
    }
}
