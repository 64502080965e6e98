namespace Korvath.Engine.Rendering;

/// <summary>Draws a <see cref="Sprite"/> as a world-space quad in the object's XY plane, tinted by <see cref="color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite { get; set; }

    public Color color { get; set; } = Color.white;

    public bool flipX { get; set; }

    public bool flipY { get; set; }

    public override Bounds localBounds => sprite is { } s && s ? s.bounds : default;

    public override Bounds bounds => TransformBounds(localBounds);
}
