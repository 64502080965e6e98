using System.Numerics;
using Korvath.Engine;
using OlvoStudio.Poolings;
using OlvoStudio.Utilities;

namespace OlvoStudio.Pool;

/// <summary>
/// The pool registry: one <see cref="ObjectPool"/> per template, built for the configured groups at the
/// first frame and made on demand for any other template. Instances are created and returned through the
/// static operations.
/// </summary>
[ExecutionOrder(-10)]
public sealed class ObjectPools : Singleton<ObjectPools>
{
    public PoolGroup[] poolGroups = [];

    private Dictionary<string, ObjectPool>? _poolCollection;

    /// <summary>Number of pools built so far.</summary>
    public int PoolCount => _poolCollection?.Count ?? 0;

    protected override void Start() => Build();

    public static T CreateObject<T>(T obj, Transform? parent = null, bool worldPositionStays = false, bool forceInstantiate = false)
        where T : Component =>
        Spawn(obj.gameObject, parent, Vector3.Zero, Quaternion.Identity, worldPositionStays, forceInstantiate)!.GetComponent<T>()!;

    public static T CreateObject<T>(T obj, Vector3 position, Quaternion rotation, bool worldPositionStays = false, bool forceInstantiate = false)
        where T : Component =>
        Spawn(obj.gameObject, null, position, rotation, worldPositionStays, forceInstantiate)!.GetComponent<T>()!;

    /// <summary>The instance's <see cref="PoolObject"/>; null for a forced plain copy of a template without one.</summary>
    public static PoolObject? CreateObject(GameObject obj, Transform? parent = null, bool worldPositionStays = false, bool forceInstantiate = false) =>
        Spawn(obj, parent, Vector3.Zero, Quaternion.Identity, worldPositionStays, forceInstantiate)!.GetComponent<PoolObject>();

    public static PoolObject? CreateObject(GameObject obj, Vector3 position, Quaternion rotation, bool worldPositionStays = false, bool forceInstantiate = false) =>
        Spawn(obj, null, position, rotation, worldPositionStays, forceInstantiate)!.GetComponent<PoolObject>();

    /// <summary>Returns a pooled instance (after <paramref name="delay"/> seconds of game time when given), or destroys it with <paramref name="forceDestroy"/>.</summary>
    public static void DestroyObject(PoolObject poolObject, float? delay = null, bool forceDestroy = false)
    {
        if (forceDestroy)
        {
            Destroy(poolObject.gameObject);
            return;
        }
        // While the application quits the registry is gone and everything is being destroyed anyway.
        if (Instance is { } registry)
            registry.FindOrMakePool(poolObject).Destroy(poolObject, delay);
    }

    /// <summary>
    /// Returns the object to its pool; an object without <see cref="PoolObject"/> is destroyed with
    /// <paramref name="forceDestroy"/> and refused otherwise. Pooled objects always go back to their pool.
    /// </summary>
    public static void DestroyObject(GameObject obj, float? delay = null, bool forceDestroy = false)
    {
        PoolObject? poolObject = obj.GetComponent<PoolObject>();
        if (poolObject is null)
        {
            if (forceDestroy)
            {
                Destroy(obj);
                return;
            }
            throw new ArgumentException(MissingComponent(obj));
        }
        if (Instance is { } registry)
            registry.FindOrMakePool(poolObject).Destroy(poolObject, delay);
    }

    private static ObjectPools Registry() =>
        Instance ?? throw new InvalidOperationException("ObjectPools: the registry is not available (the application is quitting).");

    private static string MissingComponent(GameObject obj) => "'" + obj + "' has no component of " + typeof(PoolObject) + ".";

    private static GameObject? Spawn(GameObject template, Transform? parent, Vector3 position, Quaternion rotation, bool worldPositionStays, bool forceInstantiate)
    {
        PoolObject? poolTemplate = template.GetComponent<PoolObject>();
        if (poolTemplate is null)
        {
            if (!forceInstantiate)
                throw new ArgumentException(MissingComponent(template));
            GameObject copy = Instantiate(template, parent, worldPositionStays);
            copy.transform.SetPositionAndRotation(position, rotation);
            return copy;
        }

        ObjectPool pool = Registry().FindOrMakePool(poolTemplate);
        PoolObject instance = pool.Create();
        instance.transform.SetParent(parent ?? pool.transform, worldPositionStays);
        instance.transform.SetPositionAndRotation(position, rotation);
        return instance.gameObject;
    }

    private void Build()
    {
        if (_poolCollection is not null)
            return;
        _poolCollection = [];
        for (int i = 0; i < poolGroups.Length; i++)
        {
            PoolGroup group = poolGroups[i];
            if (group?.template is null)
            {
                Log.Warning("ObjectPools: pool group " + i + " has no template and is skipped.", this);
                continue;
            }
            ObjectPool pool = FindOrMakePool(group);
            if (!group.isPreLoad)
                continue;
            var preloaded = new PoolObject[Math.Max(0, group.initialSize)];
            for (int n = 0; n < preloaded.Length; n++)
                preloaded[n] = CreateObject(group.template);
            for (int n = 0; n < preloaded.Length; n++)
                pool.Destroy(preloaded[n]);
        }
    }

    private ObjectPool FindOrMakePool(PoolGroup group)
    {
        // Callers that arrive before the first frame get the configured pools built now rather than a
        // missing registry.
        Build();
        ObjectPool? pool = FindPlacedPool(group.template!);
        if (pool is not null)
        {
            pool.gameObject.name = "Pool[" + pool.Id + "]";
        }
        else
        {
            var holder = new GameObject("Pool");
            pool = holder.AddComponent<ObjectPool>();
            pool.maxPoolSize = group.maxCapacity;
            pool.template = group.template;
            holder.name = "Pool[" + pool.Id + "]";
            holder.transform.SetParent(transform, worldPositionStays: false);
        }
        _poolCollection!.TryAdd(pool.Id, pool);
        return pool;
    }

    private ObjectPool FindOrMakePool(PoolObject poolObject)
    {
        Build();
        if (poolObject.PoolId is { Length: > 0 } id && _poolCollection!.TryGetValue(id, out ObjectPool? known) && known)
            return known;
        return FindOrMakePool(new PoolGroup { template = poolObject });
    }

    /// <summary>
    /// A pool placed below the registry in the scene that serves this template: the same template object,
    /// or a template stamped with the same pool id. This is how a pool with non-default settings (linked
    /// storage, its own size) is configured.
    /// </summary>
    private ObjectPool? FindPlacedPool(PoolObject template)
    {
        ObjectPool[] placed = GetComponentsInChildren<ObjectPool>();
        for (int i = 0; i < placed.Length; i++)
        {
            PoolObject? served = placed[i].template;
            if (served is null)
                continue;
            if (ReferenceEquals(served, template) || (template.PoolId is { Length: > 0 } id && served.PoolId == id))
                return placed[i];
        }
        return null;
    }
}
