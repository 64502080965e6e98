using Korvath.Engine;
using Korvath.Engine.Scenes;

namespace OlvoStudio.Events;

/// <summary>Wired responses of a SceneEventListener.</summary>
public sealed class SceneResponseEvent : EngineEvent<Scene>;
