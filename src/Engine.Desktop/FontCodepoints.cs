using System.Text;

namespace Korvath.Engine.Desktop;

/// <summary>
/// The characters the desktop fonts are baked with. Raylib rasterises only the codepoints it is given, so the set
/// is the fixed ranges every text may use (ASCII, Latin-1, General Punctuation with the em dash and U+2019, the
/// currency symbols, Arabic and its presentation forms) plus every character found in the game's shipped texts.
/// <see cref="Split"/> then gives each codepoint to the first face that has a glyph for it (primary, else fallback).
/// </summary>
public static class FontCodepoints
{
    /// <summary>Fixed inclusive ranges loaded whatever the texts hold.</summary>
    [ProcessWide("constant table: written only by its initialiser")]
    public static readonly (int First, int Last)[] BaseRanges =
    [
        (0x0020, 0x007E), // ASCII
        (0x00A0, 0x00FF), // Latin-1 supplement
        (0x2000, 0x206F), // General Punctuation
        (0x20A0, 0x20C0), // Currency symbols
        (0x0600, 0x06FF), // Arabic
        (0xFE70, 0xFEFF), // Arabic presentation forms B (shaped letters)
    ];

    /// <summary>The sorted, distinct codepoint set: base ranges plus the printable characters of <paramref name="texts"/>.</summary>
    public static int[] Build(IEnumerable<string> texts)
    {
        var set = new SortedSet<int>();
        foreach (var (first, last) in BaseRanges)
            for (int c = first; c <= last; c++)
                set.Add(c);
        foreach (var text in texts)
            foreach (var rune in text.EnumerateRunes())
                if (rune.Value >= 0x20 && !Rune.IsControl(rune))
                    set.Add(rune.Value);
        var result = new int[set.Count];
        set.CopyTo(result);
        return result;
    }

    /// <summary>
    /// Every text file the game ships under <paramref name="assetsDirectory"/> (JSON tables and plain texts); an
    /// unreadable file is skipped with a warning, a missing folder gives nothing.
    /// </summary>
    public static IEnumerable<string> ReadShippedTexts(string assetsDirectory)
    {
        if (!Directory.Exists(assetsDirectory))
            yield break;
        foreach (var file in Directory.EnumerateFiles(assetsDirectory, "*", SearchOption.AllDirectories))
        {
            string ext = Path.GetExtension(file);
            if (!ext.Equals(".json", StringComparison.OrdinalIgnoreCase) && !ext.Equals(".txt", StringComparison.OrdinalIgnoreCase)
                && !ext.Equals(".csv", StringComparison.OrdinalIgnoreCase))
                continue;
            string? text = null;
            try
            {
                text = File.ReadAllText(file, Encoding.UTF8);
            }
            catch (IOException e)
            {
                Log.Warning($"Fonts: could not read {file} for its characters ({e.Message}).");
            }
            catch (UnauthorizedAccessException e)
            {
                Log.Warning($"Fonts: could not read {file} for its characters ({e.Message}).");
            }
            if (text is not null)
                yield return text;
        }
    }

    /// <summary>
    /// Splits <paramref name="codepoints"/> between the faces: each goes to the first of <paramref name="faces"/>
    /// that maps it; characters no face has go to the primary (index 0), which draws its missing-glyph box.
    /// </summary>
    public static int[][] Split(int[] codepoints, IReadOnlyList<TrueTypeCmap> faces)
    {
        var lists = new List<int>[faces.Count];
        for (int f = 0; f < faces.Count; f++)
            lists[f] = [];
        foreach (int c in codepoints)
        {
            int chosen = 0;
            for (int f = 0; f < faces.Count; f++)
                if (faces[f].Has(c))
                {
                    chosen = f;
                    break;
                }
            lists[chosen].Add(c);
        }
        var result = new int[faces.Count][];
        for (int f = 0; f < faces.Count; f++)
            result[f] = lists[f].ToArray();
        return result;
    }
}
