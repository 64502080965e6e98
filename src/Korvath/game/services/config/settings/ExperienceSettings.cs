namespace _Game.Scripts.Scripts_Korvath;

/// <summary>Experience drop tuning.</summary>
public sealed class ExperienceSettings : Settings
{
    /// <summary>Percent (0 to 99) by which an experience drop varies either way.</summary>
    public int experienceValueDeflection = 15;
}
