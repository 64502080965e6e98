/*
 * Checks colour parsing, formatting and conversion between float colours, byte colours and HSV.
 * Parsed floats are compared as Color32, so the expected values are exact bytes. The round-trip
 * tests feed one conversion into its opposite to show that both directions agree.
 */
namespace Korvath.Engine.Tests.Math;

public class ColorTests
{
    /// <summary>
    /// Short forms double each digit, so F80 becomes FF 88 00, or 255, 136, 0. Alpha is 255 when
    /// the text gives none. Names ignore case, and surrounding spaces are trimmed.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#ff800080", 255, 128, 0, 128)]
    [InlineData("#F80", 255, 136, 0, 255)]
    [InlineData("#F808", 255, 136, 0, 136)]
    [InlineData("red", 255, 0, 0, 255)]
    [InlineData("Orange", 255, 165, 0, 255)]
    [InlineData("  #000000  ", 0, 0, 0, 255)]
    public void TryParseHtmlString_reads_hex_forms_and_names(string text, byte r, byte g, byte b, byte a)
    {
        Assert.True(ColorUtility.TryParseHtmlString(text, out Color color));
        Assert.Equal(new Color32(r, g, b, a), (Color32)color);
    }

    /// <summary>
    /// Hex digits without the leading # are refused, as are wrong lengths and non-hex digits. The
    /// out value is still set on failure, so callers get black and not a transparent default.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("#")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData("FF0000")]
    [InlineData("notacolour")]
    [InlineData("#FF00000000")]
    public void TryParseHtmlString_rejects_malformed_text_and_yields_opaque_black(string? text)
    {
        Assert.False(ColorUtility.TryParseHtmlString(text, out Color color));
        Assert.Equal(Color.black, color);
    }

    [Fact]
    public void Html_strings_round_trip()
    {
        // The bytes are 12, 34, 56 and 78 in hex, so a swapped channel would show at once. The
        // formatter writes no #, which is why one is added before parsing back.
        var c = new Color32(18, 52, 86, 120);
        Assert.Equal("123456", ColorUtility.ToHtmlStringRGB(c));
        Assert.Equal("12345678", ColorUtility.ToHtmlStringRGBA(c));
        Assert.True(ColorUtility.TryParseHtmlString("#" + ColorUtility.ToHtmlStringRGBA(c), out Color back));
        Assert.Equal(c, (Color32)back);
    }

    [Fact]
    public void Color32_conversion_clamps_and_rounds_each_channel()
    {
        // 0.5 * 255 = 127.5 rounds to 128, 1.5 and -1 clamp to 255 and 0, and 0.2 * 255 = 51.
        Color32 c = new Color(0.5f, 1.5f, -1f, 0.2f);
        Assert.Equal(new Color32(128, 255, 0, 51), c);
        Color back = new Color32(255, 0, 51, 255);
        Assert.Equal(new Color(1f, 0f, 0.2f, 1f), back);
    }

    [Fact]
    public void Lerp_clamps_t()
    {
        Assert.Equal(Color.white, Color.Lerp(Color.black, Color.white, 4f));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.black, Color.white, 0.5f));
        Assert.Equal(Color.gray, Color.grey);
        Assert.Equal(0f, Color.clear.a);
    }

    /// <summary>
    /// Hue is a fraction of a full turn: green is 1/3 and magenta 5/6. Grey has no hue, so both hue
    /// and saturation come back as 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, 0f, 1f / 3f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 2f / 3f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0f, 0.5f)]
    [InlineData(1f, 0f, 1f, 5f / 6f, 1f, 1f)]
    public void HSV_conversion_matches_the_colour_wheel_both_ways(float r, float g, float b, float h, float s, float v)
    {
        Color.RGBToHSV(new Color(r, g, b), out float hh, out float ss, out float vv);
        Assert.Equal(h, hh, 4);
        Assert.Equal(s, ss, 4);
        Assert.Equal(v, vv, 4);
        Color back = Color.HSVToRGB(h, s, v);
        Assert.Equal(r, back.r, 4);
        Assert.Equal(g, back.g, 4);
        Assert.Equal(b, back.b, 4);
        Assert.Equal(1f, back.a);
    }
}
