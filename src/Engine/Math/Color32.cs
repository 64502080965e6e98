/*
 * Stores a colour in four bytes, with rounded interpolation and exact equality; the implicit
 * conversions to and from the float form are declared in Color.
 */
using System.Globalization;

namespace Korvath.Engine;

/// <summary>RGBA colour with one byte per channel (texture pixels, vertex colours, packed UI tints).</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r;
    public byte g;
    public byte b;
    public byte a;

    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>Channel interpolation with t clamped to [0, 1], rounded to the nearest byte.</summary>
    public static Color32 Lerp(Color32 x, Color32 y, float t)
    {
        t = Mathf.Clamp01(t);
        return new Color32(Mix(x.r, y.r, t), Mix(x.g, y.g, t), Mix(x.b, y.b, t), Mix(x.a, y.a, t));
    }

    /// <summary>
    /// The subtraction is done in int, so it may be negative: 200 to 100 at t = 0.25 gives 175. The
    /// result fits a byte because Lerp has clamped t.
    /// </summary>
    private static byte Mix(byte from, byte to, float t) => (byte)MathF.Round(from + (to - from) * t, MidpointRounding.AwayFromZero);

    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);

    public readonly bool Equals(Color32 other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override readonly bool Equals(object? obj) => obj is Color32 other && Equals(other);

    /// <summary>
    /// Each channel has its own eight bits, so different colours never share a hash; alpha of 128
    /// or more makes it negative.
    /// </summary>
    public override readonly int GetHashCode() => r | (g << 8) | (b << 16) | (a << 24);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({r}, {g}, {b}, {a})");
}
