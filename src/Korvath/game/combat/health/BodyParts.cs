namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The parts of a shooting-range dummy that a bullet can hit.</summary>
public enum BodyParts
{
    Body = 0,
    Head = 1,
}
