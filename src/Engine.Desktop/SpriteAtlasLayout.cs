namespace Korvath.Engine.Desktop;

/// <summary>Pixel rectangle of one sprite inside the atlas (top-left origin, as in the atlas image).</summary>
public readonly record struct AtlasRect(int X, int Y, int Width, int Height)
{
    public bool Overlaps(in AtlasRect other) =>
        X < other.X + other.Width && other.X < X + Width && Y < other.Y + other.Height && other.Y < Y + Height;
}

/// <summary>
/// Shelf packing of the procedural sprites into one atlas: tallest first, left to right, a new shelf when a row
/// is full, <see cref="Padding"/> pixels of clear border around each sprite so bilinear filtering never bleeds a
/// neighbour in. The atlas is <see cref="AtlasWidth"/> wide and as tall as the next power of two that fits.
/// </summary>
public sealed class SpriteAtlasLayout
{
    public const int AtlasWidth = 1024;
    public const int Padding = 2;

    private readonly Dictionary<string, AtlasRect> _rects = new(StringComparer.Ordinal);

    private SpriteAtlasLayout(int height) => Height = height;

    public int Width => AtlasWidth;

    public int Height { get; }

    public int Count => _rects.Count;

    public IReadOnlyDictionary<string, AtlasRect> Rects => _rects;

    public bool TryGet(string name, out AtlasRect rect) => _rects.TryGetValue(name, out rect);

    /// <summary>Packs <paramref name="sizes"/> (name, width, height). Names must be unique; a sprite wider than the atlas is refused.</summary>
    public static SpriteAtlasLayout Pack(IReadOnlyList<(string Name, int Width, int Height)> sizes)
    {
        var order = new int[sizes.Count];
        for (int i = 0; i < order.Length; i++)
        {
            var (name, w, h) = sizes[i];
            if (w <= 0 || h <= 0 || w + 2 * Padding > AtlasWidth)
                throw new ArgumentException($"Sprite '{name}' has an unusable size {w}x{h}.", nameof(sizes));
            order[i] = i;
        }
        // Tallest first keeps shelves tight; ties keep list order so the layout is the same on every run.
        Array.Sort(order, (a, b) => sizes[a].Height != sizes[b].Height ? sizes[b].Height.CompareTo(sizes[a].Height) : a.CompareTo(b));

        var placed = new (string Name, AtlasRect Rect)[sizes.Count];
        int x = 0, y = 0, shelf = 0;
        for (int k = 0; k < order.Length; k++)
        {
            var (name, w, h) = sizes[order[k]];
            int cellW = w + 2 * Padding, cellH = h + 2 * Padding;
            if (x + cellW > AtlasWidth)
            {
                y += shelf;
                x = 0;
                shelf = 0;
            }
            placed[k] = (name, new AtlasRect(x + Padding, y + Padding, w, h));
            x += cellW;
            shelf = Math.Max(shelf, cellH);
        }
        int used = y + shelf;
        int height = 64;
        while (height < used)
            height *= 2;

        var layout = new SpriteAtlasLayout(height);
        foreach (var (name, rect) in placed)
            if (!layout._rects.TryAdd(name, rect))
                throw new ArgumentException($"Sprite '{name}' is listed twice.", nameof(sizes));
        return layout;
    }
}
