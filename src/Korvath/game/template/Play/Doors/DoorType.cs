namespace _Game.Scripts.Play.Doors;

/// <summary>How a gate looks: good, bad or neither.</summary>
public enum DoorType
{
    Positive = 0,
    Negative = 1,
    Neutral = 2,
}
