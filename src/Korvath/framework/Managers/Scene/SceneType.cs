namespace OlvoStudio.Managers.Scene;

/// <summary>The boot's names for the scenes of the build; each value equals its build index.</summary>
public enum SceneType
{
    Splash = 0,
    Managers = 1,
    Level1 = 2,
}
