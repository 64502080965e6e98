namespace _Game.Scripts.Scripts_Korvath;

/// <summary>Where in its slot a shooting-range dummy moves or leans to.</summary>
public enum DummyDirection
{
    Left = 0,
    Right = 1,
    Middle = 2,
}
