using Korvath.Engine;

namespace OlvoStudio.Utilities;

/// <summary>One spawn slot: its transform and whether it is free.</summary>
public sealed class SpawnPoint(Transform transform)
{
    public Transform transform = transform;

    public bool IsEmpty { get; set; } = true;
}
