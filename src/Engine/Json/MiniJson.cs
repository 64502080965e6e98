using System.Collections;
using System.Globalization;
using System.Text;

namespace Korvath.Engine.Json;

/// <summary>
/// Untyped JSON for small payloads exchanged with outside services (consent flags, remote values):
/// maps are <see cref="OrderedDictionary{TKey,TValue}"/> of string to object (insertion order kept),
/// arrays <see cref="List{T}"/> of object, integers <see cref="long"/>, other numbers <see cref="double"/>,
/// plus bool, string and null. Output is exactly compact, e.g. <c>{"isConsentFlowActive":true,"isCmpDebug":false}</c>.
/// </summary>
public static class MiniJson
{
    /// <summary>Parses <paramref name="json"/>; null for null, empty or malformed text (never throws).</summary>
    public static object? Deserialize(string? json)
    {
        if (string.IsNullOrEmpty(json))
            return null;
        return JsonParser.TryParse(json, rawNumbers: false, out object? value) ? value : null;
    }

    /// <summary>
    /// Writes <paramref name="value"/> as compact JSON. Dictionaries become objects (keys by their
    /// invariant text), other enumerables arrays, numbers invariant ("R" for floats; NaN and infinities
    /// as null), enums their number, chars one-character strings, anything else its ToString() as a string.
    /// Strings escape \" \\ \b \f \n \r \t, and every other character outside 0x20-0x7E as \uXXXX.
    /// </summary>
    public static string Serialize(object? value)
    {
        var sb = new StringBuilder(64);
        Write(sb, value, 0);
        return sb.ToString();
    }

    private static void Write(StringBuilder sb, object? value, int depth)
    {
        if (depth > 256)
            throw new InvalidOperationException("MiniJson: the value is nested too deeply (or refers to itself).");
        switch (value)
        {
            case null:
                sb.Append("null");
                return;
            case string s:
                WriteString(sb, s);
                return;
            case bool b:
                sb.Append(b ? "true" : "false");
                return;
            case char c:
                WriteString(sb, c.ToString());
                return;
            case float f:
                if (float.IsFinite(f))
                    sb.Append(f.ToString("R", CultureInfo.InvariantCulture));
                else
                    sb.Append("null");
                return;
            case double d:
                if (double.IsFinite(d))
                    sb.Append(d.ToString("R", CultureInfo.InvariantCulture));
                else
                    sb.Append("null");
                return;
            case Enum e:
                sb.Append(Convert.ToDecimal(e, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture));
                return;
            case sbyte or byte or short or ushort or int or uint or long or ulong or decimal:
                sb.Append(((IFormattable)value).ToString(null, CultureInfo.InvariantCulture));
                return;
            case IDictionary map:
                WriteMap(sb, map, depth);
                return;
            case IEnumerable list:
                sb.Append('[');
                bool first = true;
                foreach (object? item in list)
                {
                    if (!first)
                        sb.Append(',');
                    first = false;
                    Write(sb, item, depth + 1);
                }
                sb.Append(']');
                return;
            default:
                WriteString(sb, value is IFormattable formattable ? formattable.ToString(null, CultureInfo.InvariantCulture) : value.ToString() ?? "");
                return;
        }
    }

    private static void WriteMap(StringBuilder sb, IDictionary map, int depth)
    {
        sb.Append('{');
        bool first = true;
        IDictionaryEnumerator it = map.GetEnumerator();
        while (it.MoveNext())
        {
            if (!first)
                sb.Append(',');
            first = false;
            object key = it.Key;
            WriteString(sb, key is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : key.ToString() ?? "");
            sb.Append(':');
            Write(sb, it.Value, depth + 1);
        }
        sb.Append('}');
    }

    private static void WriteString(StringBuilder sb, string s) => JsonText.WriteString(sb, s, asciiOnly: true);
}
