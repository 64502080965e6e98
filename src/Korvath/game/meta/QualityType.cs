namespace _Game.Scripts.Scripts_Korvath.UI.SettingsPart;

/// <summary>The settings screen's graphics choice.</summary>
public enum QualityType
{
    Low = 0,
    High = 1,
}
