namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A camp that spawns only when told (a stone field calls it), or once at start; its move points are its own, no grid is built.</summary>
public class ManuelSpawner : EnemySpawner
{
    public bool spawnAtStart;

    protected override void Start()
    {
        InitValues();
        if (spawnAtStart)
            SpawnAll();
    }
}
