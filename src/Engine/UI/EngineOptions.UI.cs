using Korvath.Engine.UI;

namespace Korvath.Engine;

public sealed partial class EngineOptions
{
    /// <summary>Text measurement for UI layout; null uses <see cref="HeadlessFontMetrics"/>.</summary>
    public IFontMetrics? FontMetrics { get; init; }
}
