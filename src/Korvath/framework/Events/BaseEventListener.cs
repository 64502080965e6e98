using Korvath.Engine;

namespace OlvoStudio.Events;

/// <summary>
/// Scene component that follows one event channel while it is enabled and forwards each payload to its
/// wired responses. Disabling (or destroying) it unregisters it; enabling it again registers it last,
/// so it is then called first.
/// </summary>
public abstract class BaseEventListener<T, E, UER> : Behaviour, IGameEventListener<T>
    where E : BaseEvent<T>
    where UER : EngineEvent<T>, new()
{
    [SerializeField] private E? gameEvent;
    [SerializeField] private UER? eventResponse = new();

    /// <summary>The channel followed; setting it does not move a registration already made.</summary>
    public E? GameEvent
    {
        get => gameEvent;
        set => gameEvent = value;
    }

    /// <summary>The responses invoked with each payload.</summary>
    public UER? EventResponse
    {
        get => eventResponse;
        set => eventResponse = value;
    }

    protected override void OnEnable()
    {
        if (gameEvent is not null)
            gameEvent.AddListener(this);
    }

    protected override void OnDisable()
    {
        if (gameEvent is not null)
            gameEvent.RemoveListener(this);
    }

    public virtual void OnEventRaised(T item) => eventResponse?.Invoke(item);
}
