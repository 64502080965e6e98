namespace Korvath.Engine.Pooling;

/// <summary>
/// Shared pool of temporary <see cref="List{T}"/> instances (cleared on release). Use
/// <c>using (ListPool&lt;T&gt;.Get(out var list)) { … }</c> for scratch lists inside a call.
/// </summary>
public static class ListPool<T>
{
    private static readonly ObjectPool<List<T>> Pool = CreatePool();

    private static ObjectPool<List<T>> CreatePool()
    {
        var pool = new ObjectPool<List<T>>(static () => new List<T>(), actionOnRelease: static l => l.Clear());
        PoolRegistry.Register(pool.Clear);
        return pool;
    }

    public static List<T> Get() => Pool.Get();

    /// <summary>Borrows a list for a <c>using</c> block.</summary>
    public static PooledObject<List<T>> Get(out List<T> value) => Pool.Get(out value);

    /// <summary>Clears the list and keeps it for the next caller. Releasing the same list twice throws.</summary>
    public static void Release(List<T> toRelease) => Pool.Release(toRelease);
}
