using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.GameDifficultySystem;

/// <summary>The scene objects (usually camps) that exist at one difficulty.</summary>
[Serializable]
public sealed class GameObjectDifficultyContainer
{
    public Difficulty difficulty;
    public List<GameObject?> enemySpawners = [];
}
