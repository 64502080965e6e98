namespace Korvath.Engine.Physics;

/// <summary>A sphere; the radius is scaled by the largest axis of the lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set
        {
            _radius = Math.Max(0f, value);
            ShapeChanged();
        }
    }

    internal override void ComputeWorldShape(Vector3 absScale)
    {
        _kind = Kind.Sphere;
        _wRadius = _radius * Math.Max(absScale.X, Math.Max(absScale.Y, absScale.Z));
    }

    internal override Jitter2.Collision.Shapes.RigidBodyShape CreateBaseShape() =>
        new Jitter2.Collision.Shapes.SphereShape(Math.Max(1e-3f, _wRadius));
}
