using System.Runtime.Serialization;

namespace OlvoStudio.Utilities.AppVersionChecker;

/// <summary>Which layout of update popup a version-table entry asks for; the JSON names are the console's.</summary>
public enum UpdatePopUpType
{
    [EnumMember(Value = "with_icon")]
    WithIcon = 0,

    [EnumMember(Value = "without_icon")]
    WithoutIcon = 1,

    [EnumMember(Value = "without_icon_side_header")]
    WithoutIconSideHeader = 2,

    [EnumMember(Value = "native")]
    Native = 3,
}
