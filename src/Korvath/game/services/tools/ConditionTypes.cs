/*
 * Lists the kinds a Condition can carry, each paired through EnumMember with the text that stands
 * for it in string-based JSON enum conversion.
 */
using System.Runtime.Serialization;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>Kinds of remote conditions.</summary>
public enum ConditionTypes
{
    [EnumMember(Value = "die")]
    Die = 0,

    [EnumMember(Value = "require_building")]
    RequireBuilding = 1,

    [EnumMember(Value = "cool_down")]
    CoolDown = 2,

    [EnumMember(Value = "session_duration")]
    SessionDuration = 3,

    [EnumMember(Value = "require_multiple_building")]
    RequireMultipleBuilding = 4,
}
