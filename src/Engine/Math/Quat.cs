using System.Numerics;

namespace Korvath.Engine;

/// <summary>
/// Rotation helpers over <see cref="Quaternion"/> in the engine's left-handed frame (X right, Y up, Z forward).
/// A positive turn about up moves forward towards +x; <c>Vector3.Transform(v, q)</c> rotates a vector and
/// <c>a * b</c> applies b first, then a. Angles are in degrees.
/// </summary>
public static class Quat
{
    public static readonly Quaternion identity = Quaternion.Identity;

    /// <summary>
    /// Rotation from Euler degrees, applied Z (roll), then X (pitch), then Y (yaw). Euler(0, 90, 0) turns
    /// forward into right; Euler(90, 0, 0) turns forward into down.
    /// </summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);

    public static Quaternion Euler(Vector3 euler) => Euler(euler.X, euler.Y, euler.Z);

    /// <summary>
    /// Euler degrees (x, y, z) of a rotation, each in [0, 360), such that <see cref="Euler(float, float, float)"/>
    /// gives the rotation back. At ±90° pitch z is reported as 0 and the shared turn goes to y.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Normalize(q);
        // Work in double: near the poles the float rounding of asin/atan2 shows up as whole-degree jitter.
        double qx = q.X, qy = q.Y, qz = q.Z, qw = q.W;
        // Rotated forward f, right r and up u (the rows of the rotation matrix).
        double fx = 2 * (qx * qz + qw * qy);
        double fy = 2 * (qy * qz - qw * qx);
        double fz = 1 - 2 * (qx * qx + qy * qy);
        double ry = 2 * (qx * qy + qw * qz);
        double uy = 1 - 2 * (qx * qx + qz * qz);
        double x, y, z;
        double sinPitch = -fy;
        if (Math.Abs(sinPitch) > 0.999999)
        {
            x = Math.CopySign(Math.PI / 2, sinPitch);
            double rx = 1 - 2 * (qy * qy + qz * qz);
            double rz = 2 * (qx * qz - qw * qy);
            y = Math.Atan2(-rz, rx);
            z = 0;
        }
        else
        {
            x = Math.Asin(sinPitch);
            y = Math.Atan2(fx, fz);
            z = Math.Atan2(ry, uy);
        }
        return new Vector3(Wrap360(x), Wrap360(y), Wrap360(z));
    }

    private static float Wrap360(double radians)
    {
        double degrees = radians * (180.0 / Math.PI);
        degrees %= 360.0;
        if (degrees < 0)
            degrees += 360.0;
        float result = (float)degrees;
        // A tiny negative angle wraps to 359.99999..., which rounds to 360f in float.
        return result >= 360f ? 0f : result;
    }

    /// <summary>
    /// Rotation whose forward (z) is <paramref name="forward"/> and whose up is as close to
    /// <paramref name="up"/> as possible: x = normalize(cross(up, z)), y = cross(z, x). A zero forward gives
    /// the identity; an up parallel to forward falls back to the shortest turn from world forward.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 z = Vec3.Normalize(forward);
        if (z == Vector3.Zero)
            return Quaternion.Identity;
        Vector3 x = Vec3.Normalize(Vector3.Cross(up, z));
        if (x == Vector3.Zero)
            return FromToRotation(Vec3.forward, z);
        Vector3 y = Vector3.Cross(z, x);
        // Row-vector matrices: each row is where the matching basis vector ends up.
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary><see cref="LookRotation(Vector3, Vector3)"/> with world up.</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vec3.up);

    /// <summary>Rotation of <paramref name="angle"/> degrees about <paramref name="axis"/> (identity for a zero axis).</summary>
    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        Vector3 n = Vec3.Normalize(axis);
        return n == Vector3.Zero ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(n, angle * Mathf.Deg2Rad);
    }

    /// <summary>Shortest rotation turning direction <paramref name="from"/> into direction <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = Vec3.Normalize(from);
        Vector3 b = Vec3.Normalize(to);
        if (a == Vector3.Zero || b == Vector3.Zero)
            return Quaternion.Identity;
        float dot = Vector3.Dot(a, b);
        if (dot >= 1f - 1e-6f)
            return Quaternion.Identity;
        if (dot <= -1f + 1e-6f)
        {
            // Opposite directions: any perpendicular axis works; prefer one that keeps up stable.
            Vector3 axis = Vector3.Cross(Vec3.right, a);
            if (axis.LengthSquared() < 1e-6f)
                axis = Vector3.Cross(Vec3.up, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        Vector3 c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }

    /// <summary>Angle in degrees between two rotations, in [0, 180].</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return dot > 1f - 1e-6f ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
    }

    /// <summary>Turns <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegreesDelta"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        if (angle == 0f)
            return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    /// <summary>Spherical interpolation with t clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Mathf.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);

    /// <summary>Normalised linear interpolation with t clamped to [0, 1].</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Lerp(a, b, Mathf.Clamp01(t));

    /// <summary>Unit quaternion; an all-zero (or non-finite length) quaternion becomes the identity.</summary>
    public static Quaternion Normalize(Quaternion q)
    {
        float length = q.Length();
        return length < 1e-10f || !float.IsFinite(length) ? Quaternion.Identity : q * (1f / length);
    }

    public static Quaternion Inverse(Quaternion q) => Quaternion.Inverse(q);

    public static float Dot(Quaternion a, Quaternion b) => Quaternion.Dot(a, b);

    /// <summary>True when both describe the same rotation (|dot| > 1 − 1e-6; q and −q are equal).</summary>
    public static bool Approximately(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-6f;
}
