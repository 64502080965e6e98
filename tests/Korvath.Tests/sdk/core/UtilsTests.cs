/*
 * Pins the exact results of the SDK's small helpers: name casing, enum parsing, version
 * comparison, hashing, time conversion and tolerant reading of untyped maps. Nearly all are pure
 * calls checked against literal values, so a changed expectation here means changed behaviour for
 * callers or for text sent over the wire. The exception is the time-ago test, which sets the
 * global Clock and has to restore it.
 */
using BrevantSDK.Core.Consent;
using BrevantSDK.Core.DataModels;
using BrevantSDK.Core.Utilities;
using BrevantSDK.Core.Utilities.Extensions;
using Korvath.Engine;

namespace Korvath.Tests.Sdk.Core;

public sealed class UtilsTests
{
    /// <summary>
    /// A break goes before a capital that follows a small letter and on both sides of a digit run,
    /// so Level10Done gives level_10_done. A run of capitals is not split, hence xmlreader, and an
    /// underscore already before a digit is kept next to the added one, hence a__1.
    /// </summary>
    [Theory]
    [InlineData("AttUpdate", "att_update")]
    [InlineData("AdImpression", "ad_impression")]
    [InlineData("Level10Done", "level_10_done")]
    [InlineData("XMLReader", "xmlreader")]
    [InlineData("a_1", "a__1")]
    [InlineData("Session", "session")]
    [InlineData("two words-here", "two_words_here")]
    [InlineData("", "")]
    public void ToSnakeCase_follows_the_wire_naming_rules(string input, string expected) =>
        Assert.Equal(expected, input.ToSnakeCase());

    /// <summary>
    /// Letters after a word start are lowered, so EVENT becomes Event; blanks separate words just
    /// as underscores do.
    /// </summary>
    [Theory]
    [InlineData("session_start", "SessionStart")]
    [InlineData("att_update", "AttUpdate")]
    [InlineData("ad impression", "AdImpression")]
    [InlineData("EVENT", "Event")]
    [InlineData("", "")]
    public void ToPascalCase_turns_wire_names_back_into_member_names(string input, string expected) =>
        Assert.Equal(expected, input.ToPascalCase());

    [Fact]
    public void Activity_kinds_round_trip_through_their_wire_names()
    {
        // AttUpdate goes to att_update, back to AttUpdate and then to the member. Parsing ignores
        // case, so a kind whose inner capitals are lost on the way would still be found.
        foreach (ActivityKind kind in EnumExtensions.Values<ActivityKind>())
            Assert.Equal(kind, kind.ToSnakeCaseString().ToPascalCase().ToEnum<ActivityKind>(ignoreCase: true));
    }

    /// <summary>
    /// Pieces compare as numbers, not text, so 1.10 is above 1.9. A missing piece is zero, which
    /// makes 1.2 equal 1.2.0, and 1.2-beta equals 1.0, as a piece that is not a plain number also
    /// reads as zero. An empty or null version gives Equal, so callers cannot take Equal as proof
    /// that both versions were known.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.2.0", VersionComparisonResult.Equal)]
    [InlineData("1.10", "1.9", VersionComparisonResult.Greater)]
    [InlineData("1.9", "1.10", VersionComparisonResult.Lesser)]
    [InlineData("1.2-beta", "1.0", VersionComparisonResult.Equal)]
    [InlineData("", "2.0", VersionComparisonResult.Equal)]
    [InlineData("0.1.1", null, VersionComparisonResult.Equal)]
    [InlineData("0.1.0", "0.1.1", VersionComparisonResult.Lesser)]
    [InlineData("2", "1.99.99", VersionComparisonResult.Greater)]
    public void CompareVersions_compares_piece_by_piece(string? a, string? b, VersionComparisonResult expected) =>
        Assert.Equal(expected, VersionCheckUtils.CompareVersions(a, b));

    [Fact]
    public void A_version_piece_beyond_the_end_counts_as_zero()
    {
        // The unreadable middle piece becomes 0 and keeps its place, so 7 stays the third piece
        // instead of moving up to second.
        int[] pieces = VersionCheckUtils.ParseVersionStringToSemantics("3.x.7");
        Assert.Equal([3, 0, 7], pieces);
        Assert.Equal(0, VersionCheckUtils.GetVersionPiece(pieces, 5));
    }

    /// <summary>
    /// The expected codes follow the backend's table rather than current ISO 639 codes, so Hebrew
    /// is iw and Indonesian is in. Languages without an entry give en; that includes both specific
    /// Chinese variants, although plain Chinese gives zh.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, "en")]
    [InlineData(SystemLanguage.German, "de")]
    [InlineData(SystemLanguage.Belarusian, "by")]
    [InlineData(SystemLanguage.Hebrew, "iw")]
    [InlineData(SystemLanguage.Indonesian, "in")]
    [InlineData(SystemLanguage.SerboCroatian, "sh")]
    [InlineData(SystemLanguage.Vietnamese, "vi")]
    [InlineData(SystemLanguage.Chinese, "zh")]
    [InlineData(SystemLanguage.ChineseSimplified, "en")]
    [InlineData(SystemLanguage.ChineseTraditional, "en")]
    [InlineData(SystemLanguage.Hindi, "en")]
    [InlineData(SystemLanguage.Unknown, "en")]
    public void Language_codes_use_the_backends_table(SystemLanguage language, string code) =>
        Assert.Equal(code, Utils.LanguageCodeFor(language));

    /// <summary>
    /// The text is the first argument and the key the second; swapping them gives another digest.
    /// The 32-byte result is written as 64 lower-case hex digits.
    /// </summary>
    [Fact]
    public void GenerateHash_matches_the_published_HMAC_SHA256_vector()
    {
        // RFC 4231, test case 2.
        Assert.Equal("5bdcc146bf60754e6a042426089575c75a003f089d2739839dec58b964ec3843",
            Utils.GenerateHash("what do ya want for nothing?", "Jefe"));
    }

    [Fact]
    public void GenerateHash_of_the_empty_body_is_still_a_keyed_signature()
    {
        string empty = Utils.GenerateHash("", "secret");
        Assert.Matches("^[0-9a-f]{64}$", empty);
        // The same body under two keys must give different results, which an unkeyed hash would
        // not do.
        Assert.NotEqual(empty, Utils.GenerateHash("", "other"));
        Assert.Throws<ArgumentNullException>(() => Utils.GenerateHash(null!, "k"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void GenerateUuid_gives_the_hyphenated_36_character_form(bool upper)
    {
        string id = Utils.GenerateUuid(upper);
        Assert.Equal(36, id.Length);
        // The positions count from one, so 9 means index 8, the hyphen after the first eight
        // digits.
        foreach (int position in new[] { 9, 14, 19, 24 })
            Assert.Equal('-', id[position - 1]);
        // The pattern checks only length, letter case and allowed characters; the loop above is
        // what fixes where the hyphens stand.
        Assert.Matches(upper ? "^[0-9A-F-]{36}$" : "^[0-9a-f-]{36}$", id);
        Assert.NotEqual(id, Utils.GenerateUuid(upper));
    }

    /// <summary>
    /// Division truncates toward zero, so -1500 ms gives -1 and not the floor, -2.
    /// </summary>
    [Theory]
    [InlineData(1999, 1)]
    [InlineData(-1500, -1)]
    [InlineData(0, 0)]
    public void ToSeconds_drops_the_fraction(long ms, long seconds) => Assert.Equal(seconds, Utils.ToSeconds(ms));

    /// <summary>
    /// The count is cut down to whole units: 90 seconds is 1 minute and 45 days is 1 month. The
    /// unit stays plural even for 1, and a time in the future keeps its minus sign and is given in
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData(30, "30 seconds ago")]
    [InlineData(90, "1 minutes ago")]
    [InlineData(3 * 3600 + 5, "3 hours ago")]
    [InlineData(45 * 86400, "1 months ago")]
    [InlineData(400 * 86400, "1 years ago")]
    [InlineData(-5, "-5 seconds ago")]
    public void ToTimeAgo_names_the_largest_whole_unit(int secondsAgo, string expected)
    {
        var now = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        // With the clock fixed, the difference is exactly secondsAgo however slowly the test runs.
        Clock.Set(now);
        try
        {
            Assert.Equal(expected, Utils.ToTimeAgo(now.AddSeconds(-secondsAgo)));
        }
        finally
        {
            // The clock is shared by the process, so it is released even when the assertion fails.
            // The cast picks the overload that takes a function, since a bare null names no type.
            Clock.Set((Func<DateTime>?)null);
        }
    }

    /// <summary>
    /// The value -7 is the default passed by the test and no input spells it, so seeing it means
    /// the value was refused. Thousands separators and outer blanks are accepted, 12abc is not read
    /// as 12, and true is not counted as 1.
    /// </summary>
    public static TheoryData<object?, int> IntCases => new()
    {
        { "1,000", 1000 },
        { 1000.0, 1000 },
        { 1000L, 1000 },
        { " 42 ", 42 },
        { "12abc", -7 },
        { null, -7 },
        { true, -7 },
    };

    [Theory]
    [MemberData(nameof(IntCases))]
    public void GetIntFromDictionary_parses_tolerantly_or_gives_the_default(object? value, int expected)
    {
        var map = new Dictionary<string, object?> { ["v"] = value };
        Assert.Equal(expected, Utils.GetIntFromDictionary(map, "v", -7));
    }

    [Theory]
    [InlineData("True", true)]
    [InlineData("  true ", true)]
    [InlineData("false", false)]
    [InlineData("1", null)]
    [InlineData("yes", null)]
    public void GetBoolFromDictionary_accepts_only_true_and_false(string text, bool? expected)
    {
        var map = new Dictionary<string, object?> { ["v"] = text };
        // Reading with both defaults tells parsed from refused text: for "1" the results are true
        // and then false, following the default, while "false" gives false both times.
        Assert.Equal(expected ?? true, Utils.GetBoolFromDictionary(map, "v", true));
        Assert.Equal(expected ?? false, Utils.GetBoolFromDictionary(map, "v", false));
    }

    [Fact]
    public void Map_readers_give_defaults_for_missing_maps_keys_and_wrong_shapes()
    {
        var map = new Dictionary<string, object?> { ["list"] = new List<object?> { 1L }, ["text"] = "x", ["n"] = 2.5 };
        Assert.Equal("d", Utils.GetStringFromDictionary(null, "text", "d"));
        Assert.Equal("x", Utils.GetStringFromDictionary(map, "text", "d"));
        Assert.Single(Utils.GetListFromDictionary(map, "list", null)!);
        // The key exists but holds a list, so asking for a map gives the default instead of a cast
        // error. The text "x" read as a long below behaves the same way.
        Assert.Null(Utils.GetDictionaryFromDictionary(map, "list", null));
        Assert.Equal(2.5, Utils.GetDoubleFromDictionary(map, "n", 0));
        Assert.Equal(3, Utils.GetDoubleFromDictionary(map, "missing", 3));
        Assert.Equal(2.5f, Utils.GetFloatFromDictionary(map, "n", 0f));
        Assert.Equal(9L, Utils.GetLongFromDictionary(map, "text", 9L));
    }

    [Fact]
    public void ToEnum_matches_names_in_any_case_and_falls_back_to_the_zero_member()
    {
        Assert.Equal(AuthorizationStatus.Denied, "denied".ToEnum<AuthorizationStatus>(ignoreCase: true));
        // Digits are read as the member's numeric value, but only if such a member exists: 42
        // gives the zero member, not an undefined enum value.
        Assert.Equal(AuthorizationStatus.Authorized, "1".ToEnum<AuthorizationStatus>(ignoreCase: true));
        Assert.Equal(AuthorizationStatus.NotDetermined, "maybe".ToEnum<AuthorizationStatus>(ignoreCase: true));
        Assert.Equal(AuthorizationStatus.NotDetermined, "42".ToEnum<AuthorizationStatus>(ignoreCase: true));
        Assert.Equal(AuthorizationStatus.NotDetermined, ((string?)null).ToEnum<AuthorizationStatus>(ignoreCase: true));
    }

    [Fact]
    public void Values_orders_members_as_unsigned_numbers_so_negative_ones_come_last()
    {
        CmpError.ErrorCode[] values = EnumExtensions.Values<CmpError.ErrorCode>();
        Assert.Equal(
            [CmpError.ErrorCode.IntegrationError, CmpError.ErrorCode.FormUnavailable, CmpError.ErrorCode.FormNotRequired, CmpError.ErrorCode.Unspecified],
            values);
        // The type argument int compiles, so the helper itself has to refuse non-enum types at run
        // time.
        Assert.Throws<ArgumentException>(() => EnumExtensions.Values<int>());
    }

    [Fact]
    public void Enum_wire_forms_use_the_member_name()
    {
        Assert.Equal("CONTENT", PopupType.Content.ToUpperString());
        Assert.Equal("att_update", ActivityKind.AttUpdate.ToSnakeCaseString());
        // Pascal case lower-cases everything but word starts, so a PascalCase name loses its inner capitals.
        Assert.Equal("Attupdate", ActivityKind.AttUpdate.ToPascalCaseString());
    }

    [Fact]
    public void Unix_conversions_drop_fractions_toward_zero()
    {
        // A tick is 100 ns, so 15 ticks are 1.5 microseconds. The second conversion keeps one
        // whole microsecond, giving 1,000,001, and the first drops them altogether.
        var t = new DateTime(1970, 1, 1, 0, 0, 1, DateTimeKind.Utc).AddTicks(15);
        Assert.Equal(1000, t.ToUnixTimeMilliseconds());
        Assert.Equal(1_000_001, t.ToUnixTimeMicroseconds());
        // 1.5 ms before the epoch: toward zero is -1, not the floor -2.
        Assert.Equal(-1, new DateTime(1969, 12, 31, 23, 59, 59, 998, DateTimeKind.Utc).AddTicks(5000).ToUnixTimeMilliseconds());
    }

    [Fact]
    public void ReplaceEscapeCharsForUrl_writes_blanks_as_percent_20()
    {
        Assert.Equal("Hello%20world%26more", Utils.ReplaceEscapeCharsForUrl("Hello world&more"), ignoreCase: true);
    }

    [Fact]
    public void Helpers_for_texts_and_sequences()
    {
        Assert.True(Utils.IsNullOrEmpty<int>(null));
        Assert.True(Utils.IsNullOrEmpty(Array.Empty<int>()));
        Assert.False(Utils.IsNullOrEmpty(Enumerable.Range(0, 1)));
        // ArgumentException appends the parameter name in brackets to its message, so only the
        // part before the bracket is compared.
        Assert.Equal("Value is empty or null!", Assert.Throws<ArgumentException>(() => Utils.ThrowIfEmptyOrNull("")).Message.Split(" (")[0]);
        Assert.Equal("1.5", Utils.InvariantCultureToString(1.5));
        // Blank text gives DateTime.MinValue instead of throwing, so callers must treat that value
        // as no date.
        Assert.Equal(DateTime.MinValue, Utils.Parse(""));
    }
}
