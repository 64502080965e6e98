using System.Runtime.Serialization;

namespace _Game.Scripts.Play;

/// <summary>The three stages of the level; keys the remote per-stage enemy power multipliers.</summary>
public enum StageTypes
{
    [EnumMember(Value = "stage_1")]
    Stage1 = 0,

    [EnumMember(Value = "stage_2")]
    Stage2 = 1,

    [EnumMember(Value = "stage_3")]
    Stage3 = 2,
}
