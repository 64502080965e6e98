using Korvath.Engine.Scenes;
namespace OlvoStudio.Events;

/// <summary>Follows a SceneEvent channel and forwards its payloads to wired responses.</summary>
public class SceneEventListener : BaseEventListener<Scene, SceneEvent, SceneResponseEvent>;
