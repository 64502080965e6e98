namespace OlvoStudio.Managers;

/// <summary>The background music tracks.</summary>
public enum MusicTypes
{
    Default = 0,
    Stage = 1,
    ShootingRange = 2,
}
