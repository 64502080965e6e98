namespace _Game.Scripts.Play;

/// <summary>The tutorial's saved progress: the index of the active (or last activated) step and whether it is over.</summary>
public sealed class TutorialData
{
    public int activeTutorialCount;
    public bool isTutorialCompleted;
}
