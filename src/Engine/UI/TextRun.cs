namespace Korvath.Engine.UI;

/// <summary>
/// One stretch of text with one style, or one inline sprite, or a line break, as parsed from rich text.
/// Sizes given in percent stay relative to the label's font size so auto-sizing scales them.
/// </summary>
public readonly struct TextRun
{
    public TextRun(string text, bool bold, bool italic, bool underline, bool hasColor, Color color, float size, bool sizeIsRelative, string? spriteName, bool isLineBreak)
    {
        Text = text;
        Bold = bold;
        Italic = italic;
        Underline = underline;
        HasColor = hasColor;
        Color = color;
        Size = size;
        SizeIsRelative = sizeIsRelative;
        SpriteName = spriteName;
        IsLineBreak = isLineBreak;
    }

    /// <summary>The characters (empty for sprites and line breaks).</summary>
    public string Text { get; }

    public bool Bold { get; }

    public bool Italic { get; }

    public bool Underline { get; }

    /// <summary>A &lt;color&gt; tag is in force; otherwise the label's colour applies.</summary>
    public bool HasColor { get; }

    public Color Color { get; }

    /// <summary>Absolute size, or a factor of the label's size when <see cref="SizeIsRelative"/> (1 = unchanged).</summary>
    public float Size { get; }

    public bool SizeIsRelative { get; }

    /// <summary>Name of an inline sprite, or null.</summary>
    public string? SpriteName { get; }

    public bool IsLineBreak { get; }

    /// <summary>The run's size for a label of <paramref name="baseSize"/>.</summary>
    public float ResolveSize(float baseSize) => SizeIsRelative ? baseSize * Size : Size;
}
