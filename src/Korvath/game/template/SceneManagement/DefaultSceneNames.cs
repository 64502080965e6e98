namespace _Game.Scripts.SceneManagement;

/// <summary>The template's default scenes; the value names are the scene names.</summary>
public enum DefaultSceneNames
{
    Initialize = 0,
    Splash = 1,
}
