namespace OlvoStudio.Managers;

/// <summary>Haptic requests of the game; 0 to 8 are the device preset numbers, passed on unchanged.</summary>
public enum HapticType
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
    RigidImpact = 7,
    SoftImpact = 8,
    None = 9,
}
