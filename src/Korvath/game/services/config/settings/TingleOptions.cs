namespace _Game.Scripts.Scripts_Korvath;

/// <summary>Shake of a falling stone.</summary>
public struct TingleOptions
{
    public float duration;
    public int strength;
    public int vibration;
}
