/*
 * Checks which characters are loaded into the fonts and which font face supplies them.
 * FontCodepoints.Build joins a base set with the characters of the given texts, ReadShippedTexts
 * supplies such texts from a folder, and Split shares the set out among faces by the glyph tables
 * that TrueTypeCmap.Read takes from font files. The tests use the font files beside the test
 * program and a temporary folder.
 */
using Korvath.Engine.Desktop;

namespace Korvath.Engine.Desktop.Tests;

public class FontCodepointsTests
{
    private static string FontPath(string file) => Path.Combine(AppContext.BaseDirectory, "fonts", file);

    [Theory]
    [InlineData('A')]
    [InlineData('~')]
    [InlineData('é')]
    [InlineData('\u2014')] // em dash
    [InlineData('\u2019')] // right single quote
    [InlineData('\u20AC')] // euro
    [InlineData('\u0628')] // Arabic beh
    public void Base_set_holds_the_characters_every_text_may_use(char c)
    {
        // Built from no texts at all, so a hit must come from the base set.
        Assert.Contains((int)c, FontCodepoints.Build([]));
    }

    [Fact]
    public void Characters_of_the_texts_are_added_once_and_controls_left_out()
    {
        // The same word twice tests for duplicates. The emoji is two chars in a C# string but must
        // come out as the single codepoint 0x1F600.
        var set = FontCodepoints.Build(["Привет", "Привет\n\t", "\U0001F600"]);
        Assert.Contains((int)'П', set);
        Assert.Contains(0x1F600, set);
        Assert.DoesNotContain((int)'\n', set);
        Assert.DoesNotContain((int)'\t', set);
        Assert.Equal(set.Length, set.Distinct().Count());
        // The set must be in ascending order, with no value repeated.
        Assert.Equal(set.OrderBy(c => c), set);
    }

    [Fact]
    public void Shipped_texts_are_read_from_json_and_text_files_only()
    {
        // The random name keeps test runs from sharing a folder.
        var dir = Path.Combine(Path.GetTempPath(), "korvath-fonts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "sub"));
        try
        {
            // Placed one level down, so the test also shows that subfolders are searched.
            File.WriteAllText(Path.Combine(dir, "sub", "texts.json"), "{\"k\":\"Ж\"}");
            File.WriteAllText(Path.Combine(dir, "notes.txt"), "ß");
            File.WriteAllBytes(Path.Combine(dir, "image.png"), [0x89, 0x50]);
            var set = FontCodepoints.Build(FontCodepoints.ReadShippedTexts(dir));
            Assert.Contains((int)'Ж', set);
            Assert.Contains((int)'ß', set);
            // A folder that does not exist gives no texts instead of an exception.
            Assert.Empty(FontCodepoints.ReadShippedTexts(Path.Combine(dir, "missing")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Glyph_table_of_the_shipped_faces_tells_latin_from_arabic()
    {
        var latin = TrueTypeCmap.Read(File.ReadAllBytes(FontPath("NotoSans-Regular.ttf")));
        var arabic = TrueTypeCmap.Read(File.ReadAllBytes(FontPath("NotoSansArabic-Regular.ttf")));
        Assert.True(latin.Has('A') && latin.Has('\u2014') && latin.Has('\u2019') && latin.Has('é'));
        // The Arabic letter must be absent here, or the split between faces below would never
        // reach the second one.
        Assert.False(latin.Has('\u0628'));
        Assert.True(arabic.Has('\u0628'));
    }

    [Fact]
    public void Each_codepoint_goes_to_the_first_face_that_has_it()
    {
        var faces = new[]
        {
            TrueTypeCmap.Read(File.ReadAllBytes(FontPath("NotoSans-Regular.ttf"))),
            TrueTypeCmap.Read(File.ReadAllBytes(FontPath("NotoSansArabic-Regular.ttf"))),
        };
        // The result has one group per face, in the order of the faces, so index 0 is the Latin
        // face and 1 the Arabic one. The order matters: a codepoint that both have goes to the
        // first.
        var split = FontCodepoints.Split(FontCodepoints.Build(["\U0001F600"]), faces);
        Assert.Contains((int)'A', split[0]);
        Assert.Contains(0x0628, split[1]);
        Assert.DoesNotContain(0x0628, split[0]);
        // No face has the emoji: it stays with the primary face, which draws its missing-glyph box.
        Assert.Contains(0x1F600, split[0]);
        // Equal totals show that splitting neither loses a codepoint nor puts one in both groups.
        Assert.Equal(FontCodepoints.Build(["\U0001F600"]).Length, split[0].Length + split[1].Length);
    }

    [Fact]
    public void A_broken_font_file_maps_nothing_instead_of_throwing()
    {
        // Eight bytes are too few for a font. Read must answer with a table without ranges, so
        // that Has is false and the caller needs no exception handling.
        var cmap = TrueTypeCmap.Read(new byte[] { 0, 1, 0, 0, 0, 9, 0, 0 });
        Assert.False(cmap.Has('A'));
        Assert.Empty(cmap.Ranges);
    }
}
