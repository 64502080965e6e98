/*
 * Turns HTML-style colour text into a Color and back. Parsing sends text without a leading '#' to
 * a fixed name table and decodes the rest as hex digits, building a Color32 that converts
 * implicitly to Color. Formatting goes the other way through Color32, so its output has byte
 * precision.
 */
using System.Globalization;

namespace Korvath.Engine;

/// <summary>Conversion between colours and HTML-style strings ("#RRGGBB", "#RRGGBBAA", "#RGB", "#RGBA" and names).</summary>
public static class ColorUtility
{
    /// <summary>
    /// Keys ignore case, and some colours have two names, such as "cyan" and "aqua". Every entry is
    /// opaque except "clear".
    /// </summary>
    private static readonly Dictionary<string, Color32> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new Color32(255, 0, 0, 255),
        ["cyan"] = new Color32(0, 255, 255, 255),
        ["aqua"] = new Color32(0, 255, 255, 255),
        ["blue"] = new Color32(0, 0, 255, 255),
        ["darkblue"] = new Color32(0, 0, 160, 255),
        ["lightblue"] = new Color32(173, 216, 230, 255),
        ["purple"] = new Color32(128, 0, 128, 255),
        ["yellow"] = new Color32(255, 255, 0, 255),
        ["lime"] = new Color32(0, 255, 0, 255),
        ["fuchsia"] = new Color32(255, 0, 255, 255),
        ["magenta"] = new Color32(255, 0, 255, 255),
        ["white"] = new Color32(255, 255, 255, 255),
        ["silver"] = new Color32(192, 192, 192, 255),
        ["grey"] = new Color32(128, 128, 128, 255),
        ["gray"] = new Color32(128, 128, 128, 255),
        ["black"] = new Color32(0, 0, 0, 255),
        ["orange"] = new Color32(255, 165, 0, 255),
        ["brown"] = new Color32(165, 42, 42, 255),
        ["maroon"] = new Color32(128, 0, 0, 255),
        ["green"] = new Color32(0, 128, 0, 255),
        ["olive"] = new Color32(128, 128, 0, 255),
        ["navy"] = new Color32(0, 0, 128, 255),
        ["teal"] = new Color32(0, 128, 128, 255),
        ["clear"] = new Color32(0, 0, 0, 0),
    };

    /// <summary>
    /// Parses "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" (hex, any case) or a colour name. Alpha defaults to
    /// opaque. On failure returns false and sets <paramref name="color"/> to opaque black, so a caller that
    /// ignores the result still draws something visible.
    /// </summary>
    public static bool TryParseHtmlString(string? htmlString, out Color color)
    {
        // Set before the first return so that each failure path leaves opaque black.
        color = Color.black;
        if (string.IsNullOrWhiteSpace(htmlString))
            return false;
        string text = htmlString.Trim();
        if (text[0] != '#')
        {
            if (!Names.TryGetValue(text, out Color32 named))
                return false;
            color = named;
            return true;
        }
        ReadOnlySpan<char> hex = text.AsSpan(1);
        // Every digit is checked before decoding, because HexValue does not validate and would
        // turn other characters into meaningless numbers.
        for (int i = 0; i < hex.Length; i++)
        {
            if (!char.IsAsciiHexDigit(hex[i]))
                return false;
        }
        byte r, g, b, a = 255;
        // The digit count alone selects the form. Other lengths fail, including a lone "#" with no
        // digits.
        switch (hex.Length)
        {
            case 3:
            case 4:
                r = Short(hex[0]);
                g = Short(hex[1]);
                b = Short(hex[2]);
                if (hex.Length == 4)
                    a = Short(hex[3]);
                break;
            case 6:
            case 8:
                r = Byte(hex.Slice(0, 2));
                g = Byte(hex.Slice(2, 2));
                b = Byte(hex.Slice(4, 2));
                if (hex.Length == 8)
                    a = Byte(hex.Slice(6, 2));
                break;
            default:
                return false;
        }
        color = new Color32(r, g, b, a);
        return true;
    }

    /// <summary>"RRGGBB" in upper-case hex, without '#'.</summary>
    public static string ToHtmlStringRGB(Color color)
    {
        // The conversion clamps and rounds, so HDR values above 1 are lost: (1, 0.5, 0) gives
        // "FF8000". Put '#' in front before parsing the text again, or it is looked up as a name.
        Color32 c = color;
        return string.Create(CultureInfo.InvariantCulture, $"{c.r:X2}{c.g:X2}{c.b:X2}");
    }

    /// <summary>"RRGGBBAA" in upper-case hex, without '#'.</summary>
    public static string ToHtmlStringRGBA(Color color)
    {
        Color32 c = color;
        return string.Create(CultureInfo.InvariantCulture, $"{c.r:X2}{c.g:X2}{c.b:X2}{c.a:X2}");
    }

    // "#F80" means "#FF8800": each digit is repeated.
    private static byte Short(char digit)
    {
        int v = HexValue(digit);
        // Multiplying by 17 repeats the digit, since 17 is 0x11: 8 gives 136, which is 0x88.
        return (byte)(v * 17);
    }

    /// <summary>
    /// The first digit is the high one: "A5" gives 10 * 16 + 5 = 165.
    /// </summary>
    private static byte Byte(ReadOnlySpan<char> pair) => (byte)(HexValue(pair[0]) * 16 + HexValue(pair[1]));

    /// <summary>
    /// Digits sort before letters in ASCII, so one comparison separates them. Setting bit 0x20
    /// turns upper case into lower case, so 'F' and 'f' both give 15. The caller must pass a hex
    /// digit.
    /// </summary>
    private static int HexValue(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;
}
