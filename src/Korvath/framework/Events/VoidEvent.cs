namespace OlvoStudio.Events;

/// <summary>Event channel carrying Void payloads.</summary>
public sealed class VoidEvent : BaseEvent<Void>
{
    /// <summary>Raises the channel with the empty payload.</summary>
    public void Raise() => Raise(default(Void));
}
