namespace _Game.Scripts.Play;

/// <summary>The virtual cameras of a runner level.</summary>
public enum CamType
{
    Follower = 0,
    ZoneAvailable = 1,
}
