namespace OlvoStudio.Managers.Scene;

/// <summary>One row of the boot's scene table: a build index and the boot's name for it.</summary>
public struct SceneContainer
{
    public int index;
    public SceneType sceneType;
}
