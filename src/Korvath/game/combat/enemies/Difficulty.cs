using System.Runtime.Serialization;

namespace _Game.Scripts.Scripts_Korvath.GameDifficultySystem;

/// <summary>The game's difficulty, chosen by remote configuration only.</summary>
public enum Difficulty
{
    [EnumMember(Value = "hard")]
    Hard = 0,

    [EnumMember(Value = "medium")]
    Medium = 1,

    [EnumMember(Value = "easy")]
    Easy = 2,
}
