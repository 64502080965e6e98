using Korvath.Engine.Scenes;

namespace OlvoStudio.Events;

/// <summary>Event channel carrying Scene payloads.</summary>
public sealed class SceneEvent : BaseEvent<Scene>;
