using System.Runtime.Serialization;

namespace _Game.Scripts.Scripts_Korvath.AfkControl;

/// <summary>Who the inactivity trigger applies to.</summary>
public enum AfkControlConditions
{
    [EnumMember(Value = "everyone")]
    EveryOne = 0,
}
