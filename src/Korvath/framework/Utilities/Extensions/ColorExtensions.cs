using Korvath.Engine;

namespace OlvoStudio.Utilities.Extensions;

/// <summary>Colour alpha helpers.</summary>
public static class ColorExtensions
{
    /// <summary>Sets the alpha of the caller's colour variable in place.</summary>
    public static void SetAlpha(this ref Color color, float a) => color.a = a;

    public static Color WithAlpha(this Color color, float a) => new(color.r, color.g, color.b, a);

    /// <summary>Same as <see cref="WithAlpha"/>; kept because game code calls both names.</summary>
    public static Color WithAlpha2(this Color color, float a) => new(color.r, color.g, color.b, a);
}
