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
    // Room for a burst of delayed returns, so a busy moment does not grow the list.
    [NotCloned] private readonly List<PendingReturn> _pending = new(32);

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
            // PERF: a list of due times instead of a routine per return, so a pooled effect's timed return
            // allocates nothing once the list has grown to the busiest moment.
            _pending.Add(new PendingReturn(poolObject, poolObject.Generation.Current, Time.time + delay.Value));
            return;
        }
        Return(poolObject);
    }

    // Delayed returns fall due on game time, as a wait of game seconds would.
    protected override void Update()
    {
        if (_pending.Count == 0)
            return;
        float now = Time.time;
        int write = 0;
        for (int read = 0; read < _pending.Count; read++)
        {
            PendingReturn entry = _pending[read];
            if (entry.DueTime > now)
            {
                _pending[write++] = entry;
                continue;
            }
            if (entry.Item && entry.Item.Generation.IsCurrent(entry.Stamp))
                Return(entry.Item);
        }
        if (write < _pending.Count)
            _pending.RemoveRange(write, _pending.Count - write);
    }

    // Delayed returns die with the pool's object, as its routines would when it is switched off.
    protected override void OnDisable() => _pending.Clear();

    private readonly record struct PendingReturn(PoolObject Item, int Stamp, float DueTime);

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
