namespace _Game.Scripts.Scripts_Korvath;

/// <summary>Tuning of level objects (bridges, falling stones).</summary>
public sealed class LevelObjectSettings : Settings
{
    public TingleOptions tingleOptions;

    /// <summary>The player's speed cap on a bridge.</summary>
    public float maxMovementSpeedOnBridge = 3f;
}
