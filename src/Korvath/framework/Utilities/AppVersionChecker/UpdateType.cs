namespace OlvoStudio.Utilities.AppVersionChecker;

/// <summary>How strongly a remote version-table entry asks for an update.</summary>
public enum UpdateType
{
    None = 0,
    Soft = 1,
    Hard = 2,
    Hidden = 3,
}
