namespace Korvath.Engine.Pooling;

/// <summary>
/// A pooled element borrowed for a <c>using</c> block: disposing it releases the element to its pool.
/// A struct, so borrowing allocates nothing. Dispose once.
/// </summary>
public readonly struct PooledObject<T> : IDisposable
    where T : class
{
    private readonly T _value;
    private readonly ObjectPool<T> _pool;

    internal PooledObject(T value, ObjectPool<T> pool)
    {
        _value = value;
        _pool = pool;
    }

    /// <summary>Releases the element back to the pool.</summary>
    public void Dispose() => _pool?.Release(_value);
}
