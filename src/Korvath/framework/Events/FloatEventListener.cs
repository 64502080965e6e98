namespace OlvoStudio.Events;

/// <summary>Follows a FloatEvent channel and forwards its payloads to wired responses.</summary>
public class FloatEventListener : BaseEventListener<float, FloatEvent, FloatResponseEvent>;
