namespace _Game.Scripts.Scripts_Korvath;

/// <summary>How heavy a hit was, by the share of health it took; picks the look of its damage number.</summary>
public enum DamageTypes
{
    Normal = 0,
    Middle = 1,
    Critical = 2,
}
