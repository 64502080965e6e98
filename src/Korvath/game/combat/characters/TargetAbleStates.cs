namespace _Game.Scripts.Scripts_Korvath;

/// <summary>How a lock-on target is marked: no ring, seen (in range, not the current target) or the current target.</summary>
public enum TargetAbleStates
{
    None = 0,
    Passive = 1,
    Active = 2,
}
