namespace _Game.Scripts.Scripts_Korvath;

/// <summary>What a shooting-range dummy does in its slot.</summary>
public enum DummyActionType
{
    StaticWait = 0,
    Move = 1,
    Rotate = 2,
}
