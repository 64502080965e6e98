using System.Collections;
using Korvath.Engine;
using Korvath.Engine.Pooling;

namespace OlvoStudio.Poolings;

/// <summary>
/// The pool of one template, living on its own object below the registry. Instances are activated when
/// handed out and deactivated (or destroyed beyond <see cref="maxPoolSize"/>) when returned. The pool id
/// is a fresh GUID per run, made on the first read of <see cref="Id"/>.
/// </summary>
public sealed class ObjectPool : Behaviour
{
    public PoolType poolType = PoolType.Stack;
    public PoolObject? template;

    /// <summary>Refuse releasing an instance that is already stored.</summary>
    public bool collectionChecks = true;

    /// <summary>Most inactive instances kept.</summary>
    public int maxPoolSize = 10;

    [NotCloned] private string _id = "";
    [NotCloned] private ObjectPool<PoolObject>? _pool;

    /// <summary>Storage of the inactive instances.</summary>
    public enum PoolType
    {
        Stack = 0,
        LinkedList = 1,
    }

    /// <summary>The pool id; the first read makes it and stamps the template with it.</summary>
    public string Id
    {
        get
        {
            if (_id.Length == 0)
            {
                _id = Guid.NewGuid().ToString();
                if (template)
                    template!.SetPoolWith(_pool, _id);
            }
            return _id;
        }
    }

    /// <summary>The underlying pool, made on the first read.</summary>
    public ObjectPool<PoolObject> Pool
    {
        get
        {
            if (_pool is null)
            {
                _pool = new ObjectPool<PoolObject>(
                    CreatePooledItem,
                    OnTakeFromPool,
                    OnReturnedToPool,
                    OnDestroyPoolObject,
                    collectionChecks,
                    defaultCapacity: poolType == PoolType.Stack ? 10 : 0,
                    maxSize: Math.Max(1, maxPoolSize),
                    storage: poolType == PoolType.Stack ? PoolStorage.Stack : PoolStorage.LinkedList);
                if (_id.Length > 0 && template)
                    template!.SetPoolWith(_pool, _id);
            }
            return _pool;
        }
    }

    /// <summary>Hands out an instance (activated).</summary>
    public PoolObject Create() => Pool.Get();

    /// <summary>
    /// Returns an instance, at once or after <paramref name="delay"/> seconds of game time. A delayed
    /// return is dropped when the instance came back and went out again before it fell due.
    /// </summary>
    public void Destroy(PoolObject poolObject, float? delay = null)
    {
        if (delay is > 0f)
        {
            int stamp = poolObject.Generation.Current;
            StartCoroutine(ReturnLater(poolObject, stamp, delay.Value));
            return;
        }
        Return(poolObject);
    }

    private IEnumerator ReturnLater(PoolObject poolObject, int stamp, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (!poolObject || !poolObject.Generation.IsCurrent(stamp))
            yield break;
        Return(poolObject);
    }

    private void Return(PoolObject poolObject)
    {
        Pool.Release(poolObject);
        if (poolObject)
            poolObject.transform.SetParent(transform, worldPositionStays: true);
    }

    private PoolObject CreatePooledItem()
    {
        PoolObject copy = Instantiate(template!);
        copy.SetPoolWith(Pool, Id);
        return copy;
    }

    private static void OnTakeFromPool(PoolObject item)
    {
        item.Generation.OnGet();
        item.Activate();
    }

    private static void OnReturnedToPool(PoolObject item)
    {
        item.Generation.OnReturn();
        item.DeActivate();
    }

    private static void OnDestroyPoolObject(PoolObject item) => EngineObject.Destroy(item.gameObject);
}
