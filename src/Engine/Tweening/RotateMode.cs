namespace Korvath.Engine.Tweening;

/// <summary>How a rotation tween reaches its Euler target.</summary>
public enum RotateMode
{
    /// <summary>The shortest way from the current rotation (never more than half a turn per axis pair).</summary>
    Fast,
    /// <summary>Interpolates the Euler angles themselves, so (0, 360, 0) from zero is one whole turn.</summary>
    FullTurn,
}
