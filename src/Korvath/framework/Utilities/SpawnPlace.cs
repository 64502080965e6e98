namespace OlvoStudio.Utilities;

/// <summary>The two groups of spawn slots of a <see cref="Spawner"/>.</summary>
public enum SpawnPlace
{
    Place1 = 0,
    Place2 = 1,
}
