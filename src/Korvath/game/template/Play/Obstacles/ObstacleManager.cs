using OlvoStudio.Utilities;

namespace _Game.Scripts.Play.Obstacles;

/// <summary>Knows every obstacle of the loaded scenes, collected at its first frame.</summary>
public sealed class ObstacleManager : Singleton<ObstacleManager>
{
    public List<Obstacle> obstacles = [];

    protected override void Start()
    {
        obstacles.Clear();
        obstacles.AddRange(FindObjectsByType<Obstacle>());
    }
}
