namespace Korvath.Engine.Rendering;

/// <summary>
/// A rectangle of a texture drawn as an image: pivot (pixels from the rect's bottom-left), 9-slice border
/// (left, bottom, right, top in pixels) and pixels per world unit.
/// </summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivotPixels, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        pivot = pivotPixels;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
    }

    /// <summary>A sprite over <paramref name="rect"/> of the texture; <paramref name="pivot"/> is normalised (0.5, 0.5 = centre).</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (pixelsPerUnit <= 0f)
            pixelsPerUnit = 100f;
        return new Sprite(texture, rect, new Vector2(pivot.X * rect.width, pivot.Y * rect.height), pixelsPerUnit, border)
        {
            name = texture.NameCore,
        };
    }

    internal static Sprite CreatePlaceholder(string name) =>
        new(Texture2D.whiteTexture, new Rect(0f, 0f, 4f, 4f), new Vector2(2f, 2f), 100f, default)
        {
            name = name,
            isPlaceholder = true,
        };

    public Texture2D texture { get; }

    public Rect rect { get; }

    /// <summary>Same as <see cref="rect"/>: sprites are not trimmed.</summary>
    public Rect textureRect => rect;

    /// <summary>Pivot in pixels from the bottom-left of <see cref="rect"/>.</summary>
    public Vector2 pivot { get; }

    public Vector4 border { get; }

    public float pixelsPerUnit { get; }

    /// <summary>True for the stand-in returned for an unknown name.</summary>
    public bool isPlaceholder { get; internal init; }

    /// <summary>Local bounds in world units around the pivot.</summary>
    public Bounds bounds
    {
        get
        {
            var size = new Vector3(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit, 0f);
            var center = new Vector3((rect.width * 0.5f - pivot.X) / pixelsPerUnit, (rect.height * 0.5f - pivot.Y) / pixelsPerUnit, 0f);
            return new Bounds(center, size);
        }
    }
}
