using OlvoStudio.Utilities;

namespace _Game.Scripts.SceneManagement;

/// <summary>Keeps one copy of its object across scene starts: the singleton base destroys every later one at creation.</summary>
public sealed class DestroyOnSceneStart : Singleton<DestroyOnSceneStart>;
