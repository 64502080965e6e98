using System.Runtime.Serialization;

namespace _Game.Scripts.Scripts_Korvath.UI.SettingsPart;

/// <summary>The graphics quality the player picks on the settings screen.</summary>
public enum QualityType
{
    [EnumMember(Value = "low")]
    Low = 0,

    [EnumMember(Value = "high")]
    High = 1,
}
