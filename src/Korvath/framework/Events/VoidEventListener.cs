namespace OlvoStudio.Events;

/// <summary>Follows a VoidEvent channel and forwards its payloads to wired responses.</summary>
public class VoidEventListener : BaseEventListener<Void, VoidEvent, VoidResponseEvent>;
