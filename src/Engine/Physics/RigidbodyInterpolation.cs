namespace Korvath.Engine.Physics;

/// <summary>Smoothing of a body's drawn pose between physics steps (kept for renderers; the simulation ignores it).</summary>
public enum RigidbodyInterpolation
{
    None = 0,
    Interpolate = 1,
    Extrapolate = 2,
}
