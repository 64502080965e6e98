/*
 * Pins down how FieldJson turns an object's fields into JSON text and back. The fixture types mix
 * fields that are stored with members that must stay out, and their initialisers double as
 * expected values. DefaultRecordJson is the exact text of an untouched FieldRecord, used both to
 * check writing and to show that bad input changed nothing. Most tests go through ToJson, FromJson
 * or both, while one fills an existing object with FromJsonOverwrite. CallbackRecord.Order is
 * static state, which the callback test clears before it reads.
 */
using Korvath.Engine.Json;

namespace Korvath.Engine.Tests.Persistence;

public enum Shade
{
    Light = 0,
    /// <summary>
    /// The gap after 0 makes the stored number differ from the member's position, so the expected
    /// "shade":7 can only come from the value.
    /// </summary>
    Dark = 7,
}

public class FieldBase
{
    public int baseValue = 1;

    /// <summary>
    /// A private field takes part only through this attribute and is stored under its exact name,
    /// "_hidden". The Hidden property lets a test see what was read.
    /// </summary>
    [SerializeField]
    private string _hidden = "h";

    public string Hidden => _hidden;
}

public struct FieldPoint
{
    public float x;
    public float y;
}

public class FieldInner
{
    public string label = "in";
    public int n = 2;
}

/// <summary>
/// Initialisers and declaration order here feed DefaultRecordJson, so adding, moving or changing a
/// stored field means updating that constant as well.
/// </summary>
public class FieldRecord : FieldBase
{
    public string title = "t";
    /// <summary>
    /// Null text is written as "", so a null string does not survive a round trip as null.
    /// </summary>
    public string? nothing;
    public float ratio = 0.1f;
    public double big = 1e21;
    /// <summary>
    /// This is 2^53 + 1, which a double cannot hold. A detour through double would write
    /// 9007199254740992.
    /// </summary>
    public long count = 9007199254740993;
    public bool on = true;
    public Shade shade = Shade.Dark;
    /// <summary>
    /// Nullable values and dictionaries are not stored: neither this field nor map appears in
    /// DefaultRecordJson, and a read leaves both at their initial values.
    /// </summary>
    public int? maybe = 5;
    public Dictionary<string, int> map = new() { ["a"] = 1 };
    /// <summary>
    /// A null nested record is written as a newly built one, here {"label":"in","n":2}, and a null
    /// list as [].
    /// </summary>
    public FieldInner? inner;
    public FieldPoint point = new() { x = 1.5f, y = -2f };
    public List<int>? list;
    public int[] numbers = [1, 2];
    public List<FieldInner> items = [new FieldInner()];
    public List<string?> names = ["x", null];

    /// <summary>
    /// From here down nothing is stored: a field marked NonSerialized, a readonly field, a
    /// constant, a static field and a property.
    /// </summary>
    [NonSerialized]
    public int skipped = 3;

    public readonly int fixedValue = 1;
    public const int Constant = 2;
    public static int shared = 3;

    public int Property { get; set; } = 4;
}

/// <summary>
/// Since a null record field is written as a new instance, next would expand without end if the
/// nesting limit did not stop it.
/// </summary>
public class FieldNode
{
    public int depth;
    public FieldNode? next;
}

public class CallbackRecord : IFieldJsonCallbacks
{
    /// <summary>
    /// Both callback types append to this one list, so its order shows which callback ran first.
    /// </summary>
    public static readonly List<string> Order = [];

    public string id = "";
    public CallbackChild child = new();
    public string derived = "";

    void IFieldJsonCallbacks.OnAfterRead()
    {
        Order.Add("parent");
        // The result depends on id already being filled: a callback that ran too early would give
        // "!" instead of "x!".
        derived = id + "!";
    }
}

public class CallbackChild : IFieldJsonCallbacks
{
    public int v;

    void IFieldJsonCallbacks.OnAfterRead() => CallbackRecord.Order.Add("child");
}

public sealed class FieldJsonTests
{
    /// <summary>
    /// Base class fields come first, then the derived ones in declaration order, with no
    /// whitespace. Reordering fields in the fixtures breaks the comparison.
    /// </summary>
    private const string DefaultRecordJson =
        "{\"baseValue\":1,\"_hidden\":\"h\",\"title\":\"t\",\"nothing\":\"\",\"ratio\":0.1,\"big\":1E+21," +
        "\"count\":9007199254740993,\"on\":true,\"shade\":7,\"inner\":{\"label\":\"in\",\"n\":2}," +
        "\"point\":{\"x\":1.5,\"y\":-2},\"list\":[],\"numbers\":[1,2],\"items\":[{\"label\":\"in\",\"n\":2}]," +
        "\"names\":[\"x\",\"\"]}";

    [Fact]
    public void ToJson_writes_fields_in_declaration_order_base_first_compact()
    {
        Assert.Equal(DefaultRecordJson, FieldJson.ToJson(new FieldRecord()));
    }

    [Theory]
    [InlineData("a\"b\\c", "\"a\\\"b\\\\c\"")]
    [InlineData("line\nnext\r\ttab\b\f", "\"line\\nnext\\r\\ttab\\b\\f\"")]
    [InlineData("\u0001\u001f", "\"\\u0001\\u001f\"")]
    [InlineData("héllo €/", "\"héllo €/\"")]
    public void Strings_are_escaped(string text, string expected)
    {
        string json = FieldJson.ToJson(new FieldInner { label = text, n = 0 });

        Assert.Equal("{\"label\":" + expected + ",\"n\":0}", json);
        Assert.Equal(text, FieldJson.FromJson<FieldInner>(json).label);
    }

    /// <summary>
    /// JSON has no number form for NaN or infinity, so those are written as quoted text and must be
    /// read back from it.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(1f, "1")]
    [InlineData(-0.5f, "-0.5")]
    [InlineData(1e-7f, "1E-07")]
    [InlineData(float.MaxValue, "3.4028235E+38")]
    [InlineData(float.NaN, "\"NaN\"")]
    [InlineData(float.NegativeInfinity, "\"-Infinity\"")]
    public void Floats_use_the_shortest_round_trip_text(float value, string expected)
    {
        string json = FieldJson.ToJson(new FieldPoint { x = value, y = 0f });

        Assert.Equal("{\"x\":" + expected + ",\"y\":0}", json);
        float back = FieldJson.FromJson<FieldPoint>(json).x;
        // Comparing bits demands exactly the same float, with no tolerance for rounding.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back));
    }

    [Fact]
    public void Values_round_trip()
    {
        var record = new FieldRecord
        {
            baseValue = -4,
            title = "T",
            ratio = 3.3333333f,
            count = long.MinValue,
            on = false,
            shade = Shade.Light,
            inner = new FieldInner { label = "L", n = 9 },
            point = new FieldPoint { x = 0.3f, y = 0.7f },
            list = [5, 6],
            numbers = [],
            items = [new FieldInner { label = "a" }, new FieldInner { label = "b" }],
        };

        string json = FieldJson.ToJson(record);
        var back = FieldJson.FromJson<FieldRecord>(json);

        // Equal text covers the stored fields in one go, but a loss made while writing would look
        // the same on both sides. The value checks that follow catch that case.
        Assert.Equal(json, FieldJson.ToJson(back));
        Assert.Equal(3.3333333f, back.ratio);
        Assert.Equal(long.MinValue, back.count);
        Assert.Equal("b", back.items[1].label);
        Assert.Equal([5, 6], back.list);
    }

    [Fact]
    public void Missing_fields_keep_constructor_values_and_unknown_keys_are_ignored()
    {
        // "Title" follows "title", so a reader that ignored case would end with "wrong case". The
        // unknown key holds nested data to show that a whole subtree is skipped.
        var back = FieldJson.FromJson<FieldRecord>("{\"title\":\"new\",\"Title\":\"wrong case\",\"unknown\":{\"deep\":[1]},\"_hidden\":\"s\"}");

        Assert.Equal("new", back.title);
        Assert.Equal("s", back.Hidden);
        Assert.Equal(1, back.baseValue);
        Assert.Equal(0.1f, back.ratio);
        Assert.Equal([1, 2], back.numbers);
        Assert.Equal(5, back.maybe);
        Assert.Equal(1, back.map["a"]);
    }

    /// <summary>
    /// A value that does not fit leaves its field at the constructor's value instead of throwing.
    /// For the int field, 2.5 has a fraction and 99999999999 exceeds 2147483647. Enum names are
    /// refused too, since enums are read as numbers.
    /// </summary>
    [Theory]
    [InlineData("{\"baseValue\":\"seven\"}")]
    [InlineData("{\"baseValue\":2.5}")]
    [InlineData("{\"baseValue\":99999999999}")]
    [InlineData("{\"title\":5}")]
    [InlineData("{\"title\":null}")]
    [InlineData("{\"on\":1}")]
    [InlineData("{\"ratio\":\"fast\"}")]
    [InlineData("{\"shade\":\"Light\"}")]
    [InlineData("{\"numbers\":{}}")]
    [InlineData("{\"items\":3}")]
    [InlineData("{\"point\":[1,2]}")]
    [InlineData("{\"maybe\":1,\"map\":{\"b\":2},\"skipped\":0,\"fixedValue\":9,\"Property\":0}")]
    public void Mistyped_or_unstored_values_leave_the_field_as_is(string json)
    {
        Assert.Equal(DefaultRecordJson, FieldJson.ToJson(FieldJson.FromJson<FieldRecord>(json)));
    }

    [Fact]
    public void Integral_floats_fit_integer_fields_and_numbers_read_as_enums()
    {
        // What counts is the value, not the spelling: 3.0 and 1e3 have no fraction and fit integer
        // fields, unlike 2.5 above.
        var back = FieldJson.FromJson<FieldRecord>("{\"baseValue\":3.0,\"count\":1e3,\"shade\":0}");

        Assert.Equal(3, back.baseValue);
        Assert.Equal(1000, back.count);
        Assert.Equal(Shade.Light, back.shade);
    }

    [Fact]
    public void FromJsonOverwrite_changes_only_the_fields_present()
    {
        var record = new FieldRecord { title = "keep", inner = new FieldInner { label = "old", n = 4 } };
        // The reference is kept so the test can prove that the nested record is filled in place
        // rather than replaced, which is why n keeps its 4.
        FieldInner inner = record.inner;

        FieldJson.FromJsonOverwrite("{\"baseValue\":8,\"inner\":{\"label\":\"new\"}}", record);

        Assert.Equal(8, record.baseValue);
        Assert.Equal("keep", record.title);
        Assert.Same(inner, record.inner);
        Assert.Equal("new", inner.label);
        Assert.Equal(4, inner.n);
    }

    [Fact]
    public void Mistyped_list_elements_become_empty_values()
    {
        // A bad element keeps its slot, so later elements do not shift: "x" becomes 0, 7 becomes a
        // new FieldInner with label "in", and null becomes "".
        var back = FieldJson.FromJson<FieldRecord>("{\"numbers\":[1,\"x\",3],\"items\":[{\"n\":1},7],\"names\":[\"a\",null]}");

        Assert.Equal([1, 0, 3], back.numbers);
        Assert.Equal("in", back.items[1].label);
        Assert.Equal(["a", ""], back.names);
    }

    [Fact]
    public void OnAfterRead_runs_after_the_fields_nested_records_first()
    {
        // The list is static and would otherwise still hold entries from an earlier read.
        CallbackRecord.Order.Clear();

        var back = FieldJson.FromJson<CallbackRecord>("{\"id\":\"x\",\"child\":{\"v\":1}}");

        Assert.Equal("x!", back.derived);
        Assert.Equal(["child", "parent"], CallbackRecord.Order);
    }

    [Fact]
    public void Self_referencing_records_stop_at_the_nesting_limit()
    {
        string json = FieldJson.ToJson(new FieldNode());

        // Split returns one piece more than there are matches, so subtracting 1 counts the "next"
        // keys. The outermost record uses one level itself, leaving MaxDepth - 1 for nested ones.
        Assert.Equal(FieldJson.MaxDepth - 1, json.Split("\"next\"").Length - 1);
        Assert.Equal(0, FieldJson.FromJson<FieldNode>(json).depth);
    }

    /// <summary>
    /// Malformed text as a whole throws, unlike a mistyped field. The rows cover empty text, a root
    /// that is an array, a missing value and trailing characters.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[1]")]
    [InlineData("{\"a\":}")]
    [InlineData("{\"a\":1}x")]
    public void Text_that_is_not_an_object_is_refused(string json)
    {
        Assert.Throws<ArgumentException>(() => FieldJson.FromJson<FieldInner>(json));
    }

    [Fact]
    public void Only_records_can_be_written()
    {
        // Null gives empty text rather than an exception, whereas a bare number or a list is
        // refused as a root.
        Assert.Equal("", FieldJson.ToJson(null));
        Assert.Throws<ArgumentException>(() => FieldJson.ToJson(5));
        Assert.Throws<ArgumentException>(() => FieldJson.ToJson(new List<int>()));
    }
}
