/*
 * Answers ray, sweep, closest-point and overlap queries from the world-space fields of a collider
 * (_wCenter, _wRot, _wHalf, _wAxis, _wHalfSeg, _wRadius), which must be current before a call.
 * Each query branches on _kind and treats whatever is neither sphere nor capsule as an oriented
 * box. ClosestPoint is the base of the distance tests: SqrDistance, OverlapSphere and SphereCast
 * build on it. Overlap first compares the bounds that ComputeAabb stored, so ComputeAabb must run
 * after a collider's pose or size changes. The class keeps no state of its own.
 */
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Korvath.Engine.Physics;

/// <summary>
/// Exact primitive tests on colliders' world geometry (spheres, capsules, oriented boxes): closest points, rays,
/// sphere sweeps and overlaps. Pairs involving a box fall back to Jitter's GJK on support maps.
/// </summary>
internal static class Geometry
{
    /// <summary>
    /// Compared with plain lengths in some places and with squared lengths in others; against a
    /// squared length it means about 0.001 units.
    /// </summary>
    private const float Epsilon = 1e-6f;

    /// <summary>
    /// Stores the world bounds as centre plus and minus a half extent, found per shape kind.
    /// </summary>
    public static void ComputeAabb(Collider c)
    {
        Vector3 ext;
        switch (c._kind)
        {
            case Collider.Kind.Sphere:
                ext = new Vector3(c._wRadius);
                break;
            case Collider.Kind.Capsule:
                // The inner segment reaches |axis| * halfSeg along each world axis, and the radius
                // is added on all sides.
                ext = Vector3.Abs(c._wAxis) * c._wHalfSeg + new Vector3(c._wRadius);
                break;
            default:
                var m = Matrix4x4.CreateFromQuaternion(c._wRot);
                var h = c._wHalf;
                // The rows of m are the box's own axes in world space, so each column gathers what
                // the three half sizes add to one world axis. Absolute values pick the farthest
                // corner. Half sizes (2, 1, 1) turned 90 degrees about Z give extents (1, 2, 1).
                ext = new Vector3(
                    Math.Abs(m.M11) * h.X + Math.Abs(m.M21) * h.Y + Math.Abs(m.M31) * h.Z,
                    Math.Abs(m.M12) * h.X + Math.Abs(m.M22) * h.Y + Math.Abs(m.M32) * h.Z,
                    Math.Abs(m.M13) * h.X + Math.Abs(m.M23) * h.Y + Math.Abs(m.M33) * h.Z);
                break;
        }
        c._aabbMin = c._wCenter - ext;
        c._aabbMax = c._wCenter + ext;
    }

    public static Vector3 ClosestPointOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A segment this short is treated as the point a, which also avoids dividing by almost
        // zero.
        if (len2 < Epsilon)
            return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>
    /// Returns p itself when it lies inside or on the collider, so SqrDistance is then exactly
    /// zero.
    /// </summary>
    public static Vector3 ClosestPoint(Collider c, Vector3 p)
    {
        switch (c._kind)
        {
            case Collider.Kind.Sphere:
                {
                    var d = p - c._wCenter;
                    float len = d.Length();
                    // The early return also covers p at the centre, where len is zero and the
                    // division would fail.
                    return len <= c._wRadius ? p : c._wCenter + d * (c._wRadius / len);
                }
            case Collider.Kind.Capsule:
                {
                    var s = ClosestPointOnSegment(c._wCenter - c._wAxis * c._wHalfSeg, c._wCenter + c._wAxis * c._wHalfSeg, p);
                    var d = p - s;
                    float len = d.Length();
                    return len <= c._wRadius ? p : s + d * (c._wRadius / len);
                }
            default:
                {
                    // The conjugate inverts a unit rotation, taking p into the box's frame, where
                    // the closest point is a clamp per axis.
                    var inv = Quaternion.Conjugate(c._wRot);
                    var local = Vector3.Transform(p - c._wCenter, inv);
                    var clamped = Vector3.Clamp(local, -c._wHalf, c._wHalf);
                    // An unchanged clamp means p is inside; returning p directly avoids rounding
                    // from rotating there and back.
                    return clamped == local ? p : c._wCenter + Vector3.Transform(clamped, c._wRot);
                }
        }
    }

    public static float SqrDistance(Collider c, Vector3 p) => Vector3.DistanceSquared(ClosestPoint(c, p), p);

    // Rays. The direction is unit length; a ray starting inside the shape reports nothing.

    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 centre, float r, out float t)
    {
        // Solves t² + 2bt + c = 0, which holds only for a unit d. From (0, 0, -5) along +Z at a
        // unit sphere on the origin, b = -5 and c = 24, so disc = 1 and t = 5 - 1 = 4.
        t = 0f;
        var m = o - centre;
        float c = m.LengthSquared() - r * r;
        if (c <= 0f)
            return false;
        // With the origin outside, a positive b means the ray is heading away from the sphere.
        float b = Vector3.Dot(m, d);
        if (b > 0f)
            return false;
        float disc = b * b - c;
        if (disc < 0f)
            return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0f;
    }

    private static bool RayCapsule(Vector3 o, Vector3 d, Vector3 centre, Vector3 axis, float halfSeg, float r, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var p0 = centre - axis * halfSeg;
        var p1 = centre + axis * halfSeg;
        // Starts inside or on the surface are rejected here, so the smallest root found below is
        // the entry point.
        if (Vector3.DistanceSquared(ClosestPointOnSegment(p0, p1, o), o) <= r * r)
            return false;
        float best = float.PositiveInfinity;
        var m = o - p0;
        // Removing the part along the axis, which must be unit length, turns the side test into a
        // ray against a circle in the perpendicular plane.
        var dPerp = d - axis * Vector3.Dot(d, axis);
        var mPerp = m - axis * Vector3.Dot(m, axis);
        float a = dPerp.LengthSquared();
        // A ray nearly parallel to the axis cannot be solved against the side, so only the end
        // spheres are tried.
        if (a > Epsilon)
        {
            float b = 2f * Vector3.Dot(mPerp, dPerp);
            float c = mPerp.LengthSquared() - r * r;
            float disc = b * b - 4f * a * c;
            if (disc >= 0f)
            {
                float tc = (-b - MathF.Sqrt(disc)) / (2f * a);
                if (tc >= 0f)
                {
                    // Height of the hit measured from p0; the side exists only between 0 and 2 *
                    // halfSeg, and beyond that the end spheres decide.
                    float y = Vector3.Dot(m + d * tc, axis);
                    if (y >= 0f && y <= 2f * halfSeg)
                        best = tc;
                }
            }
        }
        // Both end spheres lie wholly within the capsule, so taking the smallest distance never
        // picks a point beyond the true entry.
        if (RaySphere(o, d, p0, r, out float ts) && ts < best)
            best = ts;
        if (RaySphere(o, d, p1, r, out ts) && ts < best)
            best = ts;
        if (float.IsPositiveInfinity(best))
            return false;
        t = best;
        var hit = o + d * t;
        normal = SafeNormalize(hit - ClosestPointOnSegment(p0, p1, hit));
        return true;
    }

    private static bool RayBox(Vector3 o, Vector3 d, Vector3 centre, Quaternion rot, Vector3 half, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        // In the box's frame the box is three pairs of axis-aligned planes, and the ray hits it
        // where its intervals between all three pairs overlap.
        var inv = Quaternion.Conjugate(rot);
        var lo = Vector3.Transform(o - centre, inv);
        var ld = Vector3.Transform(d, inv);
        if (Math.Abs(lo.X) <= half.X && Math.Abs(lo.Y) <= half.Y && Math.Abs(lo.Z) <= half.Z)
            return false;
        // Starting tMin at zero ignores planes crossed behind the origin; axis and sign remember
        // the face entered last.
        float tMin = 0f, tMax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? lo.X : i == 1 ? lo.Y : lo.Z;
            float di = i == 0 ? ld.X : i == 1 ? ld.Y : ld.Z;
            float hi = i == 0 ? half.X : i == 1 ? half.Y : half.Z;
            // A ray parallel to this pair of planes misses if it starts outside them; otherwise
            // the pair sets no limit.
            if (Math.Abs(di) < Epsilon)
            {
                if (oi < -hi || oi > hi)
                    return false;
                continue;
            }
            float inv1 = 1f / di;
            // Distances to the low and high planes. With half size 1, origin -5 and direction +1
            // they are 4 and 6, so the ray enters at 4 through the face with normal -1. A negative
            // direction swaps them and the sign.
            float t1 = (-hi - oi) * inv1;
            float t2 = (hi - oi) * inv1;
            float s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }
            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
                sign = s;
            }
            tMax = Math.Min(tMax, t2);
            if (tMin > tMax)
                return false;
        }
        if (axis < 0)
            return false;
        t = tMin;
        var ln = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        normal = Vector3.Transform(ln, rot);
        return true;
    }

    /// <summary>
    /// On a false return t and normal may still describe a hit beyond maxDistance, so use them only
    /// when the result is true.
    /// </summary>
    public static bool RayCast(Collider c, Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        bool hit;
        normal = default;
        switch (c._kind)
        {
            case Collider.Kind.Sphere:
                hit = RaySphere(o, d, c._wCenter, c._wRadius, out t);
                if (hit)
                    normal = SafeNormalize(o + d * t - c._wCenter);
                break;
            case Collider.Kind.Capsule:
                hit = RayCapsule(o, d, c._wCenter, c._wAxis, c._wHalfSeg, c._wRadius, out t, out normal);
                break;
            default:
                hit = RayBox(o, d, c._wCenter, c._wRot, c._wHalf, out t, out normal);
                break;
        }
        return hit && t <= maxDistance;
    }

    /// <summary>Sweeps a sphere of radius <paramref name="r"/> from <paramref name="o"/> along <paramref name="d"/>.</summary>
    public static bool SphereCast(Collider c, Vector3 o, float r, Vector3 d, float maxDistance, out float t, out Vector3 point, out Vector3 normal)
    {
        point = default;
        normal = default;
        t = 0f;
        if (SqrDistance(c, o) <= r * r)
            return false; // starts inside
        bool hit;
        switch (c._kind)
        {
            case Collider.Kind.Sphere:
                // Sweeping a sphere equals casting a ray from its centre against the shape grown
                // by r; the capsule case does the same.
                hit = RaySphere(o, d, c._wCenter, c._wRadius + r, out t);
                break;
            case Collider.Kind.Capsule:
                hit = RayCapsule(o, d, c._wCenter, c._wAxis, c._wHalfSeg, c._wRadius + r, out t, out _);
                break;
            default:
                {
                    // Conservative advancement: step by the current gap until the sphere touches the box.
                    hit = false;
                    float limit = Math.Min(maxDistance, 1e5f);
                    for (int i = 0; i < 64 && t <= limit; i++)
                    {
                        // The gap is the distance to the nearest point of the box, so moving by it
                        // cannot pass through. With r = 0.5 and a face 5 ahead, the first step is
                        // 4.5 and the next gap is 0, a hit. Running out of steps or passing the
                        // limit counts as a miss.
                        float gap = MathF.Sqrt(SqrDistance(c, o + d * t)) - r;
                        if (gap < 1e-4f)
                        {
                            hit = true;
                            break;
                        }
                        t += gap;
                    }
                    break;
                }
        }
        if (!hit || t > maxDistance)
            return false;
        var centreAtHit = o + d * t;
        // Recomputed on the real collider, because the casts above worked with the grown shape or
        // only the sweep distance.
        point = ClosestPoint(c, centreAtHit);
        normal = SafeNormalize(centreAtHit - point);
        // The centre can coincide with the contact point when r is tiny; the normal then faces
        // back along the sweep.
        if (normal == Vector3.Zero)
            normal = -d;
        return true;
    }

    // Overlaps.

    public static bool OverlapSphere(Collider c, Vector3 centre, float r) => SqrDistance(c, centre) <= r * r;

    public static bool OverlapCapsule(Collider c, Vector3 p0, Vector3 p1, float r)
    {
        switch (c._kind)
        {
            case Collider.Kind.Sphere:
                {
                    float rr = r + c._wRadius;
                    return Vector3.DistanceSquared(ClosestPointOnSegment(p0, p1, c._wCenter), c._wCenter) <= rr * rr;
                }
            case Collider.Kind.Capsule:
                {
                    // Two capsules overlap when their inner segments come within the sum of the
                    // radii.
                    SegmentSegment(p0, p1, c._wCenter - c._wAxis * c._wHalfSeg, c._wCenter + c._wAxis * c._wHalfSeg, out var q1, out var q2);
                    float rr = r + c._wRadius;
                    return Vector3.DistanceSquared(q1, q2) <= rr * rr;
                }
            default:
                {
                    // CapsuleSupport is centred and runs along Y, so the ends become a midpoint, a
                    // rotation and a half length. Ends (0, 0, 0) and (0, 0, 4) give centre (0, 0,
                    // 2), Y turned onto Z and half length 2. Coinciding ends need no rotation and
                    // act as a sphere.
                    var centre = (p0 + p1) * 0.5f;
                    var axis = p1 - p0;
                    float len = axis.Length();
                    var rot = len > Epsilon ? FromUpTo(axis / len) : Quaternion.Identity;
                    var cap = new CapsuleSupport(r, len * 0.5f);
                    var box = new BoxSupport(c._wHalf);
                    JQuaternion qa = rot, qb = c._wRot;
                    JVector pa = centre, pb = c._wCenter;
                    return NarrowPhase.Overlap(cap, box, qa, qb, pa, pb);
                }
        }
    }

    public static bool OverlapBox(Collider c, Vector3 centre, Vector3 half, Quaternion rot)
    {
        if (c._kind == Collider.Kind.Sphere)
        {
            // Rotation keeps distances, so the sphere's centre is compared with its clamped copy
            // directly in the query box's frame.
            var local = Vector3.Transform(c._wCenter - centre, Quaternion.Conjugate(rot));
            var clamped = Vector3.Clamp(local, -half, half);
            return Vector3.DistanceSquared(local, clamped) <= c._wRadius * c._wRadius;
        }
        var box = new BoxSupport(half);
        JQuaternion qa = rot;
        JVector pa = centre;
        JVector pb = c._wCenter;
        if (c._kind == Collider.Kind.Capsule)
        {
            var cap = new CapsuleSupport(c._wRadius, c._wHalfSeg);
            JQuaternion qb = FromUpTo(c._wAxis);
            return NarrowPhase.Overlap(box, cap, qa, qb, pa, pb);
        }
        var other = new BoxSupport(c._wHalf);
        JQuaternion qo = c._wRot;
        return NarrowPhase.Overlap(box, other, qa, qo, pa, pb);
    }

    public static bool Overlap(Collider a, Collider b)
    {
        // A cheap rejection by bounds; the strict comparisons let boxes that just touch go on to
        // the shape test.
        if (a._aabbMax.X < b._aabbMin.X || b._aabbMax.X < a._aabbMin.X ||
            a._aabbMax.Y < b._aabbMin.Y || b._aabbMax.Y < a._aabbMin.Y ||
            a._aabbMax.Z < b._aabbMin.Z || b._aabbMax.Z < a._aabbMin.Z)
            return false;
        // Spheres are handled first and capsules next, whichever argument holds them, so only
        // box-capsule and box-box pairs reach the support-map test.
        if (a._kind == Collider.Kind.Sphere)
            return OverlapSphere(b, a._wCenter, a._wRadius);
        if (b._kind == Collider.Kind.Sphere)
            return OverlapSphere(a, b._wCenter, b._wRadius);
        if (a._kind == Collider.Kind.Capsule)
            return OverlapCapsule(b, a._wCenter - a._wAxis * a._wHalfSeg, a._wCenter + a._wAxis * a._wHalfSeg, a._wRadius);
        if (b._kind == Collider.Kind.Capsule)
            return OverlapCapsule(a, b._wCenter - b._wAxis * b._wHalfSeg, b._wCenter + b._wAxis * b._wHalfSeg, b._wRadius);
        return OverlapBox(b, a._wCenter, a._wHalf, a._wRot);
    }

    /// <summary>Closest points of two segments (Ericson, Real-Time Collision Detection 5.1.9).</summary>
    public static void SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        // s and t are the fractions along the first and second segment, each kept within 0 to 1.
        // Segments (0,0,0)-(2,0,0) and (1,1,0)-(1,3,0) give s = 0.5 and t = -0.5; t is clamped to
        // 0, s stays 0.5, and the points are (1,0,0) and (1,1,0).
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // A zero denominator means parallel segments, where s may start anywhere, so 0 is
                // used and t follows from it.
                s = denom != 0f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is clamped, the old s no longer belongs to it and must be solved again
                // for that end of the second segment.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// Gives zero instead of NaN for a vector too short to have a direction; SphereCast checks for
    /// that zero.
    /// </summary>
    public static Vector3 SafeNormalize(Vector3 v)
    {
        float len = v.Length();
        return len > Epsilon ? v / len : Vector3.Zero;
    }

    /// <summary>Rotation taking +Y onto <paramref name="dir"/> (unit length).</summary>
    public static Quaternion FromUpTo(Vector3 dir)
    {
        float dot = Vector3.Dot(Vector3.UnitY, dir);
        // Near +Y and -Y the cross product below vanishes and gives no axis. Straight down is a
        // half turn, for which any axis perpendicular to Y would do.
        if (dot > 0.99999f)
            return Quaternion.Identity;
        if (dot < -0.99999f)
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        // For dir = +X the axis is -Z and the angle 90 degrees, which takes +Y onto +X.
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    /// <summary>
    /// Returns the corner farthest along a direction, in the box's own frame centred on the origin;
    /// position and rotation are passed separately to the overlap test.
    /// </summary>
    private readonly struct BoxSupport(Vector3 half) : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result) =>
            result = new JVector(
                direction.X >= 0 ? half.X : -half.X,
                direction.Y >= 0 ? half.Y : -half.Y,
                direction.Z >= 0 ? half.Z : -half.Z);

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }

    private readonly struct CapsuleSupport(float radius, float halfLength) : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result)
        {
            Vector3 d = direction;
            float len = d.Length();
            // A direction too short to normalize falls back to up, so the result is still a point
            // on the capsule.
            var n = len > Epsilon ? d / len : Vector3.UnitY;
            var r = n * radius;
            // The farthest point of a sphere, moved to whichever end of the Y segment the
            // direction favours.
            r.Y += direction.Y >= 0 ? halfLength : -halfLength;
            result = r;
        }

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }
}
