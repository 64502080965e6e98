using Korvath.Engine.Physics;

namespace Korvath.Engine.Rendering;

/// <summary>
/// One collider as the collider debug view draws it, in world space with the lossy scale applied: a box (centre, rotation, half
/// extents), a sphere (centre, radius) or a capsule (segment ends, radius).
/// </summary>
public readonly record struct ColliderOutline(
    ColliderOutlineKind Kind, Vector3 Center, Quaternion Rotation, Vector3 HalfExtents, float Radius,
    Vector3 SegmentStart, Vector3 SegmentEnd, bool IsTrigger, bool HasBody)
{
    /// <summary>The outline of a collider that is in the physics world (its geometry synced to the transform).</summary>
    internal static ColliderOutline Of(Collider c)
    {
        c.EnsureGeometry();
        var kind = c._kind switch
        {
            Collider.Kind.Box => ColliderOutlineKind.Box,
            Collider.Kind.Sphere => ColliderOutlineKind.Sphere,
            _ => ColliderOutlineKind.Capsule,
        };
        var half = c._wAxis * c._wHalfSeg;
        return new ColliderOutline(kind, c._wCenter, c._wRot, c._wHalf, c._wRadius, c._wCenter - half, c._wCenter + half,
            c.isTrigger, c._body is not null);
    }
}
