namespace Korvath.Engine.Tweening;

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value and play again.</summary>
    Restart,
    /// <summary>Play backwards, then forwards again: one round trip is two loops.</summary>
    Yoyo,
    /// <summary>Each loop continues from where the last one ended (start + loop × change).</summary>
    Incremental,
}
