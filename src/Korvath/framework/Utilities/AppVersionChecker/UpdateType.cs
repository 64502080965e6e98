using System.Runtime.Serialization;

namespace OlvoStudio.Utilities.AppVersionChecker;

/// <summary>How strongly a remote version-table entry asks for an update; the JSON names are the console's.</summary>
public enum UpdateType
{
    [EnumMember(Value = "none")]
    None = 0,

    [EnumMember(Value = "soft")]
    Soft = 1,

    [EnumMember(Value = "hard")]
    Hard = 2,

    [EnumMember(Value = "hidden")]
    Hidden = 3,
}
