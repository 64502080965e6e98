using Korvath.Engine;

namespace OlvoStudio.Events;

/// <summary>Wired responses of a VoidEventListener.</summary>
public sealed class VoidResponseEvent : EngineEvent<Void>;
