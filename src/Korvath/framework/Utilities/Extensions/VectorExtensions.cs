using System.Numerics;
using Korvath.Engine;

namespace OlvoStudio.Utilities.Extensions;

/// <summary>Vector helpers used all over the game: component replacement, arcs and projections.</summary>
public static class VectorExtensions
{
    // Below this length a direction is treated as zero when it is normalised.
    private const float NormalizeEpsilon = 0.00001f;

    public static Vector3 WithX(this Vector3 v, float x) => new(x, v.Y, v.Z);

    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);

    public static Vector3 WithZ(this Vector3 v, float z) => new(v.X, v.Y, z);

    public static Vector2 WithX(this Vector2 v, float x) => new(x, v.Y);

    public static Vector2 WithY(this Vector2 v, float y) => new(v.X, y);

    public static Vector3 WithZ(this Vector2 v, float z) => new(v.X, v.Y, z);

    public static Vector3 WithAddX(this Vector3 v, float x) => new(v.X + x, v.Y, v.Z);

    public static Vector3 WithAddY(this Vector3 v, float y) => new(v.X, v.Y + y, v.Z);

    public static Vector3 WithAddZ(this Vector3 v, float z) => new(v.X, v.Y, v.Z + z);

    public static Vector2 WithAddX(this Vector2 v, float x) => new(v.X + x, v.Y);

    public static Vector2 WithAddY(this Vector2 v, float y) => new(v.X, v.Y + y);

    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);

    /// <summary>Clamps each component on its own: below <paramref name="min"/> to min, otherwise above <paramref name="max"/> to max.</summary>
    public static Vector3 ClampVec(this Vector3 v, float min, float max) =>
        new(ClampComponent(v.X, min, max), ClampComponent(v.Y, min, max), ClampComponent(v.Z, min, max));

    private static float ClampComponent(float value, float min, float max)
    {
        if (value < min)
            return min;
        return value > max ? max : value;
    }

    /// <summary>
    /// A point on a jump arc from <paramref name="start"/> to <paramref name="end"/> peaking
    /// <paramref name="height"/> above the straight line at t = 0.5. The horizontal part clamps t to 0..1;
    /// the arc offset does not, so past the end it keeps falling below the line.
    /// </summary>
    public static Vector3 Parabola(Vector3 start, Vector3 end, float height, float t)
    {
        float arc = 4f * height * t - 4f * height * t * t;
        Vector3 basePoint = start + (end - start) * Mathf.Clamp01(t);
        return new Vector3(basePoint.X, basePoint.Y + arc, basePoint.Z);
    }

    /// <summary>Projection of <paramref name="point"/> on the line through the origin along <paramref name="axisDirection"/>.</summary>
    public static Vector3 NearestPointOnAxis(this Vector3 axisDirection, Vector3 point, bool isNormalized = false)
    {
        if (!isNormalized)
            axisDirection = SafeNormalize(axisDirection);
        return axisDirection * Vector3.Dot(point, axisDirection);
    }

    /// <summary>Projection of <paramref name="point"/> on the line through <paramref name="pointOnLine"/> along <paramref name="lineDirection"/>.</summary>
    public static Vector3 NearestPointOnLine(this Vector3 lineDirection, Vector3 point, Vector3 pointOnLine, bool isNormalized = false)
    {
        if (!isNormalized)
            lineDirection = SafeNormalize(lineDirection);
        return pointOnLine + lineDirection * Vector3.Dot(point - pointOnLine, lineDirection);
    }

    /// <summary>
    /// Gravity (m/s²) the launch helper throws against. The physics module's gravity is the truth; the game
    /// points this at it when physics starts. Defaults to Earth gravity.
    /// </summary>
    public static Func<Vector3> Gravity { get; set; } = static () => new Vector3(0f, -9.81f, 0f);

    [StaticReset]
    private static void ResetStatics()
    {
        Gravity = static () => new Vector3(0f, -9.81f, 0f);
    }

    /// <summary>
    /// The launch velocity that throws a body from <paramref name="objectPosition"/> to
    /// <paramref name="targetPosition"/> at the elevation <paramref name="initAngle"/> (degrees). An
    /// unreachable target gives not-a-number components (test with <see cref="IsNaNOrInfinity"/>); an angle
    /// of exactly 0, or any error, gives zero.
    /// </summary>
    public static Vector3 CalculateShootPhysics(Vector3 objectPosition, Vector3 targetPosition, float initAngle)
    {
        if (initAngle == 0f)
            return Vector3.Zero;
        try
        {
            float g = Gravity().Length();
            float theta = initAngle * 0.017453292f;
            var planar = new Vector3(targetPosition.X - objectPosition.X, 0f, targetPosition.Z - objectPosition.Z);
            float d = planar.Length();
            float planarAngle = d < 1e-15f ? 0f : Vec3.Angle(Vec3.forward, planar);
            if (!(targetPosition.X > objectPosition.X))
                planarAngle = -planarAngle;
            float speed = 1f / MathF.Cos(theta) * MathF.Sqrt(d * d * (g * 0.5f) / (objectPosition.Y - targetPosition.Y + d * MathF.Tan(theta)));
            var launch = new Vector3(0f, speed * MathF.Sin(theta), speed * MathF.Cos(theta));
            return Vector3.Transform(launch, Quat.Euler(0f, planarAngle, 0f));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("CalculateShootPhysics: " + e.Message);
            return Vector3.Zero;
        }
    }

    public static bool IsNaNOrInfinity(this Vector3 v) => !float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z);

    /// <summary>
    /// <paramref name="size"/> scaled by the local scale of every ancestor of <paramref name="transform1"/>
    /// (parent up to the root, not the transform itself). A root transform has no ancestors to measure
    /// and is refused.
    /// </summary>
    public static Vector3 GetTrueScale(this Transform transform1, Vector3 size)
    {
        Transform? current = transform1.parent ?? throw new InvalidOperationException("GetTrueScale: '" + transform1.name + "' has no parent.");
        while (current is not null)
        {
            size *= current.localScale;
            current = current.parent;
        }
        return size;
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float length = v.Length();
        return length > NormalizeEpsilon ? v / length : Vector3.Zero;
    }
}
