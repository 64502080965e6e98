namespace Korvath.Engine.Pooling;

/// <summary>
/// Reuses instances of <typeparamref name="T"/> instead of allocating them: bullets, pickups, floaters and
/// effects come from here, with their reset done in the get/release callbacks. <see cref="Get"/> hands out
/// the most recently released element first. Releases beyond <c>maxSize</c> inactive elements are destroyed
/// through the destroy callback. Main thread only; no allocation on Get/Release once warmed up.
/// </summary>
public sealed class ObjectPool<T>
    where T : class
{
    private readonly Func<T> _create;
    private readonly Action<T>? _onGet;
    private readonly Action<T>? _onRelease;
    private readonly Action<T>? _onDestroy;
    private readonly int _maxSize;
    private readonly PoolStorage _storage;

    // Stack storage.
    private readonly List<T>? _stack;

    // Linked-list storage: nodes are recycled through _freeNodes so steady-state use allocates nothing.
    private Node? _head;
    private Node? _freeNodes;
    private int _linkedCount;

    // Membership of the inactive set for the double-release check (reference identity, never Equals).
    private readonly HashSet<T>? _inactive;

    public ObjectPool(
        Func<T> createFunc,
        Action<T>? actionOnGet = null,
        Action<T>? actionOnRelease = null,
        Action<T>? actionOnDestroy = null,
        bool collectionCheck = true,
        int defaultCapacity = 10,
        int maxSize = 10000,
        PoolStorage storage = PoolStorage.Stack)
    {
        ArgumentNullException.ThrowIfNull(createFunc);
        if (maxSize <= 0)
            throw new ArgumentOutOfRangeException(nameof(maxSize), maxSize, "Max size must be greater than 0.");
        if (defaultCapacity < 0)
            throw new ArgumentOutOfRangeException(nameof(defaultCapacity), defaultCapacity, "Capacity cannot be negative.");
        _create = createFunc;
        _onGet = actionOnGet;
        _onRelease = actionOnRelease;
        _onDestroy = actionOnDestroy;
        _maxSize = maxSize;
        _storage = storage;
        int capacity = Math.Min(defaultCapacity, maxSize);
        if (storage == PoolStorage.Stack)
            _stack = new List<T>(capacity);
        if (collectionCheck)
            _inactive = new HashSet<T>(capacity, ReferenceEqualityComparer.Instance);
    }

    /// <summary>Storage this pool was built with.</summary>
    public PoolStorage Storage => _storage;

    /// <summary>Elements created by the pool and not yet destroyed (active plus inactive).</summary>
    public int CountAll { get; private set; }

    /// <summary>Elements handed out and not yet released.</summary>
    public int CountActive => CountAll - CountInactive;

    /// <summary>Elements waiting in the pool.</summary>
    public int CountInactive => _stack?.Count ?? _linkedCount;

    /// <summary>Hands out the last released element, or a new one when the pool is empty.</summary>
    public T Get()
    {
        T element;
        if (CountInactive == 0)
        {
            element = _create();
            CountAll++;
        }
        else
        {
            element = Pop();
            _inactive?.Remove(element);
        }
        _onGet?.Invoke(element);
        return element;
    }

    /// <summary>
    /// Gets an element wrapped for a <c>using</c> block, which releases it at the end of the block.
    /// </summary>
    public PooledObject<T> Get(out T element)
    {
        element = Get();
        return new PooledObject<T>(element, this);
    }

    /// <summary>
    /// Returns an element. With the collection check on, releasing an element that is already in the pool
    /// throws. Beyond the maximum size the element is destroyed instead of kept.
    /// </summary>
    public void Release(T element)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (_inactive is not null && _inactive.Contains(element))
            throw new InvalidOperationException("Trying to release an object that has already been released to the pool.");
        _onRelease?.Invoke(element);
        if (CountInactive < _maxSize)
        {
            Push(element);
            _inactive?.Add(element);
        }
        else
        {
            CountAll--;
            _onDestroy?.Invoke(element);
        }
    }

    /// <summary>
    /// Destroys every inactive element. Elements still out stay counted as active, so releasing them later
    /// keeps the counts right.
    /// </summary>
    public void Clear()
    {
        while (CountInactive > 0)
        {
            T element = Pop();
            CountAll--;
            _onDestroy?.Invoke(element);
        }
        _inactive?.Clear();
    }

    private void Push(T element)
    {
        if (_stack is not null)
        {
            _stack.Add(element);
            return;
        }
        Node? node = _freeNodes;
        if (node is null)
            node = new Node();
        else
            _freeNodes = node.Next;
        node.Value = element;
        node.Next = _head;
        _head = node;
        _linkedCount++;
    }

    private T Pop()
    {
        if (_stack is not null)
        {
            int last = _stack.Count - 1;
            T top = _stack[last];
            _stack.RemoveAt(last);
            return top;
        }
        Node node = _head!;
        _head = node.Next;
        T value = node.Value!;
        node.Value = null;
        node.Next = _freeNodes;
        _freeNodes = node;
        _linkedCount--;
        return value;
    }

    private sealed class Node
    {
        public T? Value;
        public Node? Next;
    }
}
