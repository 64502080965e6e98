using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

// Stand-in: only what the callers need until the full component lands.
public class BossSpawner : Behaviour
{
    public Transform? bossSpawnPos;
    public BreakableChestBuilding? chest;
    public Boss? boss;

    public Boss? GetBoss() => boss && boss!.isAlive ? boss : null;

    public Transform? GetBossTransform() => GetBoss() is { } b ? b.transform : null;
}
