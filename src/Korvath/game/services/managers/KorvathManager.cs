namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A level and experience pair without behaviour.</summary>
public struct KorvathManager
{
    public int currentLevel;
    public float exp;
}
