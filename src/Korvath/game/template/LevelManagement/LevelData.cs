namespace _Game.Scripts.LevelManagement;

/// <summary>The saved level progress: the level's index, the number shown to the player and the random-order switch.</summary>
public class LevelData
{
    public int currentLevelIndex;
    public int displayLevelIndex = 1;
    public bool isLevelRandomly;
}
