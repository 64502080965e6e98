namespace OlvoStudio.Events;

/// <summary>Event channel carrying object payloads.</summary>
public sealed class ObjectEvent : BaseEvent<object?>;
