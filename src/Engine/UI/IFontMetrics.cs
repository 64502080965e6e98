namespace Korvath.Engine.UI;

/// <summary>
/// Measures text for layout. The headless host uses <see cref="HeadlessFontMetrics"/>; the desktop backend
/// measures with its loaded fonts. Sizes are in canvas units at the given font size.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of one character.</summary>
    float GetAdvance(char c, float fontSize, bool bold);

    /// <summary>Distance between two baselines.</summary>
    float GetLineHeight(float fontSize);

    /// <summary>Advance of an inline sprite (a square as high as the ascender).</summary>
    float GetSpriteAdvance(float fontSize);
}

/// <summary>Fixed metrics for headless runs: every character advances 0.5 em, lines are 1.2 em apart, sprites 1 em wide.</summary>
public sealed class HeadlessFontMetrics : IFontMetrics
{
    public static readonly HeadlessFontMetrics Instance = new();

    public float GetAdvance(char c, float fontSize, bool bold) => 0.5f * fontSize;

    public float GetLineHeight(float fontSize) => 1.2f * fontSize;

    public float GetSpriteAdvance(float fontSize) => fontSize;
}
