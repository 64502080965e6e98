using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Korvath.Engine.Physics;

/// <summary>The Jitter shape of a solid collider, placed relative to its body and pointing back to its owner.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape shape, Vector3 translation, Quaternion rotation)
        : base(shape, ToJ(translation), JMatrix.CreateFromQuaternion(rotation))
    {
        Owner = owner;
    }

    public Collider Owner { get; }

    /// <summary>
    /// Whether the shape's body is dynamic, kept here for the tree's pair filter: it runs for every pair of overlapping
    /// proxies, and in a big world reading the collider and its body for each one costs more than the rest of the test.
    /// </summary>
    public bool Pushes;

    private static JVector ToJ(Vector3 v) => v;
}
