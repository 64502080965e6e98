using System.Numerics;

namespace Korvath.Engine.Desktop;

using Color = Raylib_cs.Color;

/// <summary>
/// A CPU RGBA8 image the procedural sprites are painted into before the atlas is uploaded. Shapes are
/// anti-aliased by 4x4 supersampling of an inside test, and blended "over" what is already there, so a badge
/// can be built from layered discs and polygons. Pure managed code: no window or GPU is needed.
/// </summary>
public sealed class PixelCanvas
{
    private const int Samples = 4;

    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Pixels { get; }

    public (byte R, byte G, byte B, byte A) GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Fills an ellipse-free circle centred at (<paramref name="cx"/>, <paramref name="cy"/>) in pixels.</summary>
    public void FillCircle(float cx, float cy, float radius, Color color)
    {
        float r2 = radius * radius;
        Fill(cx - radius, cy - radius, cx + radius, cy + radius, color, (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            return dx * dx + dy * dy <= r2;
        });
    }

    /// <summary>A ring between <paramref name="inner"/> and <paramref name="outer"/> radius.</summary>
    public void FillRing(float cx, float cy, float inner, float outer, Color color)
    {
        float i2 = inner * inner, o2 = outer * outer;
        Fill(cx - outer, cy - outer, cx + outer, cy + outer, color, (x, y) =>
        {
            float dx = x - cx, dy = y - cy, d = dx * dx + dy * dy;
            return d <= o2 && d >= i2;
        });
    }

    public void FillRect(float x0, float y0, float x1, float y1, Color color) =>
        Fill(x0, y0, x1, y1, color, (x, y) => x >= x0 && x <= x1 && y >= y0 && y <= y1);

    /// <summary>Rectangle with corners rounded by <paramref name="radius"/> pixels.</summary>
    public void FillRoundedRect(float x0, float y0, float x1, float y1, float radius, Color color)
    {
        radius = MathF.Min(radius, MathF.Min(x1 - x0, y1 - y0) * 0.5f);
        Fill(x0, y0, x1, y1, color, (x, y) =>
        {
            if (x < x0 || x > x1 || y < y0 || y > y1)
                return false;
            float qx = MathF.Max(MathF.Max(x0 + radius - x, x - (x1 - radius)), 0f);
            float qy = MathF.Max(MathF.Max(y0 + radius - y, y - (y1 - radius)), 0f);
            return qx * qx + qy * qy <= radius * radius;
        });
    }

    /// <summary>A convex or concave polygon (even-odd rule), points in pixels.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        var pts = points.ToArray();
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in pts)
        {
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }
        Fill(minX, minY, maxX, maxY, color, (x, y) =>
        {
            bool inside = false;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                if ((pts[i].Y > y) != (pts[j].Y > y) &&
                    x < (pts[j].X - pts[i].X) * (y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                    inside = !inside;
            }
            return inside;
        });
    }

    /// <summary>A thick segment with round ends.</summary>
    public void FillLine(Vector2 a, Vector2 b, float thickness, Color color)
    {
        float r = thickness * 0.5f;
        var ab = b - a;
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        Fill(MathF.Min(a.X, b.X) - r, MathF.Min(a.Y, b.Y) - r, MathF.Max(a.X, b.X) + r, MathF.Max(a.Y, b.Y) + r, color, (x, y) =>
        {
            var p = new Vector2(x, y) - a;
            float t = Math.Clamp(Vector2.Dot(p, ab) / len2, 0f, 1f);
            return (p - ab * t).LengthSquared() <= r * r;
        });
    }

    /// <summary>Erases a circle back to transparent (notches, holes).</summary>
    public void EraseCircle(float cx, float cy, float radius)
    {
        float r2 = radius * radius;
        Fill(cx - radius, cy - radius, cx + radius, cy + radius, default, (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            return dx * dx + dy * dy <= r2;
        }, erase: true);
    }

    /// <summary>Erases a rectangle back to transparent.</summary>
    public void EraseRect(float x0, float y0, float x1, float y1) =>
        Fill(x0, y0, x1, y1, default, (x, y) => x >= x0 && x <= x1 && y >= y0 && y <= y1, erase: true);

    /// <summary>Soft radial falloff (alpha 1 at the centre to 0 at the rim), used for blob shadows and glows.</summary>
    public void FillRadialGradient(float cx, float cy, float radius, Color color)
    {
        int x0 = Math.Max(0, (int)(cx - radius)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(cx + radius));
        int y0 = Math.Max(0, (int)(cy - radius)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(cy + radius));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                float t = 1f - MathF.Sqrt(dx * dx + dy * dy) / radius;
                if (t > 0f)
                    Blend(x, y, color, t * t * (3f - 2f * t));
            }
    }

    private void Fill(float minX, float minY, float maxX, float maxY, Color color, Func<float, float, bool> inside, bool erase = false)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(minX)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX));
        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY));
        const float step = 1f / Samples;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                        if (inside(x + (sx + 0.5f) * step, y + (sy + 0.5f) * step))
                            hits++;
                if (hits == 0)
                    continue;
                float coverage = hits / (float)(Samples * Samples);
                if (erase)
                    Pixels[(y * Width + x) * 4 + 3] = (byte)MathF.Round(Pixels[(y * Width + x) * 4 + 3] * (1f - coverage));
                else
                    Blend(x, y, color, coverage);
            }
    }

    private void Blend(int x, int y, Color color, float coverage)
    {
        int i = (y * Width + x) * 4;
        float sa = color.A / 255f * coverage;
        float da = Pixels[i + 3] / 255f;
        float oa = sa + da * (1f - sa);
        if (oa <= 0f)
            return;
        Pixels[i] = Mix(color.R, Pixels[i], sa, da, oa);
        Pixels[i + 1] = Mix(color.G, Pixels[i + 1], sa, da, oa);
        Pixels[i + 2] = Mix(color.B, Pixels[i + 2], sa, da, oa);
        Pixels[i + 3] = (byte)MathF.Round(oa * 255f);
    }

    private static byte Mix(byte src, byte dst, float sa, float da, float oa) =>
        (byte)Math.Clamp(MathF.Round((src * sa + dst * da * (1f - sa)) / oa), 0f, 255f);
}
