/*
 * Covers MiniJson, which works on untyped values instead of declared classes. Deserialize builds
 * ordered dictionaries, lists, strings, longs, doubles, booleans and null, and Serialize writes
 * such trees, along with other common .NET values, as compact text. The tests check each direction
 * alone and the two chained together. Malformed text gives null rather than an exception, so
 * callers cannot tell it from a literal null.
 */
using Korvath.Engine.Json;

namespace Korvath.Engine.Tests.Persistence;

public sealed class MiniJsonTests
{
    [Fact]
    public void Maps_are_written_exactly_compact()
    {
        // An ordered dictionary fixes the key order, which the exact text comparison relies on.
        var map = new OrderedDictionary<string, object?> { ["isConsentFlowActive"] = true, ["isCmpDebug"] = false };

        Assert.Equal("{\"isConsentFlowActive\":true,\"isCmpDebug\":false}", MiniJson.Serialize(map));
    }

    /// <summary>
    /// The input is already compact and holds no string needing an escape, so identical output is a
    /// fair demand. 9007199254740993 would change if integers passed through double.
    /// </summary>
    [Theory]
    [InlineData("{\"z\":1,\"a\":{\"y\":[1,2.5,\"s\",null,true,false],\"b\":{}},\"m\":[]}")]
    [InlineData("[[],[[]],{\"k\":[{}]}]")]
    [InlineData("\"only a string\"")]
    [InlineData("-12")]
    [InlineData("9007199254740993")]
    public void Parsed_text_writes_back_identically_keeping_key_order(string json)
    {
        Assert.Equal(json, MiniJson.Serialize(MiniJson.Deserialize(json)));
    }

    [Fact]
    public void Whitespace_is_dropped_on_the_way_back()
    {
        Assert.Equal("{\"a\":[1,2],\"b\":null}", MiniJson.Serialize(MiniJson.Deserialize(" {\n\t\"a\" : [ 1 , 2 ] ,\r\n \"b\":null } ")));
    }

    [Fact]
    public void Strings_escape_controls_and_everything_outside_printable_ascii()
    {
        Assert.Equal(
            "\"q\\\"b\\\\s/\\b\\f\\n\\r\\t\\u00e9\\u0001\\u20ac\\u007f~\"",
            MiniJson.Serialize("q\"b\\s/\b\f\n\r\té\u0001€\u007f~"));
    }

    [Fact]
    public void Escapes_read_back_to_the_same_text()
    {
        const string text = "q\"b\\s/\b\f\n\r\té\u0001€\u007f~";

        Assert.Equal(text, MiniJson.Deserialize(MiniJson.Serialize(text)));
        Assert.Equal("/A", MiniJson.Deserialize("\"\\/\\u0041\""));
    }

    /// <summary>
    /// Some rows guard easily lost detail: 0.1f must not widen to 0.10000000149011612, and 12.50m
    /// keeps its trailing zero. NaN becomes null, unlike the quoted text FieldJson writes, and an
    /// enum becomes its number.
    /// </summary>
    public static TheoryData<object?, string> Scalars => new()
    {
        { null, "null" },
        { 0.1f, "0.1" },
        { 0.1, "0.1" },
        { 1.0, "1" },
        { 1e21, "1E+21" },
        { 9007199254740993L, "9007199254740993" },
        { long.MinValue, "-9223372036854775808" },
        { 5, "5" },
        { (byte)7, "7" },
        { 12.50m, "12.50" },
        { 'c', "\"c\"" },
        { double.NaN, "null" },
        { DayOfWeek.Tuesday, "2" },
        { new List<object?> { 1L, "a", null }, "[1,\"a\",null]" },
        { new Dictionary<string, int> { ["x"] = 1 }, "{\"x\":1}" },
        { new[] { 1.5, 2.5 }, "[1.5,2.5]" },
    };

    [Theory]
    [MemberData(nameof(Scalars))]
    public void Values_are_written_invariant(object? value, string expected)
    {
        Assert.Equal(expected, MiniJson.Serialize(value));
    }

    [Fact]
    public void Numbers_read_as_long_when_integral_and_double_otherwise()
    {
        // The spelling and the size decide the type: 1e2 is whole but has an exponent, so it reads
        // as a double, and 123456789012345678901234 is too large for a long.
        var map = Assert.IsType<OrderedDictionary<string, object?>>(
            MiniJson.Deserialize("{\"i\":42,\"n\":-7,\"f\":0.5,\"e\":1e2,\"big\":123456789012345678901234,\"t\":true,\"l\":[1]}"));

        Assert.Equal(42L, map["i"]);
        Assert.Equal(-7L, map["n"]);
        Assert.Equal(0.5, map["f"]);
        Assert.Equal(100.0, map["e"]);
        Assert.IsType<double>(map["big"]);
        Assert.Equal(true, map["t"]);
        Assert.Equal([1L], Assert.IsType<List<object?>>(map["l"]));
    }

    /// <summary>
    /// The grammar is strict: a trailing comma, an unquoted key, a leading zero, a bare decimal
    /// point, a second root value and a raw tab inside a string all reject the whole text.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("[1,]")]
    [InlineData("{\"a\" 1}")]
    [InlineData("{a:1}")]
    [InlineData("tru")]
    [InlineData("\"unterminated")]
    [InlineData("\"bad \\x escape\"")]
    [InlineData("\"\\u12\"")]
    [InlineData("01")]
    [InlineData("1.")]
    [InlineData("-")]
    [InlineData("1 2")]
    [InlineData("\"raw\ttab\"")]
    public void Bad_input_gives_null(string? json)
    {
        Assert.Null(MiniJson.Deserialize(json));
    }

    [Fact]
    public void Absurd_nesting_gives_null_instead_of_overflowing_the_stack()
    {
        // A stack overflow cannot be caught in .NET and would end the test process, so deep input
        // has to be turned away before recursion gets that far.
        Assert.Null(MiniJson.Deserialize(new string('[', 100_000)));
    }
}
