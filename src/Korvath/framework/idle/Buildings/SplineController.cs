namespace OlvoStudio.ArcadeIdleSystem.Buildings;

/// <summary>
/// The values of a path follower (position and speed along the path); it moves nothing itself: its
/// owner advances it.
/// </summary>
[Serializable]
public sealed class SplineController
{
    public float Position;
    /// <summary>Speed along the path, in path lengths per second.</summary>
    public float Speed;
    public object? OnControlPointReached;
    public float AbsolutePosition;
    public bool enabled = true;
}
