/*
 * Checks number formatting, version comparison, text cutting, placeholder filling and random text,
 * mostly through tables of input and expected output. The kilo formats follow the current culture,
 * so their tests hold a CultureScope for the whole body. No test here needs an engine host.
 */
using OlvoStudio.Utilities.Extensions;

namespace Korvath.Tests.framework.Utilities;

public sealed class StringExtensionsTests
{
    /// <summary>
    /// Compaction starts at 10000. Two decimals are kept below a hundred units (12.35K) and one
    /// above (123.5K), with trailing zeros dropped. The suffix is chosen before rounding: 999999 is
    /// 999.999K, which rounds to 1000K and does not become 1M.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(9999, "9999")]
    [InlineData(10000, "10K")]
    [InlineData(12345, "12.35K")]
    [InlineData(99999, "100K")]
    [InlineData(123456, "123.5K")]
    [InlineData(999999, "1000K")]
    [InlineData(1234567, "1.23M")]
    [InlineData(123456789, "123.5M")]
    [InlineData(-5000, "-5000")]
    public void Kilo_format_of_an_integer_follows_the_amount_table(int amount, string expected)
    {
        using var culture = new CultureScope("en-US");
        Assert.Equal(expected, amount.ToKiloFormat());
    }

    /// <summary>
    /// Here 9999 is already compacted: 9.999 rounds to 10 at two decimals, where the full format
    /// would print 9999.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1500, "1.5K")]
    [InlineData(9999, "10K")]
    [InlineData(1250000, "1.25M")]
    public void Light_kilo_format_compacts_from_one_thousand(int amount, string expected)
    {
        using var culture = new CultureScope("en-US");
        Assert.Equal(expected, amount.ToKiloFormatLight());
    }

    /// <summary>
    /// The limit is tested on the unrounded value, so 9999.95 keeps the plain form although it
    /// prints as 10000.0. A half rounds away from zero, as -3.25 shows.
    /// </summary>
    [Theory]
    [InlineData(1234.56f, "1234.6")]
    [InlineData(0f, "0.0")]
    [InlineData(9999.95f, "10000.0")]
    [InlineData(-3.25f, "-3.3")]
    [InlineData(12345f, "12.35K")]
    [InlineData(2500000f, "2.5M")]
    public void Kilo_format_of_a_float_keeps_one_decimal_below_ten_thousand(float amount, string expected)
    {
        using var culture = new CultureScope("en-US");
        Assert.Equal(expected, amount.ToKiloFormat());
    }

    [Fact]
    public void Kilo_format_uses_the_decimal_separator_of_the_current_culture()
    {
        // A comma culture proves that the separator is not fixed; the other format tests name
        // en-US so that the machine's settings do not matter.
        using var culture = new CultureScope("de-DE");
        Assert.Equal("12,35K", 12345.ToKiloFormat());
        Assert.Equal("1234,6", 1234.56f.ToKiloFormat());
    }

    /// <summary>
    /// Parts compare as numbers, so 1.10 beats 1.9. A number without a partner does not count
    /// (1.2.1 against 1.2), nor does a fourth one. "1.x.3" reads as 1, 3, and 3 beats 2; an empty
    /// text shares no number and is not bigger.
    /// </summary>
    [Theory]
    [InlineData("1.2.10", "1.2.9", true)]
    [InlineData("1.10", "1.9", true)]
    [InlineData("1.2.1", "1.2", false)]
    [InlineData("1.2.3.5", "1.2.3.4", false)]
    [InlineData("1.x.3", "1.2", true)]
    [InlineData("0.1.1", "0.1.1", false)]
    [InlineData("0.1.0", "0.1.1", false)]
    [InlineData("2.0.0", "1.4.0", true)]
    [InlineData("", "1.0", false)]
    public void Semantic_comparison_looks_at_the_first_three_shared_numbers(string newer, string older, bool expected)
    {
        Assert.Equal(expected, newer.IsBiggerSemantic(older));
    }

    [Fact]
    public void Version_list_skips_parts_that_are_not_numbers()
    {
        Assert.Equal([1, 3], "1.x.3".ToVersionIntegerList());
        // Blanks around a number are tolerated and its sign is kept; the empty part between two
        // dots is dropped.
        Assert.Equal([1, -2, 4], "1. -2 ..4".ToVersionIntegerList());
    }

    [Fact]
    public void Substring_takes_the_text_between_the_anchors()
    {
        Assert.Equal("value", "key=value;rest".Substring("=", ";"));
        // A null anchor stands for the start or the end of the text, so two of them return it
        // whole.
        Assert.Equal("key=value;rest", "key=value;rest".Substring(null, null));
        var missingFrom = Assert.Throws<ArgumentException>(() => "key=value".Substring("#", ";"));
        Assert.StartsWith("from:", missingFrom.Message);
        // "=" is present here, so the error has to name the second anchor.
        var missingUntil = Assert.Throws<ArgumentException>(() => "key=value".Substring("=", ";"));
        Assert.StartsWith("until:", missingUntil.Message);
    }

    /// <summary>
    /// The tags stay and only the text between them goes. A line break inside stops the match, and
    /// with two opening tags in a row the inner one is used, so both survive.
    /// </summary>
    [Theory]
    [InlineData("a<b>xx</b>c<b>yy</b>", "a<b></b>c<b></b>")]
    [InlineData("<b>x\ny</b>", "<b>x\ny</b>")]
    [InlineData("<b><b>x</b>", "<b><b></b>")]
    public void Remove_between_clears_tagged_content_on_one_line(string source, string expected)
    {
        Assert.Equal(expected, source.RemoveBetween("<b>", "</b>"));
    }

    [Fact]
    public void Placeholder_format_fills_members_and_keeps_unknown_names()
    {
        var record = new Sample { Name = "Bolt", Amount = 3.5f };
        string text = record.ToString("{Name} costs {Amount:0.00} {Missing}!", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal("Bolt costs 3.50 {Missing}!", text);
    }

    [Theory]
    [InlineData(null, 3, null)]
    [InlineData("", 3, "")]
    [InlineData("abc", 3, "abc")]
    [InlineData("abcdef", 3, "abc")]
    public void Truncate_cuts_only_longer_texts(string? value, int max, string? expected)
    {
        // The extension accepts a null receiver and returns null; the ! only quiets the compiler.
        Assert.Equal(expected, value!.Truncate(max));
    }

    [Fact]
    public void Random_string_has_the_length_and_alphabet_asked_for()
    {
        string text = StringExtensions.RandomString(64);
        Assert.Equal(64, text.Length);
        Assert.All(text, c => Assert.Contains(c, "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789"));
    }

    /// <summary>
    /// Holds one field and one property, so that the placeholder test covers both kinds of member.
    /// </summary>
    private sealed class Sample
    {
        public float Amount;

        public string Name { get; set; } = "";
    }
}
