using Korvath.Engine;
using Korvath.Engine.Physics;

namespace _Game.Scripts.Play;

/// <summary>A self-closing hinge door: every physics step its motor drives the hinge back towards 0 degrees.</summary>
public class HingeDoor : Behaviour
{
    /// <summary>Degrees off shut within which the door may come to rest.</summary>
    public const float ShutAngle = 0.5f;

    private HingeJoint? _joint;
    private Rigidbody? _body;
    private JointMotor _motor;
    private float _angle;

    public float Angle => _angle;

    protected override void Start()
    {
        _joint = GetComponent<HingeJoint>();
        _body = GetComponent<Rigidbody>();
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
        // Near shut the swing is slow enough for the body to doze off ajar: keep it awake until it is shut.
        if (_body != null && MathF.Abs(_angle) > ShutAngle && _body.IsSleeping())
            _body.WakeUp();
    }
}
