using System.Numerics;
using Raylib_cs;

namespace Korvath.Engine.Desktop;

using Color = Raylib_cs.Color;

/// <summary>
/// The game's faces baked by Raylib at start-up: Noto Sans regular and bold as primary faces and Noto Sans Arabic
/// as the fallback, each loaded with exactly the codepoints it has a glyph for (see <see cref="FontCodepoints"/>).
/// Draws and measures glyph by glyph, choosing per character the face that holds it, so one line can mix scripts.
/// </summary>
public sealed class DesktopFonts : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; drawing scales from it with bilinear filtering.</summary>
    public const int BakeSize = 48;

    public const string RegularFile = "NotoSans-Regular.ttf";
    public const string BoldFile = "NotoSans-Bold.ttf";
    public const string FallbackFile = "NotoSansArabic-Regular.ttf";

    private readonly Face[] _faces;
    // Codepoint -> glyph location, per style (0 regular, 1 bold). Built once; lookups in the draw path do not allocate.
    private readonly Dictionary<int, GlyphRef>[] _glyphs = [new(), new()];

    private readonly record struct GlyphRef(int Face, int Index);

    private sealed class Face
    {
        public Font Font;
        public bool Loaded;
    }

    /// <summary>Loads the faces from <paramref name="fontsDirectory"/>; a missing file falls back to Raylib's built-in font with a warning.</summary>
    public DesktopFonts(string fontsDirectory, IEnumerable<string> texts)
    {
        var codepoints = FontCodepoints.Build(texts);
        string[] files = [RegularFile, BoldFile, FallbackFile];
        var bytes = new byte[files.Length][];
        var cmaps = new TrueTypeCmap[files.Length];
        for (int i = 0; i < files.Length; i++)
        {
            string path = Path.Combine(fontsDirectory, files[i]);
            try
            {
                bytes[i] = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Fonts: cannot read {path} ({e.Message}); its glyphs are missing.");
                bytes[i] = [];
            }
            cmaps[i] = bytes[i].Length > 0 ? TrueTypeCmap.Read(bytes[i]) : TrueTypeCmap.Read([]);
        }

        // Regular and bold share the fallback face; each style gets its own split.
        var regular = FontCodepoints.Split(codepoints, [cmaps[0], cmaps[2]]);
        var bold = FontCodepoints.Split(codepoints, [cmaps[1], cmaps[2]]);
        _faces = new Face[3];
        _faces[0] = LoadFace(bytes[0], regular[0]);
        _faces[1] = LoadFace(bytes[1], bold[0]);
        _faces[2] = LoadFace(bytes[2], Union(regular[1], bold[1]));
        Index(0, 0, regular[0]);
        Index(0, 2, regular[1]);
        Index(1, 1, bold[0]);
        Index(1, 2, bold[1]);
        GlyphCount = codepoints.Length;
    }

    /// <summary>Distinct codepoints baked.</summary>
    public int GlyphCount { get; }

    public bool HasGlyph(int codepoint, bool bold = false) => _glyphs[bold ? 1 : 0].ContainsKey(codepoint);

    /// <summary>Horizontal advance of one character at <paramref name="fontSize"/> pixels (0.5 em for an unknown one).</summary>
    public unsafe float Advance(int codepoint, float fontSize, bool bold = false)
    {
        if (!_glyphs[bold ? 1 : 0].TryGetValue(codepoint, out var g))
            return fontSize * 0.5f;
        var font = _faces[g.Face].Font;
        float scale = fontSize / font.BaseSize;
        var info = font.Glyphs[g.Index];
        return (info.AdvanceX != 0 ? info.AdvanceX : font.Recs[g.Index].Width) * scale;
    }

    /// <summary>Width of <paramref name="text"/> on one line, with <paramref name="spacing"/> pixels between characters.</summary>
    public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold = false, float spacing = 0f)
    {
        float w = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length)
                cp = char.ConvertToUtf32(text[i], text[++i]);
            w += Advance(cp, fontSize, bold) + spacing;
        }
        return text.Length > 0 ? w - spacing : 0f;
    }

    /// <summary>Draws one character with its top-left at <paramref name="windowPos"/> (window pixels, y down); returns the advance.</summary>
    public unsafe float DrawGlyph(int codepoint, Vector2 windowPos, float fontSize, Color tint, bool bold = false)
    {
        if (!_glyphs[bold ? 1 : 0].TryGetValue(codepoint, out var g))
            return fontSize * 0.5f;
        var font = _faces[g.Face].Font;
        float scale = fontSize / font.BaseSize;
        var info = font.Glyphs[g.Index];
        var rec = font.Recs[g.Index];
        if (codepoint != ' ' && rec.Width > 0)
        {
            float pad = font.GlyphPadding;
            var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
            var dst = new Rectangle(windowPos.X + (info.OffsetX - pad) * scale, windowPos.Y + (info.OffsetY - pad) * scale, src.Width * scale, src.Height * scale);
            Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, tint);
        }
        return (info.AdvanceX != 0 ? info.AdvanceX : rec.Width) * scale;
    }

    /// <summary>Draws a plain string (no tags) with its top-left at a window point; returns the width drawn.</summary>
    public float DrawString(ReadOnlySpan<char> text, Vector2 windowPos, float fontSize, Color tint, bool bold = false, float spacing = 0f)
    {
        float x = windowPos.X;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length)
                cp = char.ConvertToUtf32(text[i], text[++i]);
            x += DrawGlyph(cp, new Vector2(x, windowPos.Y), fontSize, tint, bold) + spacing;
        }
        return x - windowPos.X;
    }

    public void Dispose()
    {
        foreach (var f in _faces)
            if (f.Loaded)
                Raylib.UnloadFont(f.Font);
    }

    private static int[] Union(int[] a, int[] b)
    {
        var set = new SortedSet<int>(a);
        set.UnionWith(b);
        var r = new int[set.Count];
        set.CopyTo(r);
        return r;
    }

    private static Face LoadFace(byte[] bytes, int[] codepoints)
    {
        if (bytes.Length == 0 || codepoints.Length == 0)
            return new Face { Font = Raylib.GetFontDefault(), Loaded = false };
        var font = Raylib.LoadFontFromMemory(".ttf", bytes, BakeSize, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new Face { Font = font, Loaded = true };
    }

    private unsafe void Index(int style, int face, int[] codepoints)
    {
        var f = _faces[face];
        if (!f.Loaded)
            return;
        // Glyphs come back in the order asked for; map them by their own codepoint to be safe.
        for (int i = 0; i < f.Font.GlyphCount; i++)
        {
            int cp = f.Font.Glyphs[i].Value;
            if (Array.BinarySearch(codepoints, cp) >= 0)
                _glyphs[style][cp] = new GlyphRef(face, i);
        }
    }
}
