using Korvath.Engine.Rendering;

namespace Korvath.Engine.UI;

/// <summary>Which screen effect an image draws instead of its sprite.</summary>
public enum UIEffectKind
{
    None = 0,

    /// <summary>"UI/RectHole": the overlay colour everywhere except a rectangular hole.</summary>
    RectHole = 1,

    /// <summary>"UI/CircleIris": the overlay colour everywhere except a round hole, round on any aspect.</summary>
    CircleIris = 2,

    /// <summary>"UI/Shine": a moving highlight band over the sprite.</summary>
    Shine = 3,
}

/// <summary>
/// Parameters of an image's effect material. <see cref="MaskRect"/> is the hole as normalised screen
/// (minX, minY, maxX, maxY); <see cref="HoleRadius"/> is a fraction of the screen height (0-0.7) and
/// <see cref="HoleCenter"/> a normalised screen point.
/// </summary>
public struct UIEffect
{
    public UIEffectKind Kind;

    /// <summary>"_MaskRect" of UI/RectHole.</summary>
    public Vector4 MaskRect;

    /// <summary>"_OverlayColor" of UI/RectHole and UI/CircleIris.</summary>
    public Color OverlayColor;

    /// <summary>"_HoleRadius" of UI/CircleIris.</summary>
    public float HoleRadius;

    /// <summary>"_HoleCenter" of UI/CircleIris.</summary>
    public Vector2 HoleCenter;

    /// <summary>Position of the UI/Shine band across the image, 0-1.</summary>
    public float ShineLocation;

    /// <summary>Width of the UI/Shine band as a fraction of the image.</summary>
    public float ShineWidth;

    internal static readonly int MaskRectId = Shader.PropertyToID("_MaskRect");
    internal static readonly int OverlayColorId = Shader.PropertyToID("_OverlayColor");
    internal static readonly int HoleRadiusId = Shader.PropertyToID("_HoleRadius");
    internal static readonly int HoleCenterId = Shader.PropertyToID("_HoleCenter");
    internal static readonly int ShineLocationId = Shader.PropertyToID("_ShineLocation");
    internal static readonly int ShineWidthId = Shader.PropertyToID("_ShineWidth");

    /// <summary>The effect a shader name draws (None for other shaders).</summary>
    public static UIEffectKind KindOf(string? shaderName) => shaderName switch
    {
        "UI/RectHole" => UIEffectKind.RectHole,
        "UI/CircleIris" => UIEffectKind.CircleIris,
        "UI/Shine" => UIEffectKind.Shine,
        _ => UIEffectKind.None,
    };

    public static string ShaderName(UIEffectKind kind) => kind switch
    {
        UIEffectKind.RectHole => "UI/RectHole",
        UIEffectKind.CircleIris => "UI/CircleIris",
        UIEffectKind.Shine => "UI/Shine",
        _ => "UI/Default",
    };
}
