namespace Korvath.Engine.Physics;

/// <summary>
/// Whether a body's contacts are found only at step poses (discrete) or also along its motion during the step.
/// Every continuous mode uses speculative contacts, which stop fast bodies at the first surface in their path.
/// </summary>
public enum CollisionDetectionMode
{
    Discrete = 0,
    Continuous = 1,
    ContinuousDynamic = 2,
    ContinuousSpeculative = 3,
}
