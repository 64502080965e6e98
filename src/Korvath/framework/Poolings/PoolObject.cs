using Korvath.Engine;
using Korvath.Engine.Pooling;

namespace OlvoStudio.Poolings;

/// <summary>
/// Marks a template as poolable and every instance made from it with the pool that owns it. The pool
/// stamps it; game code only creates and returns instances through the registry.
/// </summary>
public sealed class PoolObject : Behaviour
{
    // Bumped on every hand-out so a delayed return can tell whether the instance came back and went out
    // again in the meantime. Clones get their own.
    [NotCloned] private PoolGeneration _generation = new();

    /// <summary>The underlying pool that made this instance.</summary>
    internal ObjectPool<PoolObject>? ObjectPool { get; private set; }

    /// <summary>The id of the pool that owns this instance (or that this template feeds).</summary>
    internal string? PoolId { get; private set; }

    internal PoolGeneration Generation => _generation;

    public void SetPoolWith(ObjectPool<PoolObject>? pool, string poolId)
    {
        ObjectPool = pool;
        PoolId = poolId;
    }

    public void Activate() => gameObject.SetActive(true);

    public void DeActivate() => gameObject.SetActive(false);
}
