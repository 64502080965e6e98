using Korvath.Engine;

namespace OlvoStudio.Events;

/// <summary>
/// An event channel: a shared data asset that raisers and listeners reference without knowing each
/// other. Listeners are kept in registration order, at most once each, and never saved with the asset, so
/// every run starts with none. A raise calls the last registered first.
/// </summary>
public abstract class BaseEvent<T> : DataAsset
{
    [NonSerialized]
    private readonly List<IGameEventListener<T>> _eventListeners = [];

    /// <summary>Number of registered listeners.</summary>
    public int ListenerCount => _eventListeners.Count;

    /// <summary>
    /// Calls every registered listener, last registered first. The count is read once and each index
    /// re-read, so a listener may remove itself mid-raise and the ones before it still hear the event
    /// once; one added mid-raise waits for the next raise.
    /// </summary>
    public void Raise(T item)
    {
        int n = _eventListeners.Count;
        for (int i = n - 1; i >= 0; i--)
        {
            // A listener that removed several others may leave i past the end; the earlier ones are
            // still reached rather than the raise ending in an index error.
            if (i >= _eventListeners.Count)
                continue;
            _eventListeners[i].OnEventRaised(item);
        }
    }

    public void AddListener(IGameEventListener<T> listener)
    {
        for (int i = 0; i < _eventListeners.Count; i++)
        {
            if (ReferenceEquals(_eventListeners[i], listener))
                return;
        }
        _eventListeners.Add(listener);
    }

    public void RemoveListener(IGameEventListener<T> listener)
    {
        for (int i = 0; i < _eventListeners.Count; i++)
        {
            if (ReferenceEquals(_eventListeners[i], listener))
            {
                _eventListeners.RemoveAt(i);
                return;
            }
        }
    }
}
