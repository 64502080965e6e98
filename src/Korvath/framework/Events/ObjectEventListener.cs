namespace OlvoStudio.Events;

/// <summary>Follows a ObjectEvent channel and forwards its payloads to wired responses.</summary>
public class ObjectEventListener : BaseEventListener<object?, ObjectEvent, ObjectResponseEvent>;
