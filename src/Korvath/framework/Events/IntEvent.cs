namespace OlvoStudio.Events;

/// <summary>Event channel carrying int payloads.</summary>
public sealed class IntEvent : BaseEvent<int>;
