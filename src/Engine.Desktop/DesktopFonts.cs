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

    /// <summary>Pixels around each glyph in the atlas (Raylib's own for TrueType faces).</summary>
    private const int GlyphPadding = 4;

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
        : this(Bake(fontsDirectory, texts))
    {
    }

    /// <summary>Uploads faces rasterised by <see cref="Bake"/> (on any thread) to the window's context; needs an open window.</summary>
    public DesktopFonts(BakedFaces baked)
    {
        ArgumentNullException.ThrowIfNull(baked);
        _faces = new Face[baked.Faces.Length];
        for (int i = 0; i < _faces.Length; i++)
            _faces[i] = Upload(baked.Faces[i]);
        Index(0, 0, baked.Regular[0]);
        Index(0, 2, baked.Regular[1]);
        Index(1, 1, baked.Bold[0]);
        Index(1, 2, baked.Bold[1]);
        GlyphCount = baked.GlyphCount;
    }

    /// <summary>
    /// Reads the faces and rasterises the glyphs the shipped texts use into atlas images: the CPU half of loading,
    /// which needs no window, so the start-up runs it on a worker while the window opens. Pass the result to
    /// <see cref="DesktopFonts(BakedFaces)"/> once the window is open.
    /// </summary>
    public static BakedFaces Bake(string fontsDirectory, IEnumerable<string> texts)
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
        var faces = new BakedFace[]
        {
            BakeFace(bytes[0], regular[0]),
            BakeFace(bytes[1], bold[0]),
            BakeFace(bytes[2], Union(regular[1], bold[1])),
        };
        return new BakedFaces(faces, regular, bold, codepoints.Length);
    }

    /// <summary>Faces rasterised by <see cref="Bake"/>, waiting for their textures.</summary>
    public sealed class BakedFaces
    {
        internal BakedFaces(BakedFace[] faces, int[][] regular, int[][] bold, int glyphCount)
        {
            Faces = faces;
            Regular = regular;
            Bold = bold;
            GlyphCount = glyphCount;
        }

        internal BakedFace[] Faces { get; }

        internal int[][] Regular { get; }

        internal int[][] Bold { get; }

        internal int GlyphCount { get; }
    }

    /// <summary>One face's glyphs and atlas image in Raylib's memory; empty when the face has no file or no glyphs to bake.</summary>
    internal readonly record struct BakedFace(Font Font, Image Atlas, bool Baked);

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

    // What Raylib's LoadFontFromMemory does, split at the texture upload: the glyph data and the atlas image are plain
    // memory (stb_truetype and the rectangle packer), only the texture needs the window's context.
    private static unsafe BakedFace BakeFace(byte[] bytes, int[] codepoints)
    {
        if (bytes.Length == 0 || codepoints.Length == 0)
            return default;
        var font = new Font { BaseSize = BakeSize, GlyphCount = codepoints.Length, GlyphPadding = 0 };
        fixed (byte* data = bytes)
        fixed (int* points = codepoints)
            font.Glyphs = Raylib.LoadFontData(data, bytes.Length, BakeSize, points, codepoints.Length, FontType.Default);
        if (font.Glyphs == null)
            return default;
        font.GlyphPadding = GlyphPadding;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, BakeSize, GlyphPadding, 0);
        font.Recs = recs;
        // Glyph images cut from the atlas, as Raylib keeps them.
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = Raylib.ImageFromImage(atlas, font.Recs[i]);
        }
        return new BakedFace(font, atlas, true);
    }

    private static Face Upload(BakedFace baked)
    {
        if (!baked.Baked)
            return new Face { Font = Raylib.GetFontDefault(), Loaded = false };
        var font = baked.Font;
        font.Texture = Raylib.LoadTextureFromImage(baked.Atlas);
        Raylib.UnloadImage(baked.Atlas);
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
