namespace _Game.Scripts.Scripts_Korvath.GeneralComponents;

/// <summary>
/// A map from keys to values that remembers the order in which keys were first added, so entries can be
/// taken out first in, first out. The queue always holds exactly the map's keys, each once, oldest first.
/// </summary>
public sealed class QueueDictionary<TKey, TValue>
    where TKey : notnull
{
    private readonly Dictionary<TKey, TValue> _dictionary = [];
    private Queue<TKey> _queue = new();

    public int Count => _dictionary.Count;

    /// <summary>The value of a key. Writing replaces a present key's value in its place, or adds a new key at the end.</summary>
    /// <exception cref="KeyNotFoundException">Reading a key that is not in the collection.</exception>
    public TValue this[TKey key]
    {
        get => _dictionary.TryGetValue(key, out TValue? value) ? value : throw new KeyNotFoundException("The key does not exist in the collection.");
        set
        {
            if (_dictionary.ContainsKey(key))
                _dictionary[key] = value;
            else
                Enqueue(key, value);
        }
    }

    /// <summary>Adds the pair at the end when the key is new; a present key keeps its value and place.</summary>
    public void Enqueue(TKey key, TValue value)
    {
        if (!_dictionary.TryAdd(key, value))
            return;
        _queue.Enqueue(key);
    }

    /// <summary>Removes the oldest key and returns its value.</summary>
    /// <exception cref="InvalidOperationException">The collection is empty.</exception>
    public TValue Dequeue()
    {
        if (_queue.Count == 0)
            throw new InvalidOperationException("The collection is empty.");
        TKey key = _queue.Dequeue();
        TValue value = _dictionary[key];
        _dictionary.Remove(key);
        return value;
    }

    /// <summary>Removes a key; the others keep their order. Linear in the count.</summary>
    public bool Remove(TKey key)
    {
        if (!_dictionary.Remove(key))
            return false;
        var rebuilt = new Queue<TKey>(_queue.Count);
        foreach (TKey k in _queue)
        {
            if (!EqualityComparer<TKey>.Default.Equals(k, key))
                rebuilt.Enqueue(k);
        }
        _queue = rebuilt;
        return true;
    }

    public bool ContainsKey(TKey key) => _dictionary.ContainsKey(key);
}
