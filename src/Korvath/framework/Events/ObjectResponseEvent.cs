using Korvath.Engine;

namespace OlvoStudio.Events;

/// <summary>Wired responses of a ObjectEventListener.</summary>
public sealed class ObjectResponseEvent : EngineEvent<object?>;
