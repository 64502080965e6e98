namespace Korvath.Engine.Physics;

/// <summary>Drive of a <see cref="HingeJoint"/>: target speed in degrees per second, the largest torque it may use, free spin.</summary>
public struct JointMotor
{
    public float targetVelocity { get; set; }

    public float force { get; set; }

    /// <summary>When set the motor only accelerates: it never brakes the hinge down to the target speed.</summary>
    public bool freeSpin { get; set; }
}
