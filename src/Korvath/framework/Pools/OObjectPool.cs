using System.Collections;
using System.Numerics;
using Korvath.Engine;
using OlvoStudio.Utilities;

namespace OlvoStudio.Pools;

/// <summary>
/// The framework's older pool: pre-creates copies of listed templates as inactive children and hands them
/// out by template. Kept for older content; the game uses <see cref="Pool.ObjectPools"/>.
/// </summary>
public sealed class OObjectPool : Singleton<OObjectPool>
{
    public List<OInitObject> initObjects = [];

    private readonly List<GameObject> _initializedObjects = [];
    private readonly Dictionary<GameObject, List<GameObject>> _pooledObjects = [];

    // Once per host rather than once per process, so a second run (or test) starts with its own copies.
    private static object? _initializedFor;

    [StaticReset]
    private static void ForgetInitialization() => _initializedFor = null;

    private static bool _initialized
    {
        get => _initializedFor is not null && ReferenceEquals(_initializedFor, EngineHost.Current);
        set => _initializedFor = value ? EngineHost.Current ?? new object() : null;
    }

    protected override void Start() => Initialize();

    public GameObject CreateObject(GameObject template, Transform? parent = null, bool worldPositionStays = false)
    {
        Initialize();
        GameObject instance;
        if (_pooledObjects.TryGetValue(template, out List<GameObject>? free) && free.Count > 0)
        {
            instance = free[0];
        }
        else
        {
            // A template nobody listed gets an entry of its own, so its copies can come back to it.
            free = ListFor(template);
            instance = MakeCopy(template, free);
        }
        if (worldPositionStays)
            instance.transform.SetParent(transform.root, worldPositionStays: true);
        if (parent is not null)
            instance.transform.SetParent(parent, worldPositionStays: true);
        free.Remove(instance);
        instance.SetActive(true);
        return instance;
    }

    /// <summary>For a script component: the copy's component of type <typeparamref name="T"/>; anything else is returned as given.</summary>
    public T CreateObject<T>(T template, Transform? parent = null, bool worldPositionStays = false)
        where T : class
    {
        if (template is Behaviour behaviour)
            return CreateObject(behaviour.gameObject, parent, worldPositionStays).GetComponent<T>()!;
        return template;
    }

    public GameObject CreateObject(GameObject template, Vector3 position, Quaternion rotation, bool worldPositionStays = false)
    {
        GameObject instance = CreateObject(template, null, worldPositionStays);
        instance.transform.SetPositionAndRotation(position, rotation);
        return instance;
    }

    public void DestroyObject(GameObject obj)
    {
        if (ApplicationUtils.isQuitting)
            return;
        Initialize();
        DestroyObject(obj, 0f);
    }

    /// <summary>Files the object back under its template after <paramref name="duration"/> seconds of game time.</summary>
    public void DestroyObject(GameObject obj, float duration)
    {
        Initialize();
        StartCoroutine(ReturnLater(obj, duration));
    }

    private IEnumerator ReturnLater(GameObject obj, float duration)
    {
        yield return new WaitForSeconds(duration);
        if (!obj)
            yield break;
        OPooledObject? marker = obj.GetComponent<OPooledObject>();
        if (marker?.template is null)
        {
            Log.Warning("OObjectPool: '" + obj.name + "' was not made by this pool and is not taken back.", obj);
            yield break;
        }
        List<GameObject> free = ListFor(marker.template);
        // Filing the same copy twice would hand it out to two callers.
        if (!free.Contains(obj))
            free.Add(obj);
        obj.transform.SetParent(transform, worldPositionStays: true);
        obj.SetActive(false);
    }

    private void Initialize()
    {
        if (_initialized)
            return;
        for (int i = 0; i < initObjects.Count; i++)
        {
            GameObject? template = initObjects[i]?.gObject;
            if (template is null || _pooledObjects.ContainsKey(template))
                continue;
            List<GameObject> free = ListFor(template);
            for (int n = 0; n < initObjects[i].time; n++)
                MakeCopy(template, free);
        }
        _initialized = true;
    }

    private List<GameObject> ListFor(GameObject template)
    {
        if (!_pooledObjects.TryGetValue(template, out List<GameObject>? free))
        {
            free = [];
            _pooledObjects.Add(template, free);
            _initializedObjects.Add(template);
        }
        return free;
    }

    private GameObject MakeCopy(GameObject template, List<GameObject> free)
    {
        GameObject copy = Instantiate(template, transform, worldPositionStays: false);
        OPooledObject marker = copy.GetComponent<OPooledObject>() ?? copy.AddComponent<OPooledObject>();
        marker.template = template;
        free.Add(copy);
        copy.SetActive(false);
        return copy;
    }
}
