using Korvath.Engine;

namespace OlvoStudio.Events;

/// <summary>Wired responses of a FloatEventListener.</summary>
public sealed class FloatResponseEvent : EngineEvent<float>;
