using Korvath.Engine;

namespace OlvoStudio.Events;

/// <summary>
/// An event channel: a shared data asset that raisers and listeners reference without knowing each
/// other. Listeners are kept in registration order, at most once each, and never saved with the asset, so
/// every run starts with none. A raise calls the last registered first.
/// </summary>
public abstract class BaseEvent<T> : DataAsset
{
    // Each registration carries a stamp that only grows, so the list is always sorted by stamp. A raise
    // walks down the stamps instead of trusting indexes: whatever listeners do to the list meanwhile, every
    // listener is called at most once per raise.
    private struct Registration
    {
        public IGameEventListener<T> Listener;
        public long Stamp;
    }

    [NonSerialized]
    private readonly List<Registration> _eventListeners = [];

    [NonSerialized]
    private long _nextStamp;

    /// <summary>Number of registered listeners.</summary>
    public int ListenerCount => _eventListeners.Count;

    /// <summary>
    /// Calls every registered listener once, last registered first. Listeners may add and remove listeners
    /// while they are called: one removed before its turn is not called, one added during the raise waits
    /// for the next raise (so does one removed and added again), and none is called twice.
    /// </summary>
    public void Raise(T item)
    {
        // Registrations made from here on are stamped at or above this and belong to later raises.
        long below = _nextStamp;
        int i = _eventListeners.Count - 1;
        while (true)
        {
            // Removals only move entries down and additions go to the end with higher stamps, so the next
            // listener due is the first one at or below i whose stamp is under the last one called.
            if (i >= _eventListeners.Count)
                i = _eventListeners.Count - 1;
            while (i >= 0 && _eventListeners[i].Stamp >= below)
                i--;
            if (i < 0)
                return;
            Registration next = _eventListeners[i];
            below = next.Stamp;
            i--;
            next.Listener.OnEventRaised(item);
        }
    }

    public void AddListener(IGameEventListener<T> listener)
    {
        if (IndexOf(listener) >= 0)
            return;
        _eventListeners.Add(new Registration { Listener = listener, Stamp = _nextStamp++ });
    }

    public void RemoveListener(IGameEventListener<T> listener)
    {
        int index = IndexOf(listener);
        if (index >= 0)
            _eventListeners.RemoveAt(index);
    }

    private int IndexOf(IGameEventListener<T> listener)
    {
        for (int i = 0; i < _eventListeners.Count; i++)
        {
            if (ReferenceEquals(_eventListeners[i].Listener, listener))
                return i;
        }
        return -1;
    }
}
