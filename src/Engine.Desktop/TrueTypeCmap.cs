/*
 * Turns the cmap table of a font file into a sorted list of codepoint ranges and answers lookups
 * on it by binary search. Read finds the table, picks one Unicode subtable, lets ReadFormat12 or
 * ReadFormat4 fill the list, then sorts it. Bounds are not tested by hand: a slice past the end of
 * the data throws, and Read turns that into an empty list.
 */
using System.Buffers.Binary;

namespace Korvath.Engine.Desktop;

/// <summary>
/// Reads which codepoints a TrueType/OpenType font maps to a glyph (its 'cmap' table, formats 4 and 12). Raylib
/// draws a missing glyph as an empty box, so the font loader asks this table which face really has a character
/// before it assigns the character to the primary face or the fallback.
/// </summary>
public sealed class TrueTypeCmap
{
    /// <summary>
    /// Has needs these sorted by First, which Read sees to as its last step.
    /// </summary>
    private readonly List<(int First, int Last)> _ranges = [];

    private TrueTypeCmap()
    {
    }

    /// <summary>Codepoint ranges (inclusive) the font maps to a real glyph.</summary>
    public IReadOnlyList<(int First, int Last)> Ranges => _ranges;

    public bool Has(int codepoint)
    {
        // With ranges (32, 126) and (160, 255), codepoint 200 lies above range 0, so lo becomes 1
        // and range 1 matches. An empty list starts with hi at -1 and skips the loop.
        int lo = 0, hi = _ranges.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            var (first, last) = _ranges[mid];
            if (codepoint < first)
                hi = mid - 1;
            else if (codepoint > last)
                lo = mid + 1;
            else
                return true;
        }
        return false;
    }

    /// <summary>Parses the font file bytes; a file without a usable cmap gives an empty table (no glyphs) rather than an exception.</summary>
    public static TrueTypeCmap Read(ReadOnlySpan<byte> font)
    {
        var cmap = new TrueTypeCmap();
        try
        {
            int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
            int cmapOffset = -1;
            for (int i = 0; i < tables; i++)
            {
                // The table directory follows a 12-byte header in 16-byte records, with the tag at
                // 0 and the file offset at 8.
                var rec = font.Slice(12 + i * 16, 16);
                if (rec[0] == 'c' && rec[1] == 'm' && rec[2] == 'a' && rec[3] == 'p')
                {
                    cmapOffset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
                    break;
                }
            }
            if (cmapOffset < 0)
                return cmap;

            var table = font[cmapOffset..];
            int count = BinaryPrimitives.ReadUInt16BigEndian(table[2..]);
            int best = -1, bestFormat = 0;
            for (int i = 0; i < count; i++)
            {
                var rec = table.Slice(4 + i * 8, 8);
                int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
                int encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
                bool unicode = platform == 0 || platform == 3 && (encoding == 1 || encoding == 10);
                if (!unicode)
                    continue;
                // Subtable offsets count from the start of the cmap table, not of the file.
                int format = BinaryPrimitives.ReadUInt16BigEndian(table[offset..]);
                // Format 12 covers all planes; prefer it over the BMP-only format 4.
                if (format == 12 || format == 4 && bestFormat != 12)
                {
                    // Among records of the same format the last one wins.
                    best = offset;
                    bestFormat = format;
                }
            }
            if (best < 0)
                return cmap;
            var sub = table[best..];
            if (bestFormat == 12)
                ReadFormat12(sub, cmap._ranges);
            else
                ReadFormat4(sub, cmap._ranges);
        }
        catch (ArgumentOutOfRangeException)
        {
            // Ranges read before the failure go too, so a cut-off table gives no glyphs instead of
            // some.
            cmap._ranges.Clear();
        }
        cmap._ranges.Sort((a, b) => a.First.CompareTo(b.First));
        return cmap;
    }

    private static void ReadFormat12(ReadOnlySpan<byte> sub, List<(int, int)> ranges)
    {
        int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(sub[12..]);
        for (int i = 0; i < groups; i++)
        {
            var g = sub.Slice(16 + i * 12, 12);
            int start = (int)BinaryPrimitives.ReadUInt32BigEndian(g);
            int end = (int)BinaryPrimitives.ReadUInt32BigEndian(g[4..]);
            int glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(g[8..]);
            // The glyph belongs to the group's first codepoint and rises by one from there, so
            // glyph 0 costs just that codepoint: 32 to 34 from glyph 0 gives (33, 34), and a group
            // of one gives nothing.
            if (glyph != 0 || start != end)
                ranges.Add((glyph == 0 ? start + 1 : start, end));
        }
    }

    private static void ReadFormat4(ReadOnlySpan<byte> sub, List<(int, int)> ranges)
    {
        int segX2 = BinaryPrimitives.ReadUInt16BigEndian(sub[6..]);
        // Four parallel arrays follow the 14-byte header, with 2 bytes of padding after the first:
        // segX2 = 4 puts them at 14, 20, 24 and 28.
        int endOff = 14, startOff = endOff + segX2 + 2, deltaOff = startOff + segX2, rangeOff = deltaOff + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(sub[(endOff + s * 2)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(sub[(startOff + s * 2)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(sub[(deltaOff + s * 2)..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(sub[(rangeOff + s * 2)..]);
            // The table's closing segment starts at 0xFFFF and holds no character.
            if (start == 0xFFFF)
                continue;
            // A segment may hold codepoints without a glyph, so it is walked one by one and split
            // into runs.
            int runStart = -1;
            for (int c = start; c <= end; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // The sum wraps at 65536; codepoint 65 with delta -29 is glyph 36.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // rangeOffset counts bytes from its own entry: with rangeOff 28, s = 1 and
                    // rangeOffset 4, the segment's second codepoint is read at 28 + 2 + 4 + 2 =
                    // 36.
                    int at = rangeOff + s * 2 + rangeOffset + (c - start) * 2;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(sub[at..]);
                    // Zero means no glyph here; adding delta to it would make it look like a real
                    // one.
                    if (glyph != 0)
                        glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0 && runStart < 0)
                    runStart = c;
                else if (glyph == 0 && runStart >= 0)
                {
                    ranges.Add((runStart, c - 1));
                    runStart = -1;
                }
            }
            // A run still open at the segment's end has no missing glyph after it to close it.
            if (runStart >= 0)
                ranges.Add((runStart, end));
        }
    }
}
