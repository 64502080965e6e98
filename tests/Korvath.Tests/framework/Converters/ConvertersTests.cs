/*
 * Checks how custom Json.NET converters turn JSON text into typed fields, and what they do with
 * input they cannot read. The small holder classes at the end attach a converter to a public field
 * through an attribute, and preset values there make an untouched field visible after reading. The
 * date converter is passed through serializer settings instead, and the last test covers a sorted
 * store of unique ids, which involves no JSON.
 */
using Newtonsoft.Json;
using OlvoStudio.Converters;
using OlvoStudio.DatabaseSystem;
using OlvoStudio.RemoteConfigs;

namespace Korvath.Tests.framework.Converters;

public sealed class ConvertersTests
{
    public enum Mode
    {
        Calm = 0,
        Angry = 1,
    }

    [Fact]
    public void String_list_converter_reads_json_inside_text_and_refuses_raw_arrays()
    {
        var read = JsonConvert.DeserializeObject<Messages>("{\"list\":\"[{\\\"title\\\":\\\"a\\\",\\\"body\\\":\\\"b\\\"},{\\\"title\\\":\\\"c\\\",\\\"body\\\":\\\"d\\\"}]\"}")!;
        Assert.Equal(2, read.list.Count);

        var refused = Assert.Throws<JsonSerializationException>(() => JsonConvert.DeserializeObject<Messages>("{\"list\":[{\"title\":\"a\",\"body\":\"b\"}]}"));
        Assert.StartsWith("Not an string of array: StartArray", refused.Message);

        // Writing is not the mirror of reading: the list goes out as a raw array, the very form
        // refused above.
        string written = JsonConvert.SerializeObject(read);
        Assert.StartsWith("{\"list\":[{", written);
    }

    [Theory]
    [InlineData("{\"table\":\"not json\",\"after\":2}")]
    [InlineData("{\"table\":{\"x\":1},\"after\":2}")]
    [InlineData("{\"table\":null,\"after\":2}")]
    public void Dictionary_converter_keeps_the_earlier_value_on_failure(string json)
    {
        var read = JsonConvert.DeserializeObject<Tables>(json)!;
        Assert.Equal(7, read.table["kept"]);
        // The member after the bad one is still read, so a failed conversion must leave the reader
        // past the whole value, even when that value is an object with members of its own.
        Assert.Equal(2, read.after);
    }

    [Fact]
    public void Dictionary_converter_reads_json_inside_text()
    {
        var read = JsonConvert.DeserializeObject<Tables>("{\"table\":\"{\\\"a\\\":1}\"}")!;
        Assert.Equal(1, read.table["a"]);
        // The text replaces the preset dictionary instead of being merged into it.
        Assert.False(read.table.ContainsKey("kept"));
    }

    [Theory]
    [InlineData("{\"mode\":\"Angry\"}", Mode.Angry)]
    [InlineData("{\"mode\":\"Furious\"}", Mode.Calm)]
    public void Enum_converter_reads_names_and_keeps_the_earlier_value_for_unknown_ones(string json, Mode expected)
    {
        var read = JsonConvert.DeserializeObject<Moods>(json)!;
        Assert.Equal(expected, read.mode);
    }

    [Fact]
    public void Property_types_are_written_by_their_key_words()
    {
        Assert.Equal("\"input_capacity\"", JsonConvert.SerializeObject(IdleRemotePropertyType.InputCapacity));
        Assert.Equal(IdleRemotePropertyType.StackDuration, JsonConvert.DeserializeObject<IdleRemotePropertyType>("\"stack_duration\""));
    }

    [Fact]
    public void Date_converter_uses_its_format_and_the_invariant_culture()
    {
        var settings = new JsonSerializerSettings { Converters = { new DateConverter("dd/MM/yyyy HH:mm") } };
        // Seconds stay zero because the format stops at minutes; any others would be lost and the
        // round trip would fail.
        var date = new DateTime(2026, 12, 26, 7, 5, 0);
        string json = JsonConvert.SerializeObject(date, settings);
        Assert.Equal("\"26/12/2026 07:05\"", json);
        Assert.Equal(date, JsonConvert.DeserializeObject<DateTime>(json, settings));
    }

    [Fact]
    public void Id_database_keeps_sorted_unique_ids()
    {
        var db = new IdDatabase();
        Assert.True(db.Insert("b"));
        Assert.True(db.Insert("a"));
        Assert.False(db.Insert("a"));
        Assert.Equal(["a", "b"], db.Items);
        Assert.True(db.Exists("a"));
        Assert.False(db.Exists("c"));
        // The overload with an out parameter refuses the number and hands back null; the string
        // passed as an object below is accepted and comes back typed.
        Assert.False(db.Insert(5, out string? item));
        Assert.Null(item);
        Assert.True(db.Insert((object)"c", out item));
        Assert.Equal("c", item);
    }

    public sealed class Messages
    {
        [JsonConverter(typeof(StringListConverter))]
        public List<NotificationMessage> list = [];
    }

    public sealed class Tables
    {
        [JsonConverter(typeof(DictionaryConverter))]
        public Dictionary<string, int> table = new() { ["kept"] = 7 };

        public int after;
    }

    public sealed class Moods
    {
        [JsonConverter(typeof(EnumConverter))]
        public Mode mode = Mode.Calm;
    }
}
