/*
 * Pins down the save file format and the behaviour of SaveFiles around it: exact JSON text, round
 * trips, encryption, damaged or unreadable files, path checks and the memory cost of a save. Tests
 * write through SaveFiles, then look at the raw file in their own PersistenceTestFolder or load
 * the value back. SaveFiles holds documents in memory, so a test that must prove something about
 * the disk calls ResetForHost between the save and the load. SaveSettings.Default,
 * StoredFile.Faults, Clock and JsonConvert.DefaultSettings are process-wide, and tests that change
 * them affect whatever runs after the change.
 */
using System.Text;
using Korvath.Engine.Json;
using Korvath.Engine.Persistence;
using Korvath.Testing;
using Newtonsoft.Json;

namespace Korvath.Engine.Tests.Persistence;

/// <summary>
/// The names and the numbers are both part of the format under test: tables are written with names
/// such as "Gold", while reading also accepts 1 for the same member.
/// </summary>
public enum Resource
{
    Wood = 0,
    Gold = 1,
    Stone = 2,
}

/// <summary>
/// Gathers the field shapes a save must carry. The round-trip test relies on the split between
/// members that reach the file, which are public fields and the marked private one, and those that
/// do not.
/// </summary>
public class SaveProfile
{
    public string name = "";
    public int level = 1;
    public float speed = 1f;
    public double ratio;
    public Resource favourite = Resource.Wood;
    public List<List<int>> grid = [];
    public List<SaveUnit> units = [];
    public SaveUnit? leader;
    public Dictionary<Resource, int> stock = [];
    public DateTime lastSeen;

    /// <summary>
    /// The attribute brings a private field into the file, under its own name "_secret".
    /// </summary>
    [SerializeField]
    private int _secret = 3;

    /// <summary>
    /// A test saves this field as 5 and expects 99 after loading, because the value is left out of
    /// the file and the constructor sets it again.
    /// </summary>
    [NonSerialized]
    public int scratch = 99;

    /// <summary>
    /// The file uses the attribute's name, so this value appears as "renamed" and the field can be
    /// renamed in code without losing old saves.
    /// </summary>
    [JsonProperty("renamed")]
    public int original;

    public int Secret => _secret;

    /// <summary>
    /// A readable and writable property, yet it must stay out of the file, since records are stored
    /// by their fields.
    /// </summary>
    public string Derived { get; set; } = "property";

    public void SetSecret(int value) => _secret = value;
}

/// <summary>
/// The link to another unit lets tests build deep chains, and also a loop that cannot be written as
/// a tree.
/// </summary>
public class SaveUnit
{
    public string id = "";
    public int hp;
    public SaveUnit? next;
}

/// <summary>
/// Held in places declared as SaveUnit. Loading gives this type back only when the file recorded
/// the runtime type beside the fields.
/// </summary>
public class SaveUnitVeteran : SaveUnit
{
    public int medals;
}

public sealed class SaveFilesTests : IDisposable
{
    private readonly PersistenceTestFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void File_is_one_object_of_typed_entries()
    {
        SaveFiles.Save("score", 5, "game.json");
        SaveFiles.Save("who", "Ana", "game.json");

        // The whole text is compared, so the order of keys, the full type names and the absence of
        // spaces are all part of the contract.
        Assert.Equal(
            "{\"score\":{\"type\":\"System.Int32\",\"value\":5},\"who\":{\"type\":\"System.String\",\"value\":\"Ana\"}}",
            File.ReadAllText(_folder.Data("game.json")));
    }

    [Fact]
    public void Saving_over_a_file_read_from_disk_keeps_its_other_keys_their_order_and_its_text()
    {
        // Written by hand as an older build did, with a key whose text the writer would lay out the same way.
        File.WriteAllText(_folder.Data("game.json"),
            "{\"who\":{\"type\":\"System.String\",\"value\":\"Ana \\\"A\\\"\"},\"score\":{\"type\":\"System.Int32\",\"value\":5},"
            + "\"grid\":{\"type\":\"System.Collections.Generic.List`1[[System.Int32, System.Private.CoreLib]]\",\"value\":[1,2]}}");

        SaveFiles.Save("score", 6, "game.json");
        SaveFiles.Save("new \"one\"", 1.5, "game.json");
        SaveFiles.Save("score", 7, "game.json");

        // The score was saved twice and keeps its second place with the last value, 7. The new key
        // goes to the end with its quotes escaped, and the entries not saved again keep their
        // text.
        Assert.Equal(
            "{\"who\":{\"type\":\"System.String\",\"value\":\"Ana \\\"A\\\"\"},\"score\":{\"type\":\"System.Int32\",\"value\":7},"
            + "\"grid\":{\"type\":\"System.Collections.Generic.List`1[[System.Int32, System.Private.CoreLib]]\",\"value\":[1,2]},"
            + "\"new \\\"one\\\"\":{\"type\":\"System.Double\",\"value\":1.5}}",
            File.ReadAllText(_folder.Data("game.json")));
        Assert.Equal("Ana \"A\"", SaveFiles.Load<string>("who", "game.json"));
        Assert.Equal(7, SaveFiles.Load<int>("score", "game.json"));
        Assert.Equal(1.5, SaveFiles.Load<double>("new \"one\"", "game.json"));
        Assert.Equal([1, 2], SaveFiles.Load<List<int>>("grid", "game.json"));
    }

    [Fact]
    public void Values_saved_in_this_session_are_read_deleted_and_saved_again_as_written()
    {
        var stock = new Dictionary<Resource, int> { [Resource.Gold] = 3 };
        SaveFiles.Save("stock", stock, "eco.json");
        SaveFiles.Save("hp", 1, "eco.json");
        // The same dictionary object is changed and saved again, so the second save must write its
        // present content and not text kept from the first.
        stock[Resource.Stone] = 4;
        SaveFiles.Save("stock", stock, "eco.json");

        Assert.True(SaveFiles.KeyExists("stock", "eco.json"));
        Assert.Equal(stock, SaveFiles.Load<Dictionary<Resource, int>>("stock", "eco.json"));
        SaveFiles.Save("hp", 2, "eco.json"); // after a read, as before it
        SaveFiles.DeleteKey("stock", "eco.json");
        SaveFiles.Save("hp", 3, "eco.json");

        // Comparing the full text shows that the deleted table does not come back with the later
        // save of another key.
        Assert.Equal("{\"hp\":{\"type\":\"System.Int32\",\"value\":3}}", File.ReadAllText(_folder.Data("eco.json")));
        Assert.False(SaveFiles.KeyExists("stock", "eco.json"));
        Assert.Equal(3, SaveFiles.Load<int>("hp", "eco.json"));
    }

    /// <summary>
    /// Builds the chain from the innermost unit outwards, so the returned unit has the highest id.
    /// Chain(3) gives "2", whose next is "1", whose next is "0".
    /// </summary>
    private static SaveUnit Chain(int depth)
    {
        var unit = new SaveUnit { id = "0" };
        for (int i = 1; i < depth; i++)
            unit = new SaveUnit { id = i.ToString(System.Globalization.CultureInfo.InvariantCulture), next = unit };
        return unit;
    }

    /// <summary>
    /// The document object and the entry object add two levels around the units. A chain of 126
    /// therefore nests 128 deep and is written, while 127 reaches 129 and is refused.
    /// </summary>
    [Theory]
    [InlineData(126, true)]
    [InlineData(127, false)]
    public void A_value_nested_deeper_than_a_file_can_be_read_back_with_is_not_written(int depth, bool written)
    {
        SaveFiles.Save("hp", 10, "deep.json");
        byte[] before = File.ReadAllBytes(_folder.Data("deep.json"));

        if (written)
        {
            SaveFiles.Save("tree", Chain(depth), "deep.json");
            SaveFiles.ResetForHost(); // the next start reads the file from disk
            // The outermost unit carries depth - 1 as its id, so a chain of 126 must come back as
            // "125".
            Assert.Equal((depth - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), SaveFiles.Load<SaveUnit>("tree", "deep.json").id);
        }
        else
        {
            Assert.Throws<SaveFileException>(() => SaveFiles.Save("tree", Chain(depth), "deep.json"));
            // A refused save must leave no trace, neither in the bytes on disk nor as a key in the
            // document held in memory.
            Assert.Equal(before, File.ReadAllBytes(_folder.Data("deep.json")));
            Assert.False(SaveFiles.KeyExists("tree", "deep.json"));
            // The writer is fine for the next save.
            SaveFiles.Save("hp", 11, "deep.json");
        }
        Assert.Equal(written ? 10 : 11, SaveFiles.Load<int>("hp", "deep.json"));
    }

    [Fact]
    public void Records_with_nested_lists_and_records_round_trip()
    {
        // The values differ from what the constructor sets, so a field lost on the way would show
        // up as its default. The grid has an empty inner list to check that it is kept as a list.
        var profile = new SaveProfile
        {
            name = "Ana",
            level = 12,
            speed = 0.1f,
            ratio = 1.0 / 3.0,
            favourite = Resource.Gold,
            grid = [[1, 2], [], [3]],
            units = [new SaveUnit { id = "a", hp = 5, next = new SaveUnit { id = "b", hp = 1 } }],
            leader = new SaveUnit { id = "boss", hp = 100 },
            stock = new Dictionary<Resource, int> { [Resource.Gold] = 7, [Resource.Stone] = 2 },
            scratch = 5,
            original = 8,
        };
        profile.SetSecret(11);
        SaveFiles.Save("profile", profile, "slot1/profile.json");

        var loaded = SaveFiles.Load<SaveProfile>("profile", "slot1/profile.json");

        Assert.Equal("Ana", loaded.name);
        Assert.Equal(12, loaded.level);
        // Compared without a tolerance, since the written digits must lead back to the same float.
        Assert.Equal(0.1f, loaded.speed);
        Assert.Equal(1.0 / 3.0, loaded.ratio);
        Assert.Equal(Resource.Gold, loaded.favourite);
        Assert.Equal([[1, 2], [], [3]], loaded.grid);
        Assert.Equal("b", Assert.Single(loaded.units).next!.id);
        Assert.Equal(100, loaded.leader!.hp);
        Assert.Equal(7, loaded.stock[Resource.Gold]);
        Assert.Equal(11, loaded.Secret);
        Assert.Equal(99, loaded.scratch);
        Assert.Equal(8, loaded.original);

        // Loading alone cannot show how members are named or which are left out, so the text
        // itself is checked too.
        string text = File.ReadAllText(_folder.Data("slot1/profile.json"));
        Assert.Contains("\"_secret\":11", text, StringComparison.Ordinal);
        Assert.Contains("\"renamed\":8", text, StringComparison.Ordinal);
        Assert.Contains("\"favourite\":\"Gold\"", text, StringComparison.Ordinal);
        Assert.DoesNotContain("scratch", text, StringComparison.Ordinal);
        Assert.DoesNotContain("Derived", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Constructor_lists_are_replaced_not_appended_to()
    {
        SaveFiles.Save("p", new SaveProfile { grid = [[9]] }, "p.json");
        SaveFiles.ResetForHost();

        Assert.Equal([[9]], SaveFiles.Load<SaveProfile>("p", "p.json").grid);
    }

    [Theory]
    [InlineData(DateTimeKind.Utc, "Z\"")]
    [InlineData(DateTimeKind.Local, "")]
    [InlineData(DateTimeKind.Unspecified, "")]
    public void DateTime_keeps_its_kind_and_ticks(DateTimeKind kind, string suffix)
    {
        // The added ticks fill all seven decimals of the second, .5358979, which is the full
        // precision of a DateTime. A format with fewer digits would fail the tick comparison.
        var when = new DateTime(2026, 3, 14, 15, 9, 26, kind).AddTicks(5358979);
        SaveFiles.Save("when", when, "dates.json");
        SaveFiles.Save("profile", new SaveProfile { lastSeen = when }, "dates.json");
        SaveFiles.ResetForHost();

        DateTime loaded = SaveFiles.Load<DateTime>("when", "dates.json");
        // The same moment is stored once as a value of its own and once as a field inside a
        // record, and both ways must keep kind and ticks.
        DateTime nested = SaveFiles.Load<SaveProfile>("profile", "dates.json").lastSeen;

        Assert.Equal(kind, loaded.Kind);
        Assert.Equal(when.Ticks, loaded.Ticks);
        Assert.Equal(kind, nested.Kind);
        Assert.Equal(when.Ticks, nested.Ticks);
        string text = File.ReadAllText(_folder.Data("dates.json"));
        Assert.Contains("2026-03-14T15:09:26.5358979" + suffix, text, StringComparison.Ordinal);
        // The offset of a local time depends on the machine's time zone, so a pattern checks that
        // one is present without naming it.
        if (kind == DateTimeKind.Local)
            Assert.Matches("2026-03-14T15:09:26\\.5358979[+-]\\d\\d:\\d\\d\"", text);
    }

    [Fact]
    public void A_date_looking_string_stays_a_string()
    {
        SaveFiles.Save("s", "2026-01-01T00:00:00Z", "s.json");
        SaveFiles.ResetForHost();

        // Json.NET by default turns strings that look like dates into DateTime while reading,
        // which could change their text. The exact string must come back.
        Assert.Equal("2026-01-01T00:00:00Z", SaveFiles.Load<string>("s", "s.json"));
    }

    [Fact]
    public void Enum_dictionary_keys_are_written_by_name_and_read_by_name_or_number()
    {
        SaveFiles.Save("stock", new Dictionary<Resource, int> { [Resource.Gold] = 3 }, "stock.json");
        Assert.Contains("{\"Gold\":3}", File.ReadAllText(_folder.Data("stock.json")), StringComparison.Ordinal);

        // The entry type "x" names no real type, yet both loads below succeed, because the type
        // asked for decides how the value is read. The key "1" and the bare value 2 stand for Gold
        // and Stone.
        SaveFiles.WriteText("stock.json",
            "{\"stock\":{\"type\":\"x\",\"value\":{\"1\":3,\"Stone\":4}},\"fav\":{\"type\":\"x\",\"value\":2}}");

        var stock = SaveFiles.Load<Dictionary<Resource, int>>("stock", "stock.json");
        Assert.Equal(3, stock[Resource.Gold]);
        Assert.Equal(4, stock[Resource.Stone]);
        Assert.Equal(Resource.Stone, SaveFiles.Load<Resource>("fav", "stock.json"));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(-1234.5677f)]
    [InlineData(float.NaN)]
    public void Floats_round_trip_exactly(float value)
    {
        SaveFiles.Save("f", value, "floats.json");
        SaveFiles.Save("d", (double)value / 3, "floats.json");
        SaveFiles.ResetForHost();

        // The bits are compared, not the numbers, because NaN is not equal to itself under == and
        // because a small rounding error must not pass.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(SaveFiles.Load<float>("f", "floats.json")));
        Assert.Equal((double)value / 3, SaveFiles.Load<double>("d", "floats.json"));
    }

    /// <summary>
    /// EnumMember gives two members another name in the file. One holds a space and the other a
    /// quote, so a table with these keys has to use the given names and escape them.
    /// </summary>
    public enum Named
    {
        [System.Runtime.Serialization.EnumMember(Value = "first one")]
        First = 0,
        Second = 1,
        [System.Runtime.Serialization.EnumMember(Value = "q\"uote")]
        Third = 2,
    }

    /// <summary>
    /// Collects edge cases for scalars and tables: negative zero, the smallest and largest numbers,
    /// NaN and infinities, control characters, an empty string as key, a null value, an empty
    /// table, and (Resource)9, which has no name to be written under.
    /// </summary>
    public static TheoryData<object> PlainValues() =>
    [
        0, -17, int.MinValue, long.MaxValue, -42L,
        0f, -0f, 0.1f, 390.58502f, 123456789f, 1e-7f, 3e25f, float.MaxValue, float.Epsilon, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
        0d, -0d, 1d / 3, 1e300, 5e-324, double.NaN, double.NegativeInfinity,
        true, false, "", "Ana", "tab\t \"quoted\" back\\slash \u0001 \u2028 é",
        new Dictionary<Resource, float> { [Resource.Stone] = 2.5f, [Resource.Wood] = 0f, [(Resource)9] = float.NaN },
        new Dictionary<Named, int> { [Named.First] = 1, [Named.Second] = -2, [Named.Third] = 3 },
        new Dictionary<string, double> { ["a"] = 1.5, ["b\"q"] = double.PositiveInfinity, [""] = -0d },
        new Dictionary<string, string?> { ["x"] = null, ["y"] = "why\n" },
        new Dictionary<Resource, long>(),
    ];

    // The commonest store shapes are written without the serialiser; the file must read exactly as the serialiser writes it.
    [Theory]
    [MemberData(nameof(PlainValues))]
    public void Plain_values_are_written_exactly_as_the_serialiser_writes_them(object value)
    {
        // The theory hands over boxed objects, while Save has to be called with the value's own
        // type. Reflection closes the helper over it, so a boxed 0 runs SaveAndCompare<int>. The
        // helper is private, hence the binding flags, and a failed assert inside arrives wrapped
        // in a TargetInvocationException.
        typeof(SaveFilesTests).GetMethod(nameof(SaveAndCompare), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .MakeGenericMethod(value.GetType())
            .Invoke(this, [value]);
    }

    private void SaveAndCompare<T>(T value)
    {
        // Create uses the given settings alone and ignores JsonConvert.DefaultSettings, so the
        // expected text depends on what SaveFiles itself configures.
        var serializer = JsonSerializer.Create(SaveFiles.CreateSettings());
        var text = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
        serializer.Serialize(text, value, typeof(T));
        string expected = "{\"v\":{\"type\":" + JsonConvert.ToString(typeof(T).FullName) + ",\"value\":" + text + "}}";

        // Warming up with the value first must not alter what the save writes afterwards.
        SaveFiles.WarmUp(value);
        SaveFiles.Save("v", value, "plain.json");
        Assert.Equal(expected, File.ReadAllText(_folder.Data("plain.json")));
        SaveFiles.ResetForHost();
        Assert.Equal(expected, File.ReadAllText(_folder.Data("plain.json")));
        // Both sides are turned into JSON text, so one comparison serves scalars and tables alike
        // and two NaN values count as equal.
        Assert.Equal(JsonConvert.SerializeObject(value), JsonConvert.SerializeObject(SaveFiles.Load<T>("v", "plain.json")));
    }

    [Fact]
    public void A_table_of_a_derived_type_is_written_by_the_serialiser_with_its_type()
    {
        var derived = new SortedTable { ["b"] = 2, ["a"] = 1 };
        // The type argument makes the declared type the plain dictionary while the object is a
        // subclass. Written as a plain table it would lose that type, so the entry has to carry
        // "$type".
        SaveFiles.Save<Dictionary<string, int>>("t", derived, "derived.json");

        string text = File.ReadAllText(_folder.Data("derived.json"));
        Assert.Contains("\"$type\"", text, StringComparison.Ordinal);
        Assert.Contains(typeof(SortedTable).FullName!, text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Despite its name it adds no ordering. What counts is that its runtime type differs from
    /// Dictionary&lt;string, int&gt;.
    /// </summary>
    public sealed class SortedTable : Dictionary<string, int>;

    [Fact]
    public void Polymorphic_members_keep_their_runtime_type()
    {
        var profile = new SaveProfile { leader = new SaveUnitVeteran { id = "vet", medals = 4 } };
        SaveFiles.Save("p", profile, "poly.json");
        // Without the explicit type argument the compiler would infer SaveUnitVeteran, and the
        // declared type would no longer differ from the actual one.
        SaveFiles.Save<SaveUnit>("u", new SaveUnitVeteran { medals = 2 }, "poly.json");
        SaveFiles.ResetForHost();

        var leader = Assert.IsType<SaveUnitVeteran>(SaveFiles.Load<SaveProfile>("p", "poly.json").leader);
        Assert.Equal(4, leader.medals);
        Assert.Equal(2, Assert.IsType<SaveUnitVeteran>(SaveFiles.Load<SaveUnit>("u", "poly.json")).medals);
    }

    [Theory]
    [InlineData("System.IO.FileInfo, System.IO.FileSystem")]
    [InlineData("System.Collections.Generic.List`1[[System.IO.DirectoryInfo, System.IO.FileSystem]], System.Private.CoreLib")]
    public void Type_names_outside_the_game_are_refused(string typeName)
    {
        // The "$type" inside the value asks the reader to create a class of the file's choosing.
        // In the second case the refused class sits inside a List, so the check has to reach
        // generic arguments as well.
        SaveFiles.WriteText("evil.json",
            "{\"u\":{\"type\":\"x\",\"value\":{\"$type\":\"" + typeName + "\",\"fileName\":\"/tmp/x\"}}}");

        Assert.Throws<SaveFileException>(() => SaveFiles.Load<object>("u", "evil.json"));
        var fallback = new SaveUnit();
        // The overload with a default swallows the refusal and returns the very instance it was
        // given, not a copy or a partly filled object.
        Assert.Same(fallback, SaveFiles.Load<SaveUnit>("u", "evil.json", fallback));
    }

    [Fact]
    public void A_value_needing_a_refused_type_name_is_not_written()
    {
        SaveFiles.Save("hp", 1, "f.json");
        byte[] before = File.ReadAllBytes(_folder.Data("f.json"));

        // Saved as object, a StringBuilder could be restored only with its type name in the file.
        // That name is not allowed, so the save fails at once instead of leaving an entry that no
        // load accepts.
        var e = Assert.Throws<SaveFileException>(() => SaveFiles.Save<object>("text", new StringBuilder("x"), "f.json"));

        Assert.Contains("not allowed", e.InnerException!.Message, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(_folder.Data("f.json")));
    }

    [Fact]
    public void Aes_file_hides_the_plaintext_and_loads_with_its_password()
    {
        var aes = new SaveSettings(SaveEncryption.Aes, "hunter2");
        SaveFiles.Save("hero", new SaveUnit { id = "PlainTextHeroName", hp = 77 }, "secure.sav", aes);
        SaveFiles.ResetForHost();

        byte[] bytes = File.ReadAllBytes(_folder.Data("secure.sav"));
        Assert.DoesNotContain("PlainTextHeroName", Encoding.UTF8.GetString(bytes), StringComparison.Ordinal);
        // The key is searched for as well as the value, because the whole document is encrypted
        // and not just the values in it.
        Assert.DoesNotContain("hero", Encoding.UTF8.GetString(bytes), StringComparison.Ordinal);
        Assert.Equal(77, SaveFiles.Load<SaveUnit>("hero", "secure.sav", aes).hp);
        // A second settings object with the same password is accepted, so settings are matched by
        // content and not by reference.
        Assert.True(SaveFiles.KeyExists("hero", "secure.sav", new SaveSettings(SaveEncryption.Aes, "hunter2")));
    }

    /// <summary>
    /// The start-up derives the save password's key on a worker before the first save; files written with it must be the
    /// format's own (checked here with a key derived apart from the game's cache).
    /// </summary>
    [Fact]
    public void A_key_derived_ahead_on_a_worker_writes_files_the_format_s_own_key_opens()
    {
        const string password = "derived ahead";
        var worker = new Thread(() => SaveFiles.WarmUpEncryption(password));
        worker.Start();
        // Waiting for the thread guarantees that the key is derived before HasKey is asked.
        worker.Join();
        Assert.True(SaveCrypto.HasKey(password));

        SaveFiles.Save("hp", 9, "ahead.sav", new SaveSettings(SaveEncryption.Aes, password));
        SaveFiles.Flush();
        byte[] file = File.ReadAllBytes(_folder.Data("ahead.sav"));
        // Derives the key independently with PBKDF2 over SHA-256, 10,000 rounds and 32 bytes of
        // output, which makes an AES-256 key. Changing any of these inputs in the engine would
        // make existing encrypted saves unreadable, and this test would fail.
        byte[] key = System.Security.Cryptography.Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password),
            Encoding.UTF8.GetBytes("Korvath.SaveFiles.Aes.v1"), 10_000, System.Security.Cryptography.HashAlgorithmName.SHA256, 32);
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = key;
        // The first 16 bytes of the file are the initialisation vector and the rest is the CBC
        // ciphertext, so the file carries all that is needed besides the password.
        string text = Encoding.UTF8.GetString(aes.DecryptCbc(file.AsSpan(16), file.AsSpan(0, 16)));
        Assert.Contains("\"hp\"", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Two_encryptions_of_the_same_document_differ()
    {
        var aes = new SaveSettings(SaveEncryption.Aes, "pw");
        SaveFiles.Save("a", 1, "one.sav", aes);
        SaveFiles.Save("a", 1, "two.sav", aes);

        // Password and content are the same for both files, so the difference has to come from a
        // new initialisation vector for each write.
        Assert.NotEqual(File.ReadAllBytes(_folder.Data("one.sav")), File.ReadAllBytes(_folder.Data("two.sav")));
    }

    /// <summary>
    /// Each row holds the settings of the write and those of the question: another password, plain
    /// asked of an AES file, and AES asked of a plain file. The null leaves the write to the
    /// default settings.
    /// </summary>
    public static TheoryData<SaveSettings?, SaveSettings> WrongSettings => new()
    {
        { new SaveSettings(SaveEncryption.Aes, "right"), new SaveSettings(SaveEncryption.Aes, "wrong") },
        { new SaveSettings(SaveEncryption.Aes, "right"), new SaveSettings(SaveEncryption.None) },
        { null, new SaveSettings(SaveEncryption.Aes, "right") },
    };

    [Theory]
    [MemberData(nameof(WrongSettings))]
    public void KeyExists_with_the_wrong_settings_throws(SaveSettings? written, SaveSettings asked)
    {
        SaveFiles.Save("k", 1, "f.sav", written);

        // Also once the document is cached from a read with the right settings.
        Assert.True(SaveFiles.KeyExists("k", "f.sav", written));
        Assert.Throws<SaveFileException>(() => SaveFiles.KeyExists("k", "f.sav", asked));
        Assert.Throws<SaveFileException>(() => SaveFiles.Load<int>("k", "f.sav", asked));
    }

    [Fact]
    public void Default_settings_are_process_wide_and_switchable()
    {
        SaveSettings.Default = new SaveSettings(SaveEncryption.Aes, "global");
        SaveFiles.Save("k", "secret-value", "g.sav");

        Assert.DoesNotContain("secret-value", File.ReadAllText(_folder.Data("g.sav")), StringComparison.Ordinal);
        Assert.Equal("secret-value", SaveFiles.Load<string>("k", "g.sav"));

        SaveSettings.Default = new SaveSettings();
        // The file on disk has not changed, but the default is now plain, and a plain reader must
        // refuse an encrypted file instead of reporting the key as absent.
        Assert.Throws<SaveFileException>(() => SaveFiles.KeyExists("k", "g.sav"));
    }

    [Fact]
    public void A_value_that_fails_mid_serialisation_leaves_the_old_file()
    {
        SaveFiles.Save("hp", 10, "slot.json");
        byte[] before = File.ReadAllBytes(_folder.Data("slot.json"));
        var loop = new SaveUnit { id = "loop" };
        // A unit that is its own next has no finite JSON form, so the serialiser gives up partway,
        // after some of the text may already have been produced.
        loop.next = loop;

        Assert.Throws<SaveFileException>(() => SaveFiles.Save("unit", loop, "slot.json"));

        Assert.Equal(before, File.ReadAllBytes(_folder.Data("slot.json")));
        Assert.Equal(10, SaveFiles.Load<int>("hp", "slot.json"));
        Assert.False(SaveFiles.KeyExists("unit", "slot.json"));
        // Checks the folder's whole listing, so a temporary file left by the failed save would be
        // noticed.
        Assert.Equal(["slot.json"], Directory.GetFiles(_folder.DataPath).Select(Path.GetFileName));
    }

    [Fact]
    public void A_temporary_file_left_by_a_crashed_write_is_ignored()
    {
        SaveFiles.Save("hp", 10, "slot.json");
        // What a crash between writing the temporary file and renaming it leaves behind.
        File.WriteAllText(_folder.Data("slot.json.0123456789abcdef.korvath-tmp"), "{\"hp\":{\"type\":\"System.Int32\",\"val");
        SaveFiles.ResetForHost();

        Assert.Equal(10, SaveFiles.Load<int>("hp", "slot.json"));
        // The leftover lies in the same folder, but the listing must offer just real saves and
        // hide the writer's temporary names.
        Assert.Equal(["slot.json"], SaveFiles.GetFiles());

        SaveFiles.Save("hp", 11, "slot.json");
        Assert.Equal(11, SaveFiles.Load<int>("hp", "slot.json"));
    }

    [Theory]
    [InlineData("{\"hp\":{\"type\":\"System.Int32\",\"val")]
    [InlineData("[]")]
    [InlineData("\u0001\u0002binary")]
    [InlineData("{\"a\":1} trailing")]
    public void A_corrupt_file_raises_SaveFileException(string content)
    {
        File.WriteAllText(_folder.Data("bad.json"), content);

        // The contents fail in different ways: text cut short, an array where an object belongs,
        // bytes that are not JSON, and a complete object followed by more text. All must raise the
        // same exception type.
        var e = Assert.Throws<SaveFileException>(() => SaveFiles.Load<int>("hp", "bad.json"));
        // The exception carries the path as the caller gave it, not the full path on disk.
        Assert.Equal("bad.json", e.File);
        Assert.Throws<SaveFileException>(() => SaveFiles.KeyExists("hp", "bad.json"));
    }

    [Fact]
    public void Loading_with_a_default_from_a_corrupt_file_logs_and_keeps_the_file()
    {
        File.WriteAllText(_folder.Data("bad.json"), "{broken");

        Assert.Equal(5, SaveFiles.Load("hp", "bad.json", 5));

        // Falling back to the default is a read, so it must leave the damaged text in place.
        Assert.Equal("{broken", File.ReadAllText(_folder.Data("bad.json")));
        Assert.True(_folder.LogLines.Contains("SaveFiles: 'bad.json' cannot be read", LogLevel.Warning));
    }

    [Fact]
    public void Saving_over_a_corrupt_file_keeps_the_bad_file_aside()
    {
        File.WriteAllText(_folder.Data("bad.json"), "{broken");

        SaveFiles.Save("hp", 3, "bad.json");

        Assert.Equal(3, SaveFiles.Load<int>("hp", "bad.json"));
        // Single proves that exactly one copy was made, and the next line that it holds the
        // damaged text unchanged.
        string aside = Assert.Single(Directory.GetFiles(_folder.DataPath, "bad.json.corrupt-*"));
        Assert.Equal("{broken", File.ReadAllText(aside));
    }

    /// <summary>
    /// Each document is well formed around a record that does not fit SaveUnit. For example,
    /// 99999999999 is above the int limit of 2147483647. The first string names the case and is
    /// shown when the log assert fails.
    /// </summary>
    public static TheoryData<string, string> UnfitRecords => new()
    {
        { "a number out of range", "{\"hp\":99999999999}" },
        { "NaN", "{\"hp\":NaN}" },
        { "a wrong field type", "{\"hp\":\"lots\",\"id\":\"hero\"}" },
        { "a record where a number belongs", "{\"hp\":{\"x\":1}}" },
    };

    [Theory]
    [MemberData(nameof(UnfitRecords))]
    public void A_record_that_parses_but_does_not_fit_is_kept_aside_before_a_save_replaces_it(string fault, string record)
    {
        string text = "{\"hero\":{\"type\":\"SaveUnit\",\"value\":" + record + "},\"gold\":{\"type\":\"System.Int32\",\"value\":40}}";
        File.WriteAllText(_folder.Data("slot.json"), text);

        // The misfit gives the default and a warning that names key and file. The damage is
        // limited to this record, so the document as a whole still counts as readable.
        SaveUnit loaded = SaveFiles.Load("hero", "slot.json", new SaveUnit { id = "default" });
        Assert.Equal("default", loaded.id);
        Assert.True(_folder.LogLines.Contains("'hero' in 'slot.json' is not a SaveUnit", LogLevel.Warning), fault);
        // Nothing is copied until something would replace the record.
        Assert.Empty(Directory.GetFiles(_folder.DataPath, "slot.json.corrupt-*"));

        SaveFiles.Save("hero", loaded, "slot.json");

        string aside = Assert.Single(Directory.GetFiles(_folder.DataPath, "slot.json.corrupt-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Equal("default", SaveFiles.Load<SaveUnit>("hero", "slot.json").id);
        // The gold entry was not part of the fault, so it has to survive the save that replaces
        // the hero.
        Assert.Equal(40, SaveFiles.Load<int>("gold", "slot.json"));
        SaveFiles.Save("hero", loaded, "slot.json");
        // The hero record now fits, so a second save has nothing to keep and the number of copies
        // stays at one.
        Assert.Single(Directory.GetFiles(_folder.DataPath, "slot.json.corrupt-*"));
    }

    [Fact]
    public void A_file_that_cannot_be_read_now_is_left_alone_and_never_saved_over()
    {
        string path = _folder.Data("wallet.json");
        SaveFiles.Save("coins", 40, "wallet.json");
        SaveFiles.ResetForHost();
        byte[] before = File.ReadAllBytes(path);
        // Simulates a file locked by another program. The fault hits reads of this one path made
        // through StoredFile, while the test's own File calls go past it.
        StoredFile.Faults = (step, p) =>
        {
            if (step == StoredFileStep.Read && p == path)
                throw new IOException("The process cannot access the file because it is being used by another process.");
        };
        try
        {
            Assert.Equal(0, SaveFiles.Load("coins", "wallet.json", 0));
            // The content is unknown at this moment, so writing a document with just "gems" would
            // destroy the coins. The save is refused and nothing is set aside as corrupt, since
            // the file may be perfectly good.
            var refused = Assert.Throws<SaveFileException>(() => SaveFiles.Save("gems", 1, "wallet.json"));
            // This flag tells a caller that the file could not be read now, as opposed to being
            // read and found damaged.
            Assert.True(refused.Unreadable);
            Assert.Throws<SaveFileException>(() => SaveFiles.DeleteKey("coins", "wallet.json"));
        }
        finally
        {
            // Faults is static, so leaving it set would make reads fail beyond this block,
            // including the final load below.
            StoredFile.Faults = null;
        }

        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Empty(Directory.GetFiles(_folder.DataPath, "wallet.json.corrupt-*"));
        // With the fault gone the value loads again, which shows that the failed read was not
        // remembered as the state of the file.
        Assert.Equal(40, SaveFiles.Load<int>("coins", "wallet.json"));
    }

    [Fact]
    public void A_plain_store_is_read_under_encrypted_defaults_and_encrypted_at_its_next_save()
    {
        var aes = new SaveSettings(SaveEncryption.Aes, "build-password");
        SaveFiles.Save("scene", 2, "scene_manager");
        // Changes the default after a plain save, as happens when a game with existing saves turns
        // encryption on. Calls without settings must still read the old file.
        SaveSettings.Default = aes;

        Assert.True(SaveFiles.KeyExists("scene", "scene_manager"));
        Assert.Equal(2, SaveFiles.Load<int>("scene", "scene_manager"));
        // Asked for AES by name, a plain file is still refused.
        Assert.Throws<SaveFileException>(() => SaveFiles.Load<int>("scene", "scene_manager", aes));

        SaveFiles.Save("scene", 3, "scene_manager");

        Assert.Equal(3, SaveFiles.Load<int>("scene", "scene_manager", aes));
        // The save rewrote the file as AES, so asking for plain by name is now the form that gets
        // refused.
        Assert.Throws<SaveFileException>(() => SaveFiles.Load<int>("scene", "scene_manager", new SaveSettings(SaveEncryption.None)));
    }

    [Fact]
    public void A_file_encrypted_with_another_password_is_kept_aside_not_saved_over()
    {
        SaveFiles.Save("coins", 40, "wallet.sav", new SaveSettings(SaveEncryption.Aes, "other build"));
        byte[] theirs = File.ReadAllBytes(_folder.Data("wallet.sav"));
        SaveSettings.Default = new SaveSettings(SaveEncryption.Aes, "this build");

        // A wrong password makes the file unreadable for this build, so the load gives the
        // default, as it does for a corrupt file.
        Assert.Equal(0, SaveFiles.Load("coins", "wallet.sav", 0));
        SaveFiles.Save("coins", 1, "wallet.sav");

        string aside = Assert.Single(Directory.GetFiles(_folder.DataPath, "wallet.sav.corrupt-*"));
        Assert.Equal(theirs, File.ReadAllBytes(aside));
        // The copy is byte for byte the old file, so its own password still opens it. The bare
        // file name is enough because the copy lies directly in the data folder.
        Assert.Equal(40, SaveFiles.Load<int>("coins", Path.GetFileName(aside), new SaveSettings(SaveEncryption.Aes, "other build")));
    }

    [Fact]
    public void Each_corrupt_version_is_kept_aside_separately()
    {
        // Stops the clock so that both copies are made at the same instant. A name built from the
        // time alone would collide, and the second copy would replace or block the first.
        Clock.Set(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        try
        {
            File.WriteAllText(_folder.Data("bad.json"), "{first");
            SaveFiles.Save("hp", 1, "bad.json");
            File.WriteAllText(_folder.Data("bad.json"), "{second");
            SaveFiles.Save("hp", 2, "bad.json");
        }
        finally
        {
            // The clock is shared by the process, so it has to run again even when an assert or a
            // save in the block throws.
            Clock.Set(null);
        }

        // A directory listing has no promised order, so the contents are sorted before they are
        // compared.
        string[] aside = Directory.GetFiles(_folder.DataPath, "bad.json.corrupt-*").Select(File.ReadAllText).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(["{first", "{second"], aside);
    }

    [Fact]
    public void Missing_files_and_keys_throw_or_give_the_default()
    {
        SaveFiles.Save("present", 1, "f.json");

        Assert.Throws<SaveFileException>(() => SaveFiles.Load<int>("absent", "f.json"));
        Assert.Throws<SaveFileException>(() => SaveFiles.Load<int>("present", "nofile.json"));
        Assert.Equal(4, SaveFiles.Load("absent", "f.json", 4));
        Assert.Equal("d", SaveFiles.Load("present", "nofile.json", "d"));
        Assert.False(SaveFiles.KeyExists("x", "nofile.json"));
        // Absence is a normal answer, as on a first start, so none of these calls may log, unlike
        // a file that exists and cannot be read.
        Assert.False(_folder.LogLines.Contains("SaveFiles"));
    }

    [Fact]
    public void A_value_of_the_wrong_shape_throws_or_gives_the_default()
    {
        SaveFiles.Save("name", "not a number", "f.json");

        Assert.Throws<SaveFileException>(() => SaveFiles.Load<int>("name", "f.json"));
        // The entry exists but holds a string, and the overload with a default treats that like a
        // missing value where the one without throws.
        Assert.Equal(-1, SaveFiles.Load("name", "f.json", -1));
    }

    [Fact]
    public void Keys_and_files_can_be_deleted_renamed_and_listed()
    {
        SaveFiles.Save("a", 1, "slots/one.json");
        SaveFiles.Save("b", 2, "slots/one.json");
        SaveFiles.Save("a", 1, "slots/two.json");
        SaveFiles.WriteText("slots/notes.txt", "hello");

        SaveFiles.DeleteKey("a", "slots/one.json");
        // Deleting a key that is not there is accepted quietly and must leave the other entries
        // alone.
        SaveFiles.DeleteKey("zzz", "slots/one.json");
        Assert.False(SaveFiles.KeyExists("a", "slots/one.json"));
        Assert.Equal(2, SaveFiles.Load<int>("b", "slots/one.json"));

        SaveFiles.RenameFile("slots/two.json", "slots/three.json");
        Assert.False(SaveFiles.FileExists("slots/two.json"));
        Assert.Equal(1, SaveFiles.Load<int>("a", "slots/three.json"));
        // The old name was in use before the rename, so this also checks that no document held in
        // memory still answers for it.
        Assert.Equal(0, SaveFiles.Load("a", "slots/two.json", 0));

        SaveFiles.DeleteFile("slots/one.json");
        Assert.False(SaveFiles.FileExists("slots/one.json"));
        Assert.False(SaveFiles.KeyExists("b", "slots/one.json"));

        // Paths come back relative to the data folder, not to the folder asked for, with forward
        // slashes and in sorted order. They can be passed straight to Load.
        Assert.Equal(["slots/notes.txt", "slots/three.json"], SaveFiles.GetFiles("slots"));
        Assert.Empty(SaveFiles.GetFiles("nothing-here"));
        Assert.Equal("hello", SaveFiles.ReadText("slots/notes.txt"));
        Assert.Null(SaveFiles.ReadText("slots/none.txt"));
    }

    [Fact]
    public void Raw_writes_and_outside_edits_are_seen_by_the_next_load()
    {
        SaveFiles.Save("hp", 1, "f.json");
        Assert.Equal(1, SaveFiles.Load<int>("hp", "f.json"));

        SaveFiles.WriteText("f.json", "{\"hp\":{\"type\":\"System.Int32\",\"value\":2}}");
        Assert.Equal(2, SaveFiles.Load<int>("hp", "f.json"));

        // This edit goes round SaveFiles, so the held document must be recognised as out of date.
        // The new value 345 makes the file two bytes longer than the one with 2, so the length
        // differs as well as the time.
        File.WriteAllText(_folder.Data("f.json"), "{\"hp\":{\"type\":\"System.Int32\",\"value\":345}}");
        Assert.Equal(345, SaveFiles.Load<int>("hp", "f.json"));

        SaveFiles.WriteBytes("raw.bin", [1, 2, 3]);
        Assert.Equal([1, 2, 3], SaveFiles.ReadBytes("raw.bin"));
    }

    [Fact]
    public void Process_wide_json_defaults_do_not_change_the_file_format()
    {
        var previous = JsonConvert.DefaultSettings;
        // Each of these settings would change the text visibly: snake-case names, added type
        // names, shifted dates or line breaks. The exact comparison after the save proves that
        // none of them leaks in.
        JsonConvert.DefaultSettings = () => new JsonSerializerSettings
        {
            ContractResolver = new SnakeCaseContractResolver(),
            TypeNameHandling = TypeNameHandling.All,
            DateTimeZoneHandling = DateTimeZoneHandling.Utc,
            Formatting = Formatting.Indented,
        };
        try
        {
            SaveFiles.Save("u", new SaveUnit { id = "x", hp = 2 }, "f.json");
        }
        finally
        {
            // Restored in a finally block because the setting belongs to the process and would
            // otherwise alter the JSON of later tests.
            JsonConvert.DefaultSettings = previous;
        }

        Assert.Equal(
            "{\"u\":{\"type\":\"Korvath.Engine.Tests.Persistence.SaveUnit\",\"value\":{\"id\":\"x\",\"hp\":2,\"next\":null}}}",
            File.ReadAllText(_folder.Data("f.json")));
    }

    [Fact]
    public void Save_files_are_readable_by_their_owner_only()
    {
        SaveFiles.Save("a", 1, "f.json");

        // Unix permission bits do not exist on Windows, so the check for owner read and write is
        // skipped there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_folder.Data("f.json")));
    }

    [Theory]
    [InlineData("../outside.json")]
    [InlineData("slots/../../outside.json")]
    [InlineData("..\\outside.json")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void Paths_that_leave_the_persistent_folder_are_refused(string file)
    {
        // The cases climb out directly, climb out after entering a folder, use a backslash, start
        // at the root, or are empty. The same rule has to hold for every call tried here.
        Assert.Throws<ArgumentException>(() => SaveFiles.Save("k", 1, file));
        Assert.Throws<ArgumentException>(() => SaveFiles.Load("k", file, 0));
        Assert.Throws<ArgumentException>(() => SaveFiles.FileExists(file));
        Assert.Throws<ArgumentException>(() => SaveFiles.WriteText(file, "x"));
        // The target of a rename is checked like any other path, since a harmless source name
        // could otherwise be moved out of the folder.
        Assert.Throws<ArgumentException>(() => SaveFiles.RenameFile("a.json", file));
        // An exception alone would not show whether something was written first, so the place
        // above the data folder is inspected too.
        Assert.False(File.Exists(Path.Combine(_folder.Root, "outside.json")));
    }

    [Fact]
    public void Listing_outside_the_persistent_folder_is_refused()
    {
        Assert.Throws<ArgumentException>(() => SaveFiles.GetFiles(".."));
        Assert.Throws<ArgumentException>(() => SaveFiles.GetFiles("/"));
    }
}

/// <summary>
/// Compares the bytes allocated by single saves. The code is run beforehand so that costs paid once
/// per process, such as compiling methods, do not count against the save being measured.
/// </summary>
public sealed class SaveFilesWarmUpTests : IDisposable
{
    private readonly PersistenceTestFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void After_the_warm_up_the_first_save_of_a_fresh_install_allocates_no_more_than_a_later_one()
    {
        const string file = "Store/wallet";
        var counts = new Dictionary<Resource, float> { [Resource.Wood] = 0f, [Resource.Gold] = 0f };
        // Another store has been saved already, as in a running game: the code of a write is loaded.
        SaveFiles.Save("wallet", counts, "Other/wallet");
        SaveFiles.Save("wallet", counts, "Other/wallet");
        SaveFiles.WarmUp(counts, file, "wallet");
        // The warm-up may create the folder ahead of time, but no file may appear in it. The next
        // save is then truly the first write of this store.
        Assert.False(Directory.Exists(_folder.Data("Store")) && Directory.GetFiles(_folder.Data("Store")).Length > 0);

        // Each save is measured after a full collection (AllocationWindow.Settle), which drops whatever the runtime
        // holds weakly (type caches): the first save pays for anything the warm-up left to be made again.
        counts[Resource.Gold] = 12.5f;
        long first = Measure(() => SaveFiles.Save("wallet", counts, file));
        // 12.5 and 13.5 have the same number of digits, so both measured saves write text of equal
        // length and differ only in being first or later.
        counts[Resource.Gold] = 13.5f;
        long later = Measure(() => SaveFiles.Save("wallet", counts, file));

        // The platform's rename onto a name not taken yet costs a few bytes once; the folder and the document cost kilobytes.
        Assert.True(first <= later + 64, "first save " + first + " B, a later one " + later + " B");
        Assert.Equal(13.5f, SaveFiles.Load<Dictionary<Resource, float>>("wallet", file)[Resource.Gold]);
    }

    [Fact]
    public void A_file_first_written_after_hundreds_of_others_saves_as_cheaply_as_one_written_before_them()
    {
        var counts = new Dictionary<Resource, float> { [Resource.Wood] = 0f, [Resource.Gold] = 0f };
        SaveFiles.Save("wallet", counts, "Early/wallet");
        SaveFiles.Save("wallet", counts, "Early/wallet");
        // Measured on the third save of this file, after its folder and document exist, to give
        // the steady cost that the late file is held to.
        long early = Measure(() => SaveFiles.Save("wallet", counts, "Early/wallet"));
        // As in one process that ran many hosts (the test runs do): every earlier file was written once.
        for (int i = 0; i < 300; i++)
            SaveFiles.Save("n", i, "Many/f" + i);
        SaveFiles.Save("wallet", counts, "Late/wallet");
        SaveFiles.Save("wallet", counts, "Late/wallet");
        long late = Measure(() => SaveFiles.Save("wallet", counts, "Late/wallet"));

        // Allows no margin: if the cost of a save grew with the number of files already written,
        // the 300 files in between would make the late one dearer.
        Assert.True(late <= early, "a save of the late file " + late + " B, of the early one " + early + " B");
    }

    /// <summary>
    /// Runs the given save a single time, so a cost that occurs just once is seen in full and not
    /// spread over repeats.
    /// </summary>
    private static long Measure(Action save) => AllocationWindow.Once(save).Bytes;
}
