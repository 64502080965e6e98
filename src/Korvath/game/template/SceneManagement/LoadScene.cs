namespace _Game.Scripts.SceneManagement;

/// <summary>A scene the loader follows: its name, whether the engine reports it loaded, and whether it is a default scene.</summary>
public class LoadScene
{
    public string sceneName = string.Empty;
    public bool isLoaded;
    public bool isDefault;
}
