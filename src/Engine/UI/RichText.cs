/*
 * Turns a label's markup string into a flat list of styled runs. Parse walks the text once,
 * gathering literal characters in a buffer and keeping the open styles in a State value.
 * TryApplyTag reads what stands between '<' and '>' and changes that State, while Flush turns the
 * buffer into a run with the style in force. Text ahead of a tag must be flushed with the style it
 * had before that tag. StripTags runs the same parser and keeps just the text and the breaks.
 */
using System.Globalization;
using System.Text;

namespace Korvath.Engine.UI;

/// <summary>
/// Parses the label markup the game writes: &lt;b&gt;, &lt;i&gt;, &lt;u&gt;, &lt;color=#RRGGBB[AA] | name&gt;,
/// &lt;size=35 | 70%&gt; (each with its closing tag), &lt;sprite name=X&gt;, &lt;sprite=N&gt; and line breaks
/// (a newline character or the two characters "\n"). Unknown or malformed tags stay in the text as written.
/// </summary>
public static class RichText
{
    /// <summary>The default sprite set: &lt;sprite=N&gt; shows the N-th currency badge.</summary>
    public static readonly IReadOnlyList<string> DefaultSprites =
        ["Coin", "Wood", "Stone", "Ruby", "Bolt", "Engine", "Anchor", "Rudder", "MilitaryTag", "Ticket", "Rewarded"];

    /// <summary>Splits <paramref name="text"/> into styled runs, appended to <paramref name="runs"/> (cleared first).</summary>
    public static void Parse(string? text, List<TextRun> runs, bool richText = true)
    {
        ArgumentNullException.ThrowIfNull(runs);
        runs.Clear();
        if (string.IsNullOrEmpty(text))
            return;
        // With rich text off, tags and backslashes are ordinary characters and just a real newline
        // can split the text. So "a<b>" still becomes a single run then, while text holding a
        // newline goes on to the loop below.
        if (!richText || text.AsSpan().IndexOfAny('<', '\\', '\n') < 0)
        {
            if (text.AsSpan().IndexOf('\n') < 0)
            {
                // Plain text (counters, names): one run sharing the caller's string, nothing allocated.
                runs.Add(new TextRun(text, false, false, false, false, default, 1f, true, null, false));
                return;
            }
        }
        var state = new State();
        var sb = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\n' || (richText && c == '\\' && i + 1 < text.Length && text[i + 1] == 'n'))
            {
                Flush(sb, runs, state);
                // A break carries no color and a relative size of 1 whatever tags are open. State
                // is untouched, so open styles continue on the next line.
                runs.Add(new TextRun(string.Empty, state.Bold > 0, state.Italic > 0, state.Underline > 0, false, default, 1f, true, null, true));
                i += c == '\n' ? 1 : 2;
                continue;
            }
            if (richText && c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                // Fails for a '<' with no '>' after it (close is -1) and for "<>". The '<' is then
                // copied as text and scanning resumes at the next character.
                if (close > i + 1)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    // TryApplyTag changes state in place, but the buffered characters belong to
                    // the old style. For "a<b>c" Bold becomes 1, the old copy is put back to flush
                    // "a" as plain, then Bold 1 returns for "c".
                    var before = state;
                    string? sprite = null;
                    if (TryApplyTag(tag, ref state, out sprite))
                    {
                        // Style changes end the current run; a sprite is a run of its own.
                        var changed = state;
                        state = before;
                        Flush(sb, runs, state);
                        state = changed;
                        if (sprite is not null)
                            runs.Add(new TextRun(string.Empty, state.Bold > 0, state.Italic > 0, state.Underline > 0, state.ColorDepth > 0, state.CurrentColor, state.CurrentSize, state.CurrentSizeRelative, sprite, false));
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(c);
            i++;
        }
        // Emits the text after the last tag or break; styles still open at the end need no closing
        // tag.
        Flush(sb, runs, state);
    }

    /// <summary>The text without tags (sprites dropped, line breaks as '\n'): for logs, lengths and copy.</summary>
    public static string StripTags(string? text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs);
        var sb = new StringBuilder();
        foreach (var r in runs)
            sb.Append(r.IsLineBreak ? "\n" : r.Text);
        return sb.ToString();
    }

    private static void Flush(StringBuilder sb, List<TextRun> runs, in State state)
    {
        // Adjacent tags leave nothing buffered; without this check "<b><i>x" would add empty runs
        // before "x".
        if (sb.Length == 0)
            return;
        runs.Add(new TextRun(sb.ToString(), state.Bold > 0, state.Italic > 0, state.Underline > 0, state.ColorDepth > 0, state.CurrentColor, state.CurrentSize, state.CurrentSizeRelative, null, false));
        sb.Clear();
    }

    /// <summary>
    /// Returns false with state unchanged when the tag is not accepted, which lets Parse keep it as
    /// text; each branch checks before it writes. Matching is exact and case-sensitive, so
    /// "&lt;B&gt;" stays visible.
    /// </summary>
    private static bool TryApplyTag(ReadOnlySpan<char> tag, ref State state, out string? sprite)
    {
        sprite = null;
        if (tag.SequenceEqual("b"))
        {
            // A count rather than a flag, so in "<b><b>x</b>y</b>" the y is still bold.
            state.Bold++;
            return true;
        }
        if (tag.SequenceEqual("/b"))
            return Pop(ref state.Bold);
        if (tag.SequenceEqual("i"))
        {
            state.Italic++;
            return true;
        }
        if (tag.SequenceEqual("/i"))
            return Pop(ref state.Italic);
        if (tag.SequenceEqual("u"))
        {
            state.Underline++;
            return true;
        }
        if (tag.SequenceEqual("/u"))
            return Pop(ref state.Underline);
        if (tag.SequenceEqual("/color"))
        {
            if (state.ColorDepth == 0)
                return false;
            state.ColorDepth--;
            return true;
        }
        if (tag.SequenceEqual("/size"))
        {
            if (state.SizeDepth == 0)
                return false;
            state.SizeDepth--;
            return true;
        }
        if (tag.StartsWith("color="))
        {
            var value = Unquote(tag[6..]);
            if (state.ColorDepth >= State.MaxDepth || !ColorUtility.TryParseHtmlString(value.ToString(), out var color))
                return false;
            // Hex colors must be #RRGGBB (7 characters) or #RRGGBBAA (9). "#F00" has 4, so its tag
            // stays as text even if the color parser accepts it.
            if (value.Length > 0 && value[0] == '#' && value.Length != 7 && value.Length != 9)
                return false;
            state.Colors[state.ColorDepth++] = color;
            return true;
        }
        if (tag.StartsWith("size="))
        {
            var value = Unquote(tag[5..]);
            // "70%" becomes 0.7 and relative, "35" stays 35 and absolute. A lone "%" is not
            // stripped and fails the number parse.
            bool percent = value.Length > 1 && value[^1] == '%';
            if (percent)
                value = value[..^1];
            // The invariant culture makes "1.5" read the same on every device locale. Zero,
            // negative and infinite sizes are refused.
            if (state.SizeDepth >= State.MaxDepth || !float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float size)
                || size <= 0f || float.IsInfinity(size))
                return false;
            state.Sizes[state.SizeDepth] = percent ? size / 100f : size;
            state.SizeRelative[state.SizeDepth] = percent;
            state.SizeDepth++;
            return true;
        }
        if (tag.StartsWith("sprite name="))
        {
            var name = Unquote(tag[12..]);
            // Only an empty name is refused; the name is not looked up in DefaultSprites.
            if (name.Length == 0)
                return false;
            sprite = name.ToString();
            return true;
        }
        if (tag.StartsWith("sprite="))
        {
            var value = Unquote(tag[7..]);
            // NumberStyles.None accepts digits without a sign, so index cannot be negative and the
            // upper bound is enough: 0 gives "Coin", 10 gives "Rewarded", 11 is refused.
            if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int index) || index >= DefaultSprites.Count)
                return false;
            sprite = DefaultSprites[index];
            return true;
        }
        return false;
    }

    /// <summary>
    /// A closing tag with nothing open returns false and so stays in the text.
    /// </summary>
    private static bool Pop(ref int depth)
    {
        if (depth == 0)
            return false;
        depth--;
        return true;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        // Trims outside the quotes only, then removes one matching pair. The length check keeps a
        // single quote character from counting as both ends.
        v = v.Trim();
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0])
            v = v[1..^1];
        return v;
    }

    private struct State
    {
        /// <summary>
        /// Must equal the InlineArray lengths below, since it guards the writes into them.
        /// </summary>
        public const int MaxDepth = 8;

        public int Bold;
        public int Italic;
        public int Underline;
        public int ColorDepth;
        public int SizeDepth;
        public ColorStack Colors;
        public FloatStack Sizes;
        public BoolStack SizeRelative;

        public readonly Color CurrentColor => ColorDepth > 0 ? Colors[ColorDepth - 1] : default;

        /// <summary>
        /// With no size tag open this is 1 and relative, meaning unchanged. Only the innermost tag
        /// counts: 50% inside 50% gives 0.5, not 0.25.
        /// </summary>
        public readonly float CurrentSize => SizeDepth > 0 ? Sizes[SizeDepth - 1] : 1f;

        public readonly bool CurrentSizeRelative => SizeDepth == 0 || SizeRelative[SizeDepth - 1];
    }

    /// <summary>
    /// Stored inline in State, so copying a State copies the entries without a heap allocation.
    /// </summary>
    [System.Runtime.CompilerServices.InlineArray(8)]
    private struct ColorStack
    {
        private Color _e;
    }

    [System.Runtime.CompilerServices.InlineArray(8)]
    private struct FloatStack
    {
        private float _e;
    }

    [System.Runtime.CompilerServices.InlineArray(8)]
    private struct BoolStack
    {
        private bool _e;
    }
}
