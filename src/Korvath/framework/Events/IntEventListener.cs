namespace OlvoStudio.Events;

/// <summary>Follows a IntEvent channel and forwards its payloads to wired responses.</summary>
public class IntEventListener : BaseEventListener<int, IntEvent, IntResponseEvent>;
