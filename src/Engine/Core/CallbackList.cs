/*
 * Keeps the behaviours for one callback kind in a sorted array and calls them in that order from
 * Run. A removal only nulls its slot, so indexes do not move under a running pass, and an add made
 * during a pass waits in a separate list. Run ends by compacting the holes and then inserting the
 * waiting adds, so a behaviour added during a pass gets its first call in the next one.
 */
namespace Korvath.Engine;

internal enum CallbackKind
{
    FixedUpdate,
    Update,
    LateUpdate,
}

/// <summary>
/// Behaviours that receive one per-frame callback, sorted by (execution order, creation order). Adds and
/// removals during a pass are deferred to its end, so a pass never allocates and never skips or repeats.
/// </summary>
internal sealed class CallbackList(CallbackKind kind)
{
    private Behaviour?[] _items = new Behaviour?[64];
    /// <summary>
    /// Slots in use, holes included; the behaviours actually held in the array number _count -
    /// _holes.
    /// </summary>
    private int _count;
    private int _holes;
    private readonly List<Behaviour> _pendingAdds = new(16);
    private bool _iterating;

    public int Count => _count - _holes + _pendingAdds.Count;

    public void Add(Behaviour b)
    {
        if (_iterating)
        {
            _pendingAdds.Add(b);
            return;
        }
        Insert(b);
    }

    public void Remove(Behaviour b)
    {
        // An add still waiting was not put in the array, so dropping it here is enough.
        int pending = _pendingAdds.IndexOf(b);
        if (pending >= 0)
        {
            _pendingAdds.RemoveAt(pending);
            return;
        }
        for (int i = 0; i < _count; i++)
        {
            if (ReferenceEquals(_items[i], b))
            {
                _items[i] = null;
                _holes++;
                break;
            }
        }
        // Outside a pass, holes pile up until they exceed both 32 and a quarter of the slots: of
        // 200 slots, 50 holes stay and 51 are compacted. Compacting during a pass would shift
        // entries under Run's index.
        if (!_iterating && _holes > 32 && _holes > _count / 4)
            Compact();
    }

    public void Run()
    {
        _iterating = true;
        try
        {
            var items = _items;
            int count = _count;
            for (int i = 0; i < count; i++)
            {
                var b = items[i];
                if (b is null || !b._started || !b._live)
                    continue;
                try
                {
                    switch (kind)
                    {
                        case CallbackKind.FixedUpdate:
                            b.FixedUpdate();
                            break;
                        case CallbackKind.Update:
                            b.Update();
                            break;
                        default:
                            b.LateUpdate();
                            break;
                    }
                }
                catch (Exception e)
                {
                    Log.Exception($"{b.GetType().Name}.{kind} threw.", e, b);
                }
            }
        }
        finally
        {
            _iterating = false;
        }
        if (_holes > 0)
            Compact();
        if (_pendingAdds.Count > 0)
        {
            for (int i = 0; i < _pendingAdds.Count; i++)
                Insert(_pendingAdds[i]);
            _pendingAdds.Clear();
        }
    }

    private void Insert(Behaviour b)
    {
        // The search below dereferences every slot it probes, so no hole may remain.
        if (_holes > 0)
            Compact();
        if (_count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        int order = b.TypeInfo.ExecutionOrder;
        long seq = b._sequence;
        // Binary search for the first entry that sorts after b.
        int lo = 0, hi = _count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            var m = _items[mid]!;
            int mo = m.TypeInfo.ExecutionOrder;
            // Equal orders fall back to sequence: with (0,1), (0,5), (10,2) held, adding (0,3)
            // probes index 1, then 0, and lands at index 1.
            if (mo < order || (mo == order && m._sequence <= seq))
                lo = mid + 1;
            else
                hi = mid;
        }
        Array.Copy(_items, lo, _items, lo + 1, _count - lo);
        _items[lo] = b;
        _count++;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var item = _items[r];
            if (item is not null)
                _items[w++] = item;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    public void Clear()
    {
        Array.Clear(_items);
        _count = 0;
        _holes = 0;
        _pendingAdds.Clear();
    }
}
