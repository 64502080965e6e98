namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The grades of consecutive hits in the shooting range.</summary>
public enum ComboType
{
    Good = 0,
    Perfect = 1,
    Fantastic = 2,
    Marvelous = 3,
    None = 4,
}
