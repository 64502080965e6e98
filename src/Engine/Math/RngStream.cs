namespace Korvath.Engine;

/// <summary>
/// One xorshift128 stream with its own state: what a stand-in or a tool uses when it needs a repeatable
/// sequence of its own that must not disturb the game's shared <see cref="Rng"/> stream.
/// </summary>
public struct RngStream
{
    private uint _x, _y, _z, _w;

    public RngStream(int seed) => InitState(seed);

    /// <summary>Re-seeds the stream; the same seed always gives the same sequence.</summary>
    public void InitState(int seed)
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

    /// <summary>Next raw 32-bit value of the stream.</summary>
    public uint NextUInt()
    {
        if ((_x | _y | _z | _w) == 0u)
            InitState(0); // a default-constructed stream behaves as seed 0 instead of sticking at zero
        uint t = _x ^ (_x << 11);
        _x = _y;
        _y = _z;
        _z = _w;
        _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
        return _w;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float NextFloat() => (NextUInt() & 0x7FFFFFu) / (float)0x7FFFFF;

    /// <summary>A double in [0, 1), 53 bits of the stream.</summary>
    public double NextDouble() => (((ulong)NextUInt() << 21) | (NextUInt() >> 11)) / (double)(1UL << 53);

    /// <summary>An integer in [min, max); min when min == max; in (max, min] when max &lt; min.</summary>
    public int Range(int minInclusive, int maxExclusive)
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
    public float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (maxInclusive - minInclusive) * NextFloat();
}
