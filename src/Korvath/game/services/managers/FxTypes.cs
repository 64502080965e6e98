namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The pooled one-shot particle effects.</summary>
public enum FxTypes
{
    BulletHit = 0,
    TreeBreakDown = 1,
    Lightning = 2,
}
