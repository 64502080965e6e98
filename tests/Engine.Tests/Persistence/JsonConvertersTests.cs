/*
 * Checks the Json.NET add-ons that let loosely typed JSON fill strict C# members: a snake_case
 * contract resolver and converters for enums, booleans, integers and JSON nested in a string.
 * SnakeRecord is used with the resolver passed in the settings, whereas CoercedRecord names a
 * converter on each field and needs no settings. Most tests wrap one raw JSON value in a small
 * object, deserialize it and look at the matching field.
 */
using System.Runtime.Serialization;
using Korvath.Engine.Json;
using Newtonsoft.Json;

namespace Korvath.Engine.Tests.Persistence;

public enum Loot
{
    None = 0,
    Gold = 1,
    BigStone = 2,

    /// <summary>
    /// The hyphenated name cannot be derived from Gem by changing case or underscores, so reading
    /// "gem-shard" proves that the attribute is consulted.
    /// </summary>
    [EnumMember(Value = "gem-shard")]
    Gem = 3,
}

public sealed class SnakeRecord
{
    public int PlayerLevel { get; set; }

    /// <summary>
    /// An explicit name wins over the resolver: the key stays "XP" and does not become
    /// "experience_points" or "xp".
    /// </summary>
    [JsonProperty("XP")]
    public int ExperiencePoints { get; set; }

    public Dictionary<string, int> ItemCounts { get; set; } = [];
}

/// <summary>
/// Field order matters: the writing tests expect loot and maybeLoot at the start of the text and
/// payload at its end.
/// </summary>
public sealed class CoercedRecord
{
    [JsonConverter(typeof(TolerantEnumConverter))]
    public Loot loot;

    [JsonConverter(typeof(TolerantEnumConverter))]
    public Loot? maybeLoot;

    [JsonConverter(typeof(StringToBoolConverter))]
    public bool flag;

    [JsonConverter(typeof(StringToIntConverter))]
    public int count;

    [JsonConverter(typeof(JsonInStringConverter))]
    public Payload? payload;
}

public sealed class Payload
{
    public int a;
    public List<string> tags = [];
}

public sealed class JsonConvertersTests
{
    private static readonly JsonSerializerSettings Snake = new() { ContractResolver = new SnakeCaseContractResolver() };

    [Fact]
    public void Snake_case_resolver_renames_members_but_keeps_explicit_names_and_dictionary_keys()
    {
        var record = new SnakeRecord { PlayerLevel = 3, ExperiencePoints = 40, ItemCounts = { ["BigSword"] = 1 } };

        string json = JsonConvert.SerializeObject(record, Snake);

        // Only member names are converted. "BigSword" is data, and rewriting it to "big_sword"
        // would break the lookup after reading back.
        Assert.Equal("{\"player_level\":3,\"XP\":40,\"item_counts\":{\"BigSword\":1}}", json);
        var back = JsonConvert.DeserializeObject<SnakeRecord>(json, Snake)!;
        Assert.Equal(40, back.ExperiencePoints);
        Assert.Equal(1, back.ItemCounts["BigSword"]);
    }

    [Theory]
    [InlineData("1", Loot.Gold)]
    [InlineData("\"2\"", Loot.BigStone)]
    [InlineData("\"Gold\"", Loot.Gold)]
    [InlineData("\"gOLD\"", Loot.Gold)]
    [InlineData("\"big_stone\"", Loot.BigStone)]
    [InlineData("\"BIG_STONE\"", Loot.BigStone)]
    [InlineData("\"gem-shard\"", Loot.Gem)]
    [InlineData("\"Gem\"", Loot.Gem)]
    [InlineData("\"dragon\"", Loot.None)]
    [InlineData("null", Loot.None)]
    [InlineData("{\"x\":1}", Loot.None)]
    public void Tolerant_enum_reads_any_common_spelling(string value, Loot expected)
    {
        // The count placed after the enum shows that the converter consumed exactly its own value.
        // If it stopped inside {"x":1}, the rest of the record would be misread.
        var record = JsonConvert.DeserializeObject<CoercedRecord>("{\"loot\":" + value + ",\"count\":1}")!;

        Assert.Equal(expected, record.loot);
        Assert.Equal(1, record.count);
    }

    [Fact]
    public void Tolerant_enum_writes_the_number_and_unknown_nullable_reads_null()
    {
        // An unknown name falls back by target type: null for a nullable enum, and None for the
        // plain one in the test above.
        var record = JsonConvert.DeserializeObject<CoercedRecord>("{\"loot\":\"gem-shard\",\"maybeLoot\":\"nope\"}")!;

        Assert.Null(record.maybeLoot);
        // Gem was read by name but is written as 3, so text written back does not keep the
        // spelling it came from.
        Assert.StartsWith("{\"loot\":3,\"maybeLoot\":null,", JsonConvert.SerializeObject(record), StringComparison.Ordinal);
    }

    /// <summary>
    /// Case and surrounding spaces are ignored, and "1" and "yes" count as true. Unrecognised text
    /// and null give false instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("\"TRUE\"", true)]
    [InlineData("\" false \"", false)]
    [InlineData("\"1\"", true)]
    [InlineData("\"0\"", false)]
    [InlineData("\"yes\"", true)]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("\"maybe\"", false)]
    [InlineData("null", false)]
    public void String_to_bool_coerces_common_forms(string value, bool expected)
    {
        Assert.Equal(expected, JsonConvert.DeserializeObject<CoercedRecord>("{\"flag\":" + value + "}")!.flag);
    }

    /// <summary>
    /// Fractions are dropped, not rounded: "12.9" gives 12 and 3.7 gives 3. Text that is no number,
    /// or a number beyond the int range such as 99999999999, gives 0.
    /// </summary>
    [Theory]
    [InlineData("42", 42)]
    [InlineData("\"42\"", 42)]
    [InlineData("\" -7 \"", -7)]
    [InlineData("\"12.9\"", 12)]
    [InlineData("3.7", 3)]
    [InlineData("\"lots\"", 0)]
    [InlineData("\"99999999999\"", 0)]
    [InlineData("null", 0)]
    public void String_to_int_coerces_numbers_in_strings(string value, int expected)
    {
        Assert.Equal(expected, JsonConvert.DeserializeObject<CoercedRecord>("{\"count\":" + value + "}")!.count);
    }

    /// <summary>
    /// The payload may arrive as a string holding escaped JSON or as a plain object, and both must
    /// fill the same record.
    /// </summary>
    [Theory]
    [InlineData("\"{\\\"a\\\":5,\\\"tags\\\":[\\\"x\\\"]}\"")]
    [InlineData("{\"a\":5,\"tags\":[\"x\"]}")]
    public void Json_in_a_string_reads_the_inner_document(string value)
    {
        var record = JsonConvert.DeserializeObject<CoercedRecord>("{\"payload\":" + value + "}")!;

        Assert.Equal(5, record.payload!.a);
        Assert.Equal(["x"], record.payload.tags);
    }

    [Fact]
    public void Json_in_a_string_writes_the_member_as_a_string()
    {
        var record = new CoercedRecord { payload = new Payload { a = 2, tags = ["t"] } };

        string json = JsonConvert.SerializeObject(record);

        // Writing uses the string form, so the inner quotes are escaped. Reading that text back
        // must undo both layers.
        Assert.EndsWith("\"payload\":\"{\\\"a\\\":2,\\\"tags\\\":[\\\"t\\\"]}\"}", json, StringComparison.Ordinal);
        Assert.Equal(2, JsonConvert.DeserializeObject<CoercedRecord>(json)!.payload!.a);
        // An empty string holds no document and reads as null, not as an empty Payload.
        Assert.Null(JsonConvert.DeserializeObject<CoercedRecord>("{\"payload\":\"\"}")!.payload);
    }
}
