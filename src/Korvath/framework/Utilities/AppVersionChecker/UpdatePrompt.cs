namespace OlvoStudio.Utilities.AppVersionChecker;

/// <summary>Which update popup the version table makes due.</summary>
public enum UpdatePrompt
{
    None = 0,
    Optional = 1,
    Forced = 2,
}
