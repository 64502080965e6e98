using System.Numerics;

namespace Korvath.Engine;

/// <summary>
/// The game's random source: one process-wide xorshift128 stream, so a run with the same seed, inputs and
/// frame steps repeats exactly. Main thread only. The host seeds it from its options at start-up; gameplay
/// may re-seed with <see cref="InitState"/>.
/// </summary>
public static class Rng
{
    private static uint _x, _y, _z, _w;

    static Rng() => InitState(Environment.TickCount);

    /// <summary>Re-seeds the stream; the same seed always gives the same sequence.</summary>
    public static void InitState(int seed)
    {
        // Spread the seed over the four words with a splitmix-style hash so neighbouring seeds give
        // unrelated streams; the all-zero state (which xorshift never leaves) is patched out.
        uint s = (uint)seed;
        _x = Mix(ref s);
        _y = Mix(ref s);
        _z = Mix(ref s);
        _w = Mix(ref s);
        if ((_x | _y | _z | _w) == 0u)
            _w = 1u;
    }

    private static uint Mix(ref uint s)
    {
        s += 0x9E3779B9u;
        uint z = s;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }

    internal static void ResetForHost(int seed) => InitState(seed);

    /// <summary>Next raw 32-bit value of the stream.</summary>
    internal static uint NextUInt()
    {
        uint t = _x ^ (_x << 11);
        _x = _y;
        _y = _z;
        _z = _w;
        _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
        return _w;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float value => (NextUInt() & 0x7FFFFFu) / (float)0x7FFFFF;

    /// <summary>
    /// An integer in [min, max); min when min == max; in (max, min] when max &lt; min.
    /// </summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (minInclusive == maxExclusive)
            return minInclusive;
        // The span is computed in 64 bits so Range(int.MinValue, int.MaxValue) does not overflow.
        if (minInclusive < maxExclusive)
        {
            ulong span = (ulong)((long)maxExclusive - minInclusive);
            return (int)(minInclusive + (long)(NextUInt() % span));
        }
        ulong back = (ulong)((long)minInclusive - maxExclusive);
        return (int)(minInclusive - (long)(NextUInt() % back));
    }

    /// <summary>A float in [min, max], both ends included (also when max &lt; min).</summary>
    public static float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (maxInclusive - minInclusive) * value;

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
