/*
 * Turns a local size into scaled world half extents, which must be computed before the Jitter
 * shape is built from them.
 */
namespace Korvath.Engine.Physics;

/// <summary>An oriented box of <see cref="size"/> (local units) around <see cref="Collider.center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 size
    {
        get => _size;
        set
        {
            // Keeps half extents non-negative: (-2, 1, 1) is stored as (2, 1, 1).
            _size = Vector3.Abs(value);
            ShapeChanged();
        }
    }

    internal override void ComputeWorldShape(Vector3 absScale)
    {
        _kind = Kind.Box;
        _wHalf = _size * absScale * 0.5f;
    }

    internal override Jitter2.Collision.Shapes.RigidBodyShape CreateBaseShape()
    {
        // Full edge lengths, floored at 0.001 so a box with a zero-size axis still has thickness.
        var s = Vector3.Max(_wHalf * 2f, new Vector3(1e-3f));
        return new Jitter2.Collision.Shapes.BoxShape(s.X, s.Y, s.Z);
    }
}
