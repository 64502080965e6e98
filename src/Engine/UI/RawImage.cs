using Korvath.Engine.Rendering;

namespace Korvath.Engine.UI;

/// <summary>A texture on a canvas (camera views, downloaded pictures), with a UV sub-rectangle.</summary>
public class RawImage : Graphic
{
    /// <summary>The texture drawn (a camera's render texture, a downloaded picture).</summary>
    public Texture? texture { get; set; }

    /// <summary>Name of a backend texture or sprite to draw when <see cref="texture"/> is not set.</summary>
    public string? textureName { get; set; }

    public Rect uvRect { get; set; } = new(0f, 0f, 1f, 1f);
}
