namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A camp around a camp fire; it behaves as every camp does.</summary>
public class CampFireSpawner : EnemySpawner
{
}
