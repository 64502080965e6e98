using Korvath.Engine.UI;

namespace Korvath.Engine.Desktop;

/// <summary>Text measurement for UI layout with the faces the desktop draws with, so layout and drawing agree.</summary>
public sealed class DesktopFontMetrics(DesktopFonts fonts) : IFontMetrics
{
    public float GetAdvance(char c, float fontSize, bool bold) => fonts.Advance(c, fontSize, bold);

    public float GetLineHeight(float fontSize) => 1.2f * fontSize;

    public float GetSpriteAdvance(float fontSize) => fontSize;
}
