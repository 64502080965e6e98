namespace Korvath.Engine.UI;

/// <summary>
/// Scales an overlay canvas with the screen: with <see cref="ScaleMode.ScaleWithScreenSize"/> the factor is
/// 2^lerp(log2(w / refW), log2(h / refH), matchWidthOrHeight), so a layout authored at 1080 × 1920 keeps its
/// proportions on any window. With <see cref="ScreenMatchMode.Expand"/> the smaller of the two ratios is taken
/// instead, so the whole reference rectangle fits inside any window, tall or wide, and the extra room goes to
/// whichever side is longer.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    /// <summary>How the factor is chosen.</summary>
    public enum ScaleMode
    {
        ConstantPixelSize = 0,
        ScaleWithScreenSize = 1,
    }

    /// <summary>How the width and height ratios are combined.</summary>
    public enum ScreenMatchMode
    {
        MatchWidthOrHeight = 0,
        Expand = 1,
    }

    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;

    public ScreenMatchMode screenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    public Vector2 referenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>0 follows the width, 1 the height.</summary>
    public float matchWidthOrHeight { get; set; }

    /// <summary>Factor of <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor { get; set; } = 1f;

    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize)
            return scaleFactor;
        var reference = referenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f)
            return 1f;
        if (screenMatchMode == ScreenMatchMode.Expand)
            return MathF.Min(screenWidth / reference.X, screenHeight / reference.Y);
        float w = MathF.Log2(screenWidth / reference.X);
        float h = MathF.Log2(screenHeight / reference.Y);
        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, w + (h - w) * m);
    }
}
