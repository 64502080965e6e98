namespace OlvoStudio.Utilities.AppVersionChecker;

/// <summary>Which layout of update popup a version-table entry asks for.</summary>
public enum UpdatePopUpType
{
    WithIcon = 0,
    WithoutIcon = 1,
    WithoutIconSideHeader = 2,
    Native = 3,
}
