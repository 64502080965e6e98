using Raylib_cs;

namespace Korvath.Engine.Desktop;

using Color = Raylib_cs.Color;

/// <summary>
/// The procedural sprite set uploaded as one texture (painted once at start-up, after the window exists). Looks up
/// a sprite's source rectangle by name; names the set lacks are reported once each and drawn as a placeholder by
/// the UI painter.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ProceduralSprite> _sprites = new(StringComparer.Ordinal);

    public SpriteAtlas()
        : this(PaintPixels())
    {
    }

    /// <summary>Uploads pixels painted earlier (see <see cref="PaintPixels"/>); needs the window.</summary>
    public SpriteAtlas(PaintedAtlas painted)
    {
        ArgumentNullException.ThrowIfNull(painted);
        Layout = painted.Layout;
        foreach (var s in ProceduralSprites.All)
            _sprites[s.Name] = s;
        Texture = Upload(painted.Canvas);
        Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
    }

    /// <summary>
    /// Paints the atlas pixels. Pure CPU work with no window or GL state, so the host starts it on a worker thread
    /// before opening the window and the painting overlaps the window's creation.
    /// </summary>
    public static PaintedAtlas PaintPixels()
    {
        var layout = ProceduralSprites.Layout();
        return new PaintedAtlas(layout, ProceduralSprites.Paint(layout));
    }

    public SpriteAtlasLayout Layout { get; }

    public Texture2D Texture { get; }

    /// <summary>Source rectangle (atlas pixels, top-left origin) and 9-slice border of <paramref name="name"/>.</summary>
    public bool TryGet(string name, out Rectangle source, out int border)
    {
        if (Layout.TryGet(name, out var r))
        {
            source = new Rectangle(r.X, r.Y, r.Width, r.Height);
            border = _sprites[name].Border;
            return true;
        }
        source = default;
        border = 0;
        if (_reported.Add(name))
            Log.Warning($"Sprites: no sprite named \"{name}\"; drawing a placeholder.");
        return false;
    }

    /// <summary>Source rectangle of a sprite the backend itself relies on (White, Circle, Shadow, Particle).</summary>
    public Rectangle Utility(string name)
    {
        Layout.TryGet(name, out var r);
        return new Rectangle(r.X, r.Y, r.Width, r.Height);
    }

    public void Dispose() => Raylib.UnloadTexture(Texture);

    private static unsafe Texture2D Upload(PixelCanvas canvas)
    {
        fixed (byte* p = canvas.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = canvas.Width,
                Height = canvas.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Raylib.LoadTextureFromImage(image);
        }
    }
}

/// <summary>Atlas pixels and their layout, painted before upload.</summary>
public sealed record PaintedAtlas(SpriteAtlasLayout Layout, PixelCanvas Canvas);
