/*
 * Checks rich-text parsing and the numbers the text component computes for its layout. The parsing
 * tests go through Parse and compare the runs that come back; the layout tests build a label with
 * UiKit, on a canvas of its own, and read sizes and run positions from it. xUnit makes a new
 * instance of the class for each test, so the host is created before a test and disposed after it.
 * Unless a test supplies its own metrics, the expected numbers rest on 0.5 em per character, 1 em
 * per sprite and 1.2 em per line.
 */
using Korvath.Engine.UI;

namespace Korvath.Engine.Tests.UI;

public sealed class TextTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.Create();

    public void Dispose() => _host.Dispose();

    private static List<TextRun> Parse(string s, bool rich = true)
    {
        var runs = new List<TextRun>();
        RichText.Parse(s, runs, rich);
        return runs;
    }

    [Fact]
    public void Rich_text_splits_into_styled_runs_with_sprites_colours_bold_and_relative_sizes()
    {
        var runs = Parse("Get <b>50</b> <sprite name=Coin> <color=#FF000080>now</color><size=70%>!</size>\nok");

        // The sprite and the line break are runs with empty text, at indexes 3 and 7, and the
        // indexes below count them.
        Assert.Equal(["Get ", "50", " ", "", " ", "now", "!", "", "ok"], runs.ConvertAll(r => r.Text));
        Assert.True(runs[1].Bold);
        Assert.False(runs[2].Bold);
        Assert.Equal("Coin", runs[3].SpriteName);
        Assert.True(runs[5].HasColor);
        // The last two hex digits are the alpha: 80 in hex is 128, hence 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), runs[5].Color);
        Assert.False(runs[6].HasColor);
        // A percentage is kept relative until a base size is given: 70% of 40 is 28.
        Assert.Equal(0.7f * 40f, runs[6].ResolveSize(40f), 3);
        Assert.True(runs[7].IsLineBreak);
    }

    [Theory]
    [InlineData("<blink>x</blink>")]
    [InlineData("a < b > c")]
    [InlineData("<color=#GG0000>x")]
    [InlineData("<color=#F00>x")]
    [InlineData("<size=>x")]
    [InlineData("<size=-3>x")]
    [InlineData("</b>x")]
    [InlineData("<sprite=99>")]
    [InlineData("<sprite name=>")]
    [InlineData("x <b")]
    public void Unknown_or_malformed_tags_stay_literal(string text)
    {
        var runs = Parse(text);
        // The joined text must match the input character for character, so a rejected tag loses
        // nothing, however many runs it is split into.
        Assert.Equal(text, string.Concat(runs.ConvertAll(r => r.Text)));
        Assert.All(runs, r => Assert.Null(r.SpriteName));
    }

    [Theory]
    [InlineData("<sprite=0>", "Coin")]
    [InlineData("<sprite=3>", "Ruby")]
    [InlineData("<sprite=10>", "Rewarded")]
    [InlineData("<sprite name=\"Ticket\">", "Ticket")]
    public void Sprite_tags_name_a_sprite_of_the_default_set_or_by_name(string text, string sprite)
    {
        // A number is looked up in the default set, while a name is taken as given, without its
        // quotes.
        var run = Assert.Single(Parse(text));
        Assert.Equal(sprite, run.SpriteName);
    }

    [Fact]
    public void With_rich_text_off_tags_are_shown_as_typed()
    {
        Assert.Equal("<b>Max</b>", Assert.Single(Parse("<b>Max</b>", rich: false)).Text);
    }

    [Fact]
    public void Named_colours_and_absolute_sizes_are_understood()
    {
        // The size tag is never closed and still applies to the A. Being absolute, it ignores the
        // base size: 35 comes back, not a share of 80.
        var runs = Parse("<color=yellow><size=35>A</size></color>");
        var run = Assert.Single(runs);
        Assert.Equal(Color.yellow, run.Color);
        Assert.Equal(35f, run.ResolveSize(80f));
    }

    private static Text Label(string text, Vector2 size)
    {
        var canvas = UiKit.Canvas();
        var t = UiKit.Rect("label", canvas, Vector2.Zero, size).With<Text>();
        t.text = text;
        return t;
    }

    [Theory]
    // 10 characters at 0.5 em each need 5 em: the largest whole size with 5 em <= 200 px is 40.
    [InlineData(200f, 100f, 40f)]
    // Height-bound: one line is 1.2 em, so 60 px of height allows 50.
    [InlineData(1000f, 60f, 50f)]
    // Nothing fits above the minimum: the minimum is used.
    [InlineData(10f, 10f, 18f)]
    public void Auto_size_picks_the_largest_whole_size_that_fits(float w, float h, float expected)
    {
        var t = Label("abcdefghij", new Vector2(w, h));
        // Without wrapping the ten characters stay on one line, so width and height each set a cap
        // and the lower one wins. In the first row the height alone would allow 83; in the second
        // the width alone would allow 200.
        t.enableWordWrapping = false;
        t.enableAutoSizing = true;
        t.fontSizeMin = 18;
        t.fontSizeMax = 72;
        Assert.Equal(expected, t.fontSizeUsed);
    }

    [Fact]
    public void Preferred_sizes_follow_font_size_spacing_sprites_and_wrapping()
    {
        var t = Label("abcd", new Vector2(1000, 500));
        t.fontSize = 20;
        Assert.Equal(40f, t.preferredWidth, 3);
        Assert.Equal(24f, t.preferredHeight, 3);

        t.characterSpacing = 10; // +2 px after each character at size 20
        // The spacing counts after the last character too: 40 + 4 × 2 = 48, not 46.
        Assert.Equal(48f, t.preferredWidth, 3);

        t.characterSpacing = 0;
        t.text = "ab <sprite name=Coin>";
        // Three characters, the space included, take 10 px each, and the sprite is one em wide, 20
        // px.
        Assert.Equal(30f + 20f, t.preferredWidth, 3);

        t.text = "aaaa bbbb";
        // The whole text needs 90 px and each word 40, so a 50 px box breaks it at the space: 2 ×
        // 24 = 48.
        t.rectTransform.sizeDelta = new Vector2(50, 500);
        Assert.Equal(48f, t.preferredHeight, 3); // wraps onto two lines
    }

    /// <summary>
    /// These figures all differ from the default ones, so a layout that ignored the option would
    /// give other sizes.
    /// </summary>
    private sealed class WideMetrics : IFontMetrics
    {
        public float GetAdvance(char c, float fontSize, bool bold) => fontSize * (bold ? 1.5f : 1f);

        public float GetLineHeight(float fontSize) => fontSize * 2f;

        public float GetSpriteAdvance(float fontSize) => fontSize * 3f;
    }

    [Fact]
    public void The_host_option_supplies_the_font_metrics()
    {
        // The engine serves one host at a time, so the field's host has to go before another is
        // created. The class's Dispose later disposes it a second time, which the host must
        // tolerate.
        _host.Dispose();
        using var host = EngineHost.Create(new EngineOptions { FontMetrics = new WideMetrics() });
        var t = Label("ab<b>c</b><sprite=0>", new Vector2(1000, 1000));
        t.fontSize = 10;
        Assert.Equal(10 + 10 + 15 + 30, t.preferredWidth, 3);
        Assert.Equal(20, t.preferredHeight, 3);
    }

    [Fact]
    public void Layout_is_cached_until_an_input_changes()
    {
        var t = Label("hello", new Vector2(300, 100));
        var first = t.placedRuns;
        Assert.Single(first);
        _host.Step();
        // A frame without changes leaves the run at the left edge. The later reads follow a change
        // with no step in between, so a change has to show at the very next read.
        Assert.Equal(0f, t.placedRuns[0].X);
        t.alignment = TextAlignment.Right;
        // At the default font size a character is 18 px wide: "hello" takes 90 and starts at 210,
        // "hi" takes 36 and starts at 264.
        Assert.Equal(300f - 5 * 18f, t.placedRuns[0].X, 3);
        t.text = "hi";
        Assert.Equal(300f - 2 * 18f, t.placedRuns[0].X, 3);
    }
}
