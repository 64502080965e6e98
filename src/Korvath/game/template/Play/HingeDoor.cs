using Korvath.Engine;
using Korvath.Engine.Physics;

namespace _Game.Scripts.Play;

/// <summary>A self-closing hinge door: every physics step its motor drives the hinge back towards 0 degrees.</summary>
public class HingeDoor : Behaviour
{
    private HingeJoint? _joint;
    private JointMotor _motor;
    private float _angle;

    protected override void Start()
    {
        _joint = GetComponent<HingeJoint>();
        if (_joint != null)
            _motor = _joint.motor;
    }

    protected override void FixedUpdate()
    {
        if (_joint == null)
            return;
        _angle = _joint.angle;
        _motor.targetVelocity = -_angle;
        _joint.motor = _motor;
    }
}
