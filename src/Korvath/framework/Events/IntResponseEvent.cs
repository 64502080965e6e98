using Korvath.Engine;

namespace OlvoStudio.Events;

/// <summary>Wired responses of a IntEventListener.</summary>
public sealed class IntResponseEvent : EngineEvent<int>;
