namespace Korvath.Engine.Physics;

/// <summary>
/// A capsule: a segment along the local axis <see cref="direction"/> (0 = X, 1 = Y, 2 = Z) swept by
/// <see cref="radius"/>; <see cref="height"/> is the total length including both caps.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float radius
    {
        get => _radius;
        set
        {
            _radius = Math.Max(0f, value);
            ShapeChanged();
        }
    }

    public float height
    {
        get => _height;
        set
        {
            _height = Math.Max(0f, value);
            ShapeChanged();
        }
    }

    public int direction
    {
        get => _direction;
        set
        {
            _direction = Math.Clamp(value, 0, 2);
            ShapeChanged();
        }
    }

    internal Vector3 LocalAxis => _direction switch
    {
        0 => Vector3.UnitX,
        2 => Vector3.UnitZ,
        _ => Vector3.UnitY,
    };

    internal override void ComputeWorldShape(Vector3 absScale)
    {
        _kind = Kind.Capsule;
        float axisScale, radiusScale;
        switch (_direction)
        {
            case 0:
                axisScale = absScale.X;
                radiusScale = Math.Max(absScale.Y, absScale.Z);
                break;
            case 2:
                axisScale = absScale.Z;
                radiusScale = Math.Max(absScale.X, absScale.Y);
                break;
            default:
                axisScale = absScale.Y;
                radiusScale = Math.Max(absScale.X, absScale.Z);
                break;
        }
        _wRadius = _radius * radiusScale;
        _wHalfSeg = Math.Max(0f, _height * axisScale * 0.5f - _wRadius);
        _wAxis = Vector3.Normalize(Vector3.Transform(LocalAxis, _wRot));
    }

    internal override Jitter2.Collision.Shapes.RigidBodyShape CreateBaseShape() =>
        // Jitter's capsule runs along its local Y axis; the body-relative transform turns it onto our axis.
        new Jitter2.Collision.Shapes.CapsuleShape(Math.Max(1e-3f, _wRadius), Math.Max(1e-3f, _wHalfSeg * 2f));
}
