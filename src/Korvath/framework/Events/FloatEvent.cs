namespace OlvoStudio.Events;

/// <summary>Event channel carrying float payloads.</summary>
public sealed class FloatEvent : BaseEvent<float>;
