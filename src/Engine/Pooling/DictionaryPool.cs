namespace Korvath.Engine.Pooling;

/// <summary>Shared pool of temporary <see cref="Dictionary{TKey, TValue}"/> instances (cleared on release).</summary>
public static class DictionaryPool<TKey, TValue>
    where TKey : notnull
{
    private static readonly ObjectPool<Dictionary<TKey, TValue>> Pool = CreatePool();

    private static ObjectPool<Dictionary<TKey, TValue>> CreatePool()
    {
        var pool = new ObjectPool<Dictionary<TKey, TValue>>(static () => new Dictionary<TKey, TValue>(), actionOnRelease: static d => d.Clear());
        PoolRegistry.Register(pool.Clear);
        return pool;
    }

    public static Dictionary<TKey, TValue> Get() => Pool.Get();

    /// <summary>Borrows a dictionary for a <c>using</c> block.</summary>
    public static PooledObject<Dictionary<TKey, TValue>> Get(out Dictionary<TKey, TValue> value) => Pool.Get(out value);

    /// <summary>Clears the dictionary and keeps it for the next caller. Releasing the same one twice throws.</summary>
    public static void Release(Dictionary<TKey, TValue> toRelease) => Pool.Release(toRelease);
}
