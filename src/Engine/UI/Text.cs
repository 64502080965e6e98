using Korvath.Engine.Rendering;

namespace Korvath.Engine.UI;

/// <summary>
/// A label. Rich-text runs are parsed once per text and laid out again only when an input changes (text,
/// size, auto-size bounds, spacing, wrapping or the rectangle). With <see cref="enableAutoSizing"/> the size
/// used is the largest whole size from <see cref="fontSizeMax"/> down to <see cref="fontSizeMin"/> that fits.
/// <see cref="characterSpacing"/> adds fontSize/100 per unit after each character.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    private static IFontMetrics _metrics = HeadlessFontMetrics.Instance;

    private string _text = string.Empty;
    private float _fontSize = 36f;
    private bool _autoSize;
    private float _fontSizeMin = 18f;
    private float _fontSizeMax = 72f;
    private float _characterSpacing;
    private bool _richText = true;
    private bool _wordWrapping = true;
    private TextAlignment _alignment = TextAlignment.TopLeft;
    private bool _bold;

    [NotCloned]
    private readonly List<TextRun> _runs = [];
    [NotCloned]
    private readonly List<PlacedRun> _placed = [];
    [NotCloned]
    private bool _parsed;
    [NotCloned]
    private bool _layoutValid;
    [NotCloned]
    private Vector2 _layoutRectSize;
    [NotCloned]
    private float _usedSize;
    [NotCloned]
    private Vector2 _textSize;
    [NotCloned]
    private float _prefWidth = -1f;
    [NotCloned]
    private float _prefHeight = -1f;
    [NotCloned]
    private float _prefHeightWidth;

    /// <summary>Text measurement used for layout (set from the host options).</summary>
    internal static IFontMetrics Metrics
    {
        get => _metrics;
        set => _metrics = value ?? HeadlessFontMetrics.Instance;
    }

    public string text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (ReferenceEquals(_text, value) || _text == value)
                return;
            _text = value;
            _parsed = false;
            Invalidate();
        }
    }

    /// <summary>Sets the text (same as assigning <see cref="text"/>).</summary>
    public void SetText(string value) => text = value;

    /// <summary>Opacity of the label's colour.</summary>
    public float alpha
    {
        get => color.a;
        set
        {
            var c = color;
            c.a = value;
            color = c;
        }
    }

    public float fontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, Math.Max(0f, value));
    }

    public bool enableAutoSizing
    {
        get => _autoSize;
        set
        {
            if (_autoSize == value)
                return;
            _autoSize = value;
            Invalidate();
        }
    }

    public float fontSizeMin
    {
        get => _fontSizeMin;
        set => Set(ref _fontSizeMin, value);
    }

    public float fontSizeMax
    {
        get => _fontSizeMax;
        set => Set(ref _fontSizeMax, value);
    }

    public float characterSpacing
    {
        get => _characterSpacing;
        set => Set(ref _characterSpacing, value);
    }

    /// <summary>Markup is read as tags; off for player-entered text such as names.</summary>
    public bool richText
    {
        get => _richText;
        set
        {
            if (_richText == value)
                return;
            _richText = value;
            _parsed = false;
            Invalidate();
        }
    }

    public bool enableWordWrapping
    {
        get => _wordWrapping;
        set
        {
            if (_wordWrapping == value)
                return;
            _wordWrapping = value;
            Invalidate();
        }
    }

    public TextAlignment alignment
    {
        get => _alignment;
        set
        {
            _alignment = value;
            _layoutValid = false;
        }
    }

    /// <summary>Whole label bold.</summary>
    public bool bold
    {
        get => _bold;
        set
        {
            if (_bold == value)
                return;
            _bold = value;
            Invalidate();
        }
    }

    /// <summary>Material of the font (outline and glow presets); null draws plain glyphs.</summary>
    public Material? fontMaterial { get; set; }

    /// <summary>Outline of the font material (0 = none), in canvas units.</summary>
    public float outlineWidth { get; set; }

    public Color outlineColor { get; set; } = Color.black;

    /// <summary>The size actually used after auto-sizing.</summary>
    public float fontSizeUsed
    {
        get
        {
            EnsureLayout();
            return _usedSize;
        }
    }

    /// <summary>Size of the laid-out text block in canvas units.</summary>
    public Vector2 textSize
    {
        get
        {
            EnsureLayout();
            return _textSize;
        }
    }

    /// <summary>The text does not fit the rectangle even at the smallest allowed size.</summary>
    public bool isTextOverflowing
    {
        get
        {
            EnsureLayout();
            var r = rectTransform.rect;
            return _textSize.X > r.width + 0.01f || _textSize.Y > r.height + 0.01f;
        }
    }

    /// <summary>Parsed runs (the backend draws them through <see cref="placedRuns"/>).</summary>
    public IReadOnlyList<TextRun> runs
    {
        get
        {
            EnsureParsed();
            return _runs;
        }
    }

    /// <summary>Laid-out pieces in reading order.</summary>
    public IReadOnlyList<PlacedRun> placedRuns
    {
        get
        {
            EnsureLayout();
            return _placed;
        }
    }

    /// <summary>Width of the text on one line per line break, at <see cref="fontSize"/> (the largest auto size).</summary>
    public float preferredWidth
    {
        get
        {
            if (_prefWidth < 0f)
                _prefWidth = Measure(PreferredSize(), float.PositiveInfinity, null).X;
            return _prefWidth;
        }
    }

    /// <summary>Height of the text wrapped to the current width.</summary>
    public float preferredHeight
    {
        get
        {
            float width = _wordWrapping ? rectTransform.rect.width : float.PositiveInfinity;
            if (_prefHeight < 0f || width != _prefHeightWidth)
            {
                _prefHeightWidth = width;
                _prefHeight = Measure(PreferredSize(), width, null).Y;
            }
            return _prefHeight;
        }
    }

    public float minWidth => 0f;

    public float minHeight => 0f;

    public float flexibleWidth => -1f;

    public float flexibleHeight => -1f;

    /// <summary>Size the text needs when wrapped to <paramref name="width"/> (infinity: no wrapping).</summary>
    public Vector2 GetPreferredValues(float width = float.PositiveInfinity) => Measure(PreferredSize(), width, null);

    /// <summary>Lays the text out now (normally done when read or in the canvas update).</summary>
    public void ForceMeshUpdate()
    {
        _layoutValid = false;
        EnsureLayout();
    }

    internal void EnsureLayout()
    {
        EnsureParsed();
        var size = rectTransform.rect.size;
        if (_layoutValid && size == _layoutRectSize)
            return;
        _layoutRectSize = size;
        float wrap = _wordWrapping ? size.X : float.PositiveInfinity;
        float used = _fontSize;
        if (_autoSize)
        {
            float max = MathF.Floor(Math.Max(_fontSizeMax, _fontSizeMin));
            float min = Math.Max(0f, _fontSizeMin);
            used = max;
            // Largest whole size that fits; the minimum when none does.
            while (used > min)
            {
                var need = Measure(used, wrap, null);
                if (need.X <= size.X + 0.001f && need.Y <= size.Y + 0.001f)
                    break;
                used = Math.Max(min, used - 1f);
            }
        }
        _usedSize = used;
        _textSize = Measure(used, wrap, _placed);
        Align(size);
        _layoutValid = true;
    }

    private float PreferredSize() => _autoSize ? MathF.Floor(Math.Max(_fontSizeMax, _fontSizeMin)) : _fontSize;

    private void EnsureParsed()
    {
        if (_parsed)
            return;
        RichText.Parse(_text, _runs, _richText);
        _parsed = true;
    }

    /// <summary>Lays out the runs at <paramref name="size"/>, wrapping at spaces beyond <paramref name="wrapWidth"/>.</summary>
    private Vector2 Measure(float size, float wrapWidth, List<PlacedRun>? output)
    {
        EnsureParsed();
        output?.Clear();
        var m = _metrics;
        float spacing = _characterSpacing * size / 100f;
        float x = 0f, y = 0f, maxWidth = 0f;
        float lineHeight = m.GetLineHeight(size);
        int lineStartPlaced = 0;
        bool lineEmpty = true;
        for (int r = 0; r < _runs.Count; r++)
        {
            var run = _runs[r];
            float runSize = run.ResolveSize(size);
            bool runBold = run.Bold || _bold;
            if (run.IsLineBreak)
            {
                maxWidth = Math.Max(maxWidth, x);
                y += lineHeight;
                x = 0f;
                lineHeight = m.GetLineHeight(size);
                lineEmpty = true;
                lineStartPlaced = output?.Count ?? 0;
                continue;
            }
            if (run.SpriteName is not null)
            {
                float w = m.GetSpriteAdvance(runSize) + spacing;
                if (!lineEmpty && x + w > wrapWidth)
                    NewLine(ref x, ref y, ref maxWidth, ref lineHeight, size, m, ref lineStartPlaced, output);
                output?.Add(new PlacedRun(r, 0, 0, x, y, w, runSize, lineHeight));
                x += w;
                lineHeight = Math.Max(lineHeight, m.GetLineHeight(runSize));
                lineEmpty = false;
                continue;
            }
            var s = run.Text;
            int i = 0;
            while (i < s.Length)
            {
                // One word (or one run of spaces) at a time.
                int j = i;
                bool space = s[i] == ' ';
                float w = 0f;
                while (j < s.Length && (s[j] == ' ') == space)
                {
                    w += m.GetAdvance(s[j], runSize, runBold) + spacing;
                    j++;
                }
                if (!space && !lineEmpty && x + w > wrapWidth)
                    NewLine(ref x, ref y, ref maxWidth, ref lineHeight, size, m, ref lineStartPlaced, output);
                if (space && lineEmpty && y > 0f)
                {
                    i = j; // spaces that start a wrapped line are dropped
                    continue;
                }
                output?.Add(new PlacedRun(r, i, j - i, x, y, w, runSize, lineHeight));
                x += w;
                lineHeight = Math.Max(lineHeight, m.GetLineHeight(runSize));
                lineEmpty = false;
                i = j;
            }
        }
        maxWidth = Math.Max(maxWidth, x);
        float height = _runs.Count == 0 ? 0f : y + lineHeight;
        return new Vector2(maxWidth, height);
    }

    private static void NewLine(ref float x, ref float y, ref float maxWidth, ref float lineHeight, float size, IFontMetrics m, ref int lineStartPlaced, List<PlacedRun>? output)
    {
        maxWidth = Math.Max(maxWidth, x);
        y += lineHeight;
        x = 0f;
        lineHeight = m.GetLineHeight(size);
        lineStartPlaced = output?.Count ?? 0;
    }

    /// <summary>Moves the placed pieces line by line to the alignment inside the rectangle.</summary>
    private void Align(Vector2 rectSize)
    {
        int col = (int)_alignment % 3;
        int row = (int)_alignment / 3;
        float dy = row switch
        {
            0 => 0f,
            1 => (rectSize.Y - _textSize.Y) * 0.5f,
            _ => rectSize.Y - _textSize.Y,
        };
        int start = 0;
        while (start < _placed.Count)
        {
            float lineY = _placed[start].Y;
            int end = start;
            float lineWidth = 0f;
            while (end < _placed.Count && _placed[end].Y == lineY)
            {
                lineWidth = _placed[end].X + _placed[end].Width;
                end++;
            }
            float dx = col switch
            {
                0 => 0f,
                1 => (rectSize.X - lineWidth) * 0.5f,
                _ => rectSize.X - lineWidth,
            };
            for (int k = start; k < end; k++)
            {
                var p = _placed[k];
                _placed[k] = p with { X = p.X + dx, Y = p.Y + dy };
            }
            start = end;
        }
    }

    private void Set(ref float field, float value)
    {
        if (field == value)
            return;
        field = value;
        Invalidate();
    }

    private void Invalidate()
    {
        _layoutValid = false;
        _prefWidth = -1f;
        _prefHeight = -1f;
        UIRegistry.LayoutChanged();
    }

    protected override void OnVisualChanged()
    {
    }
}
