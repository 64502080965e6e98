namespace OlvoStudio.Events;

/// <summary>Receives the payloads raised on an event channel it is registered with.</summary>
public interface IGameEventListener<in T>
{
    void OnEventRaised(T item);
}
