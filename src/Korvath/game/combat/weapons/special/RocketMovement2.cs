using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Physics;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A steering flight towards a moving body: full speed along the own forward, turning by at most
/// <see cref="_rotateSpeed"/> degrees per second towards where the target will be, with a sideways weave that
/// grows with the distance.
/// </summary>
public class RocketMovement2 : Behaviour
{
    public Rigidbody? _rb;
    public Rigidbody? _target;
    public float _speed = 15f;
    public float _rotateSpeed = 95f;
    public float _maxDistancePredict = 100f;
    public float _minDistancePredict = 5f;
    public float _maxTimePrediction = 5f;
    public Vector3 _standardPrediction;
    public Vector3 _deviatedPrediction;
    public float _deviationAmount = 50f;
    public float _deviationSpeed = 2f;

    protected override void FixedUpdate()
    {
        if (!_rb || !_target)
            return;
        Rigidbody rb = _rb!;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rb.rotation);
        rb.velocity = forward * _speed;
        float lead = _minDistancePredict == _maxDistancePredict
            ? 0f
            : Math.Clamp((Vector3.Distance(rb.position, _target!.position) - _minDistancePredict) / (_maxDistancePredict - _minDistancePredict), 0f, 1f);
        _standardPrediction = _target!.position + _target.velocity * lead * _maxTimePrediction;
        Vector3 weave = Vector3.Transform(new Vector3(MathF.Cos(Time.time * _deviationSpeed), 0f, 0f), transform.rotation);
        _deviatedPrediction = _standardPrediction + weave * _deviationAmount * lead;
        Vector3 heading = _deviatedPrediction - rb.position;
        if (heading.LengthSquared() < 1e-10f)
            return;
        Quaternion look = Quat.LookRotation(Vector3.Normalize(heading), Vector3.UnitY);
        rb.MoveRotation(Quat.RotateTowards(rb.rotation, look, _rotateSpeed * Time.fixedDeltaTime));
    }
}
