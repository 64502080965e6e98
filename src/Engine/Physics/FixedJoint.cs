/*
 * Welds with two constraints: a ball socket pins one shared anchor point and a fixed angle locks
 * the relative rotation. CreateConstraints fills both fields, RemoveConstraints and
 * ForgetConstraints empty them, and while they are empty SetSoftness does nothing.
 */
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Korvath.Engine.Physics;

/// <summary>Welds this object's body to <see cref="Joint.connectedBody"/> (or the world) in their current relative pose.</summary>
public sealed class FixedJoint : Joint
{
    private BallSocket? _socket;
    private FixedAngle? _angle;

    internal override void CreateConstraints(JBody own, JBody other)
    {
        var world = PhysicsWorld.World;
        _socket = world.CreateConstraint<BallSocket>(own, other);
        _socket.Initialize(WorldAnchor());
        _angle = world.CreateConstraint<FixedAngle>(own, other);
        _angle.Initialize();
    }

    internal override void SetSoftness(float softness)
    {
        if (_socket is not null)
            _socket.Softness = softness;
        if (_angle is not null)
            _angle.Softness = softness;
    }

    internal override void RemoveConstraints()
    {
        var world = PhysicsWorld.World;
        // A constraint that is no longer valid is skipped; with both fields nulled below, a
        // repeated call removes nothing.
        if (_socket is not null && _socket.IsValid)
            world.Remove(_socket);
        if (_angle is not null && _angle.IsValid)
            world.Remove(_angle);
        _socket = null;
        _angle = null;
    }

    /// <summary>
    /// Drops the references without removing anything from the world.
    /// </summary>
    internal override void ForgetConstraints()
    {
        _socket = null;
        _angle = null;
    }
}
