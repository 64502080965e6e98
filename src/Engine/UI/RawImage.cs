namespace Korvath.Engine.UI;

/// <summary>A texture on a canvas (camera views, downloaded pictures), with a UV sub-rectangle.</summary>
public class RawImage : Graphic
{
    /// <summary>Name of the texture the backend draws.</summary>
    public string? textureName { get; set; }

    public Rect uvRect { get; set; } = new(0f, 0f, 1f, 1f);
}
