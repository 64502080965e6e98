namespace Korvath.Engine.Navigation;

/// <summary>Whether a path reaches its target, stops at the closest reachable point, or does not exist.</summary>
public enum NavMeshPathStatus
{
    PathComplete = 0,
    PathPartial = 1,
    PathInvalid = 2,
}
