namespace _Game.Scripts.SceneManagement;

/// <summary>The wipes of the scene transition; the value names are the animator's triggers.</summary>
public enum SceneTransitionType
{
    CircleWipeIn = 0,
    CircleWipeOut = 1,
}
