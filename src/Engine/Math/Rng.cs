using System.Numerics;

namespace Korvath.Engine;

/// <summary>
/// The game's random source: one process-wide xorshift128 stream, so a run with the same seed, inputs and
/// frame steps repeats exactly. Main thread only. The host seeds it from its options at start-up; gameplay
/// may re-seed with <see cref="InitState"/>.
/// </summary>
public static class Rng
{
    private static RngStream _stream;

    static Rng() => InitState(Environment.TickCount);

    /// <summary>Re-seeds the stream; the same seed always gives the same sequence.</summary>
    public static void InitState(int seed) => _stream.InitState(seed);

    internal static void ResetForHost(int seed) => InitState(seed);

    /// <summary>Next raw 32-bit value of the stream.</summary>
    internal static uint NextUInt() => _stream.NextUInt();

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float value => _stream.NextFloat();

    /// <summary>
    /// An integer in [min, max); min when min == max; in (max, min] when max &lt; min.
    /// </summary>
    public static int Range(int minInclusive, int maxExclusive) => _stream.Range(minInclusive, maxExclusive);

    /// <summary>A float in [min, max], both ends included (also when max &lt; min).</summary>
    public static float Range(float minInclusive, float maxInclusive) => _stream.Range(minInclusive, maxInclusive);

    /// <summary>A point inside or on the unit sphere, uniformly distributed.</summary>
    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                    return p;
            }
        }
    }

    /// <summary>A point inside or on the unit circle, uniformly distributed.</summary>
    public static Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                    return p;
            }
        }
    }

    /// <summary>A uniformly distributed point on the unit sphere (a random direction).</summary>
    public static Vector3 onUnitSphere
    {
        get
        {
            float z = Range(-1f, 1f);
            float angle = Range(0f, MathF.PI * 2f);
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
        }
    }

    /// <summary>A uniformly distributed random rotation.</summary>
    public static Quaternion rotation
    {
        get
        {
            // Uniform unit quaternion from three uniforms (Shoemake's subgroup method).
            float u1 = value;
            float u2 = Range(0f, MathF.PI * 2f);
            float u3 = Range(0f, MathF.PI * 2f);
            float a = MathF.Sqrt(1f - u1);
            float b = MathF.Sqrt(u1);
            return Quat.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
        }
    }
}
