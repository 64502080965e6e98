using System.Numerics;

namespace Korvath.Engine;

/// <summary>
/// Infinite plane: points p with dot(normal, p) + distance = 0. Used for ground picking (screen ray against
/// the floor) and side tests.
/// </summary>
public struct Plane
{
    private Vector3 _normal;

    /// <summary>Plane with the given normal through <paramref name="inPoint"/>.</summary>
    public Plane(Vector3 inNormal, Vector3 inPoint)
    {
        _normal = Vec3.Normalize(inNormal);
        distance = -Vector3.Dot(_normal, inPoint);
    }

    /// <summary>Plane with the given normal at signed distance <paramref name="d"/> (dot(n, p) + d = 0).</summary>
    public Plane(Vector3 inNormal, float d)
    {
        _normal = Vec3.Normalize(inNormal);
        distance = d;
    }

    /// <summary>Plane through three points with normal = normalize(cross(b − a, c − a)).</summary>
    public Plane(Vector3 a, Vector3 b, Vector3 c)
    {
        _normal = Vec3.Normalize(Vector3.Cross(b - a, c - a));
        distance = -Vector3.Dot(_normal, a);
    }

    public Vector3 normal
    {
        readonly get => _normal;
        set => _normal = Vec3.Normalize(value);
    }

    public float distance { get; set; }

    /// <summary>Signed distance of the point from the plane, positive on the normal's side.</summary>
    public readonly float GetDistanceToPoint(Vector3 point) => Vector3.Dot(_normal, point) + distance;

    public readonly bool GetSide(Vector3 point) => GetDistanceToPoint(point) > 0f;

    public readonly Vector3 ClosestPointOnPlane(Vector3 point) => point - _normal * GetDistanceToPoint(point);

    /// <summary>
    /// Intersects a ray with the plane. Returns true with the distance along the ray when it hits in front;
    /// false for a parallel ray (enter 0) or a hit behind the origin (enter negative).
    /// </summary>
    public readonly bool Raycast(Ray ray, out float enter)
    {
        float denominator = Vector3.Dot(ray.direction, _normal);
        float numerator = -Vector3.Dot(ray.origin, _normal) - distance;
        if (MathF.Abs(denominator) < 1e-6f)
        {
            enter = 0f;
            return false;
        }
        enter = numerator / denominator;
        return enter > 0f;
    }
}
