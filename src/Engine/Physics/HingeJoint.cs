using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Korvath.Engine.Physics;

/// <summary>
/// A hinge about <see cref="Joint.axis"/> through <see cref="Joint.anchor"/>, optionally limited to
/// [<see cref="JointLimits.min"/>, <see cref="JointLimits.max"/>] degrees from the pose it was created in and
/// driven by a motor. <see cref="angle"/> reads the current hinge angle in degrees.
/// </summary>
public sealed class HingeJoint : Joint
{
    private JHinge? _hinge;
    private bool _useMotor;
    private bool _useLimits;
    private JointMotor _motor;
    private JointLimits _limits;

    public bool useMotor
    {
        get => _useMotor;
        set
        {
            _useMotor = value;
            Invalidate();
        }
    }

    public JointMotor motor
    {
        get => _motor;
        set => _motor = value;
    }

    public bool useLimits
    {
        get => _useLimits;
        set
        {
            _useLimits = value;
            Invalidate();
        }
    }

    public JointLimits limits
    {
        get => _limits;
        set
        {
            _limits = value;
            Invalidate();
        }
    }

    /// <summary>Current angle in degrees relative to the creation pose (0 before the joint is in the world).</summary>
    public float angle => _hinge is null ? 0f : _hinge.HingeAngle.Angle.Degree;

    /// <summary>Angular speed about the axis in degrees per second.</summary>
    public float velocity
    {
        get
        {
            if (_hinge is null)
                return 0f;
            var axisW = WorldAxis();
            Vector3 w1 = _hinge.Body1.AngularVelocity;
            Vector3 w2 = _hinge.Body2.AngularVelocity;
            return Vector3.Dot(w1 - w2, axisW) * (180f / MathF.PI);
        }
    }

    internal override void CreateConstraints(JBody own, JBody other)
    {
        var world = PhysicsWorld.World;
        JVector centre = WorldAnchor();
        JVector axisW = WorldAxis();
        var limit = _useLimits
            ? AngularLimit.FromDegree(Math.Min(_limits.min, _limits.max), Math.Max(_limits.min, _limits.max))
            : AngularLimit.Full;
        _hinge = new JHinge(world, own, other, centre, axisW, limit, _useMotor ? JointDrive.Motor : JointDrive.None);
        UpdateConstraints();
    }

    internal override void UpdateConstraints()
    {
        if (_hinge?.Motor is not { } m)
            return;
        float target = _motor.targetVelocity * (MathF.PI / 180f);
        float force = Math.Max(0f, _motor.force);
        if (_motor.freeSpin)
        {
            // Free spin: push up to the target speed but never brake a hinge already spinning faster.
            float current = velocity * (MathF.PI / 180f);
            if (Math.Sign(current) == Math.Sign(target) && Math.Abs(current) >= Math.Abs(target))
                force = 0f;
        }
        m.TargetVelocity = target;
        m.MaximumTorque = force;
    }

    internal override void SetSoftness(float softness)
    {
        if (_hinge is null)
            return;
        _hinge.BallSocket.Softness = softness;
        _hinge.HingeAngle.Softness = softness;
    }

    internal override void RemoveConstraints()
    {
        if (_hinge is null)
            return;
        if (_hinge.BallSocket.IsValid)
            _hinge.Remove();
        _hinge = null;
    }

    internal override void ForgetConstraints() => _hinge = null;
}
