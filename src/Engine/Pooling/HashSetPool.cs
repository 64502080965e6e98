namespace Korvath.Engine.Pooling;

/// <summary>Shared pool of temporary <see cref="HashSet{T}"/> instances (cleared on release).</summary>
public static class HashSetPool<T>
{
    private static readonly ObjectPool<HashSet<T>> Pool = CreatePool();

    private static ObjectPool<HashSet<T>> CreatePool()
    {
        var pool = new ObjectPool<HashSet<T>>(static () => new HashSet<T>(), actionOnRelease: static s => s.Clear());
        PoolRegistry.Register(pool.Clear);
        return pool;
    }

    public static HashSet<T> Get() => Pool.Get();

    /// <summary>Borrows a set for a <c>using</c> block.</summary>
    public static PooledObject<HashSet<T>> Get(out HashSet<T> value) => Pool.Get(out value);

    /// <summary>Clears the set and keeps it for the next caller. Releasing the same set twice throws.</summary>
    public static void Release(HashSet<T> toRelease) => Pool.Release(toRelease);
}
