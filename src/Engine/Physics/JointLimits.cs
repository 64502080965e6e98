namespace Korvath.Engine.Physics;

/// <summary>Angle range of a <see cref="HingeJoint"/> in degrees, measured from the pose the joint was created in.</summary>
public struct JointLimits
{
    public float min { get; set; }

    public float max { get; set; }

    public float bounciness { get; set; }
}
