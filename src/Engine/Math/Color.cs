/*
 * Holds a colour as four floats and does its arithmetic, interpolation and conversion to and from
 * HSV, Vector4 and Color32. Arithmetic works on each channel, alpha included, and does not clamp,
 * so values may leave [0, 1] between steps. Range is enforced only where a method says so: Lerp
 * clamps t, HSVToRGB clamps channels when hdr is false, and ToByte clamps on the way to Color32.
 */
using System.Globalization;
using System.Numerics;

namespace Korvath.Engine;

/// <summary>Linear RGBA colour with float channels, nominally in [0, 1] (values above 1 are kept for HDR tints).</summary>
public struct Color : IEquatable<Color>
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Color(float r, float g, float b, float a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public Color(float r, float g, float b)
        : this(r, g, b, 1f)
    {
    }

    public static Color white => new(1f, 1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f, 1f);
    public static Color red => new(1f, 0f, 0f, 1f);
    /// <summary>
    /// Full green, which ColorUtility calls "lime"; its "green" is the darker (0, 128, 0).
    /// </summary>
    public static Color green => new(0f, 1f, 0f, 1f);
    public static Color blue => new(0f, 0f, 1f, 1f);
    public static Color yellow => new(1f, 1f, 0f, 1f);
    public static Color cyan => new(0f, 1f, 1f, 1f);
    public static Color magenta => new(1f, 0f, 1f, 1f);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color grey => new(0.5f, 0.5f, 0.5f, 1f);
    /// <summary>
    /// The hidden RGB is black, so halfway from clear to white is (0.5, 0.5, 0.5, 0.5), not a
    /// half-transparent white.
    /// </summary>
    public static Color clear => new(0f, 0f, 0f, 0f);

    /// <summary>Largest of r, g and b.</summary>
    public readonly float maxColorComponent => MathF.Max(r, MathF.Max(g, b));

    /// <summary>Perceived brightness (Rec. 601 weights).</summary>
    public readonly float grayscale => 0.299f * r + 0.587f * g + 0.114f * b;

    /// <summary>Channel interpolation with t clamped to [0, 1].</summary>
    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>
    /// A t outside [0, 1] extrapolates: from 0.2 to 0.6 with t = 1.5 gives 0.8.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>
    /// Hue, saturation and value of an RGB colour, each in [0, 1] (hue 0 = red, 1/3 = green, 2/3 = blue).
    /// Alpha is ignored.
    /// </summary>
    public static void RGBToHSV(Color rgb, out float H, out float S, out float V)
    {
        float max = MathF.Max(rgb.r, MathF.Max(rgb.g, rgb.b));
        float min = MathF.Min(rgb.r, MathF.Min(rgb.g, rgb.b));
        float delta = max - min;
        V = max;
        // The test avoids dividing by zero for black, which gets saturation 0.
        S = max > 0f ? delta / max : 0f;
        if (delta <= 0f)
        {
            H = 0f;
            return;
        }
        float h;
        // The largest channel picks the base (red 0, green 2, blue 4) and the other two shift it
        // by up to 1 either way, in sixths of the wheel. For (1, 0.5, 0) h is 0.5, so H becomes
        // about 0.083.
        if (max == rgb.r)
            h = (rgb.g - rgb.b) / delta;
        else if (max == rgb.g)
            h = 2f + (rgb.b - rgb.r) / delta;
        else
            h = 4f + (rgb.r - rgb.g) / delta;
        h /= 6f;
        // Reds that lean to blue come out negative: (1, 0, 0.5) gives -0.083, which wraps to
        // 0.917.
        if (h < 0f)
            h += 1f;
        H = h;
    }

    /// <summary>Opaque colour from hue, saturation and value in [0, 1]; hue wraps around.</summary>
    public static Color HSVToRGB(float H, float S, float V) => HSVToRGB(H, S, V, true);

    /// <summary>
    /// Colour from hue, saturation and value; with <paramref name="hdr"/> false the channels are clamped to [0, 1].
    /// </summary>
    public static Color HSVToRGB(float H, float S, float V, bool hdr)
    {
        if (S <= 0f)
            return hdr ? new Color(V, V, V) : new Color(Mathf.Clamp01(V), Mathf.Clamp01(V), Mathf.Clamp01(V));
        // Dropping the whole part wraps the hue, so -0.25 acts as 0.75. For H = 0.25, S = 1 and V
        // = 1, h is 1.5: sector 1 with f = 0.5, so q = 0.5 and p = 0, giving (0.5, 1, 0).
        float h = (H - MathF.Floor(H)) * 6f;
        int sector = (int)MathF.Floor(h);
        float f = h - sector;
        float p = V * (1f - S);
        float q = V * (1f - S * f);
        float t = V * (1f - S * (1f - f));
        Color c = sector switch
        {
            0 => new Color(V, t, p),
            1 => new Color(q, V, p),
            2 => new Color(p, V, t),
            3 => new Color(p, q, V),
            4 => new Color(t, p, V),
            _ => new Color(V, p, q),
        };
        if (!hdr)
        {
            c.r = Mathf.Clamp01(c.r);
            c.g = Mathf.Clamp01(c.g);
            c.b = Mathf.Clamp01(c.b);
        }
        return c;
    }

    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Alpha is scaled too, so halving a colour's brightness this way also halves its opacity.
    /// </summary>
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);
    public static Color operator *(float k, Color x) => new(x.r * k, x.g * k, x.b * k, x.a * k);
    public static Color operator /(Color x, float k) => new(x.r / k, x.g / k, x.b / k, x.a / k);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);
    public static implicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>Bytes per channel: each clamped to [0, 1], scaled by 255 and rounded.</summary>
    public static implicit operator Color32(Color c) =>
        new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static implicit operator Color(Color32 c) =>
        new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    /// <summary>
    /// Clamping comes before the cast to keep the scaled value in byte range: 1.2 gives 255. Halves
    /// round up, so 0.5 becomes 127.5 and then 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Mathf.Clamp01(v) * 255f, MidpointRounding.AwayFromZero);

    /// <summary>
    /// Exact comparison without tolerance, so computed colours that look the same may be unequal.
    /// </summary>
    public readonly bool Equals(Color other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({r:F3}, {g:F3}, {b:F3}, {a:F3})");
}
