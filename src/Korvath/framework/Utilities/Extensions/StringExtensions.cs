using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace OlvoStudio.Utilities.Extensions;

/// <summary>Text helpers: truncation, anchored substrings, compact amounts ("12.35K") and version comparison.</summary>
public static partial class StringExtensions
{
    private const string RandomAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    public static string Truncate(this string value, int maxLength)
    {
        if (string.IsNullOrEmpty(value) || value.Length <= maxLength)
            return value;
        return value[..maxLength];
    }

    /// <summary>
    /// Fills named placeholders ("{Name}" or "{Name:format}") from the object's public properties, then
    /// public fields. Unknown names stay as written, braces included.
    /// </summary>
    public static string ToString(this object anObject, string aFormat, IFormatProvider? formatProvider)
    {
        ArgumentNullException.ThrowIfNull(anObject);
        ArgumentNullException.ThrowIfNull(aFormat);
        var sb = new StringBuilder(aFormat.Length + 16);
        Type type = anObject.GetType();
        int last = 0;
        foreach (Match m in PlaceholderRegex().Matches(aFormat))
        {
            sb.Append(aFormat, last, m.Index - last);
            last = m.Index + m.Length;
            string inner = m.Groups[1].Value;
            int colon = inner.IndexOf(':');
            string member = colon < 0 ? inner : inner[..colon];
            string format = colon < 0 ? "" : inner[(colon + 1)..];
            if (!TryReadMember(type, anObject, member, out object? value))
            {
                sb.Append(m.Value);
                continue;
            }
            if (format.Length > 0 && value is IFormattable formattable)
                sb.Append(formattable.ToString(format, formatProvider));
            else
                sb.Append(value?.ToString());
        }
        sb.Append(aFormat, last, aFormat.Length - last);
        return sb.ToString();
    }

    private static bool TryReadMember(Type type, object target, string member, out object? value)
    {
        PropertyInfo? property = type.GetProperty(member, BindingFlags.Public | BindingFlags.Instance);
        if (property is not null && property.GetIndexParameters().Length == 0)
        {
            value = property.GetValue(target);
            return true;
        }
        FieldInfo? field = type.GetField(member, BindingFlags.Public | BindingFlags.Instance);
        if (field is not null)
        {
            value = field.GetValue(target);
            return true;
        }
        value = null;
        return false;
    }

    /// <summary>The text between the first <paramref name="from"/> and the next <paramref name="until"/> after it.</summary>
    /// <exception cref="ArgumentException">An anchor does not occur.</exception>
    public static string Substring(this string @this, string? from = null, string? until = null, StringComparison comparison = StringComparison.InvariantCulture)
    {
        int start = 0;
        if (!string.IsNullOrEmpty(from))
        {
            int at = @this.IndexOf(from, comparison);
            if (at < 0)
                throw new ArgumentException("from: Failed to find an instance of the first anchor");
            start = at + from.Length;
        }
        int end = @this.Length;
        if (!string.IsNullOrEmpty(until))
        {
            end = @this.IndexOf(until, start, comparison);
            if (end < 0)
                throw new ArgumentException("until: Failed to find an instance of the last anchor");
        }
        return @this[start..end];
    }

    /// <summary>Removes what stands between paired tags on one line, keeping the tags.</summary>
    public static string RemoveBetween(this string sourceString, string startTag, string endTag)
    {
        // Right to left with a lazy body: each end tag pairs with the nearest start tag before it; '.' does
        // not cross line breaks.
        var regex = new Regex(Regex.Escape(startTag) + ".*?" + Regex.Escape(endTag), RegexOptions.RightToLeft);
        return regex.Replace(sourceString, startTag + endTag);
    }

    /// <summary>A text of random capital letters and digits, drawn from the system's secure generator.</summary>
    public static string RandomString(int length) =>
        new(RandomNumberGenerator.GetItems<char>(RandomAlphabet, Math.Max(0, length)));

    /// <summary>Compact amount: plain below 10,000, then "K" with two or one decimals, then "M".</summary>
    public static string ToKiloFormat(this int num)
    {
        if (num < 10000)
            return num.ToString("#0", CultureInfo.CurrentCulture);
        return KiloRows(num, num);
    }

    /// <summary>As <see cref="ToKiloFormat(int)"/> but compacting from 1,000.</summary>
    public static string ToKiloFormatLight(this int num)
    {
        if (num < 1000)
            return num.ToString("#0", CultureInfo.CurrentCulture);
        return KiloRows(num, num);
    }

    /// <summary>Compact amount of a float: one decimal below 10,000, then as the integer form.</summary>
    public static string ToKiloFormat(this float num)
    {
        double wide = num;
        if (float.IsNaN(num) || num < 10000f)
            return FormatFixed(wide, 7, 1, keepTrailingZero: true, "");
        return KiloRows(wide, wide);
    }

    private static string KiloRows(double value, double test)
    {
        if (test < 100000)
            return FormatFixed(value / 1000, 15, 2, keepTrailingZero: false, "K");
        if (test < 1000000)
            return FormatFixed(value / 1000, 15, 1, keepTrailingZero: false, "K");
        if (test < 100000000)
            return FormatFixed(value / 1000000, 15, 2, keepTrailingZero: false, "M");
        return FormatFixed(value / 1000000, 15, 1, keepTrailingZero: false, "M");
    }

    /// <summary>
    /// Takes the value to <paramref name="significant"/> digits, rounds half away from zero at
    /// <paramref name="decimals"/> and prints it with the current culture's separator. Decimal arithmetic
    /// keeps 12.345 from becoming 12.34 through its binary neighbour.
    /// </summary>
    private static string FormatFixed(double value, int significant, int decimals, bool keepTrailingZero, string suffix)
    {
        CultureInfo culture = CultureInfo.CurrentCulture;
        string pattern = keepTrailingZero ? "#0." + new string('0', decimals) : "0." + new string('#', decimals);
        if (!double.IsFinite(value) || Math.Abs(value) >= 7.9e27)
            return value.ToString(pattern, culture) + suffix;
        decimal exact = decimal.Parse(value.ToString("G" + significant, CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture);
        decimal rounded = Math.Round(exact, decimals, MidpointRounding.AwayFromZero);
        return rounded.ToString(pattern, culture) + suffix;
    }

    /// <summary>The whole numbers of a dotted version text, skipping parts that are not numbers.</summary>
    public static List<int> ToVersionIntegerList(this string str)
    {
        var list = new List<int>(4);
        if (string.IsNullOrEmpty(str))
            return list;
        string[] parts = str.Split('.');
        for (int i = 0; i < parts.Length; i++)
        {
            if (int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                list.Add(n);
        }
        return list;
    }

    /// <summary>
    /// Whether version <paramref name="sem1"/> is newer than <paramref name="sem2"/>, comparing at most the
    /// first three numbers both have. A longer version with the same leading numbers is not newer.
    /// </summary>
    public static bool IsBiggerSemantic(this string sem1, string sem2)
    {
        List<int> a = sem1.ToVersionIntegerList();
        List<int> b = sem2.ToVersionIntegerList();
        for (int i = 0; i < 3 && i < a.Count && i < b.Count; i++)
        {
            if (a[i] != b[i])
                return a[i] > b[i];
        }
        return false;
    }

    [GeneratedRegex("{([^}]+)}")]
    private static partial Regex PlaceholderRegex();
}
