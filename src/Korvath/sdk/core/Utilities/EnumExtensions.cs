using BrevantSDK.Core.Utilities.Extensions;

namespace BrevantSDK.Core.Utilities;

/// <summary>Enumeration helpers: tolerant parsing and the wire-name forms of member names.</summary>
public static class EnumExtensions
{
    /// <summary>The member named (or numbered) by <paramref name="value"/>; the member with value 0 when nothing matches.</summary>
    public static T ToEnum<T>(this string? value, bool ignoreCase)
        where T : struct, Enum
    {
        if (!string.IsNullOrEmpty(value) && Enum.TryParse(value, ignoreCase, out T result))
        {
            // Enum.TryParse accepts any number; only defined numbers count as a match.
            if (Enum.IsDefined(result))
                return result;
        }
        return default;
    }

    public static string ToSnakeCaseString<T>(this T value)
        where T : struct, Enum => value.ToString().ToSnakeCase();

    public static string ToPascalCaseString<T>(this T value)
        where T : struct, Enum => value.ToString().ToPascalCase();

    public static string ToUpperString<T>(this T value)
        where T : struct, Enum => value.ToString().ToUpperInvariant();

    /// <summary>All members of T ordered by their value read as an unsigned number (negative values come last).</summary>
    /// <exception cref="ArgumentException">T is not an enumeration.</exception>
    public static T[] Values<T>()
    {
        if (!typeof(T).IsEnum)
            throw new ArgumentException(typeof(T).Name + " is not an enumeration.", nameof(T));
        Array raw = Enum.GetValuesAsUnderlyingType(typeof(T));
        var pairs = new List<(ulong Key, T Value)>(raw.Length);
        foreach (object? v in raw)
        {
            ulong key = v is ulong u ? u : unchecked((ulong)Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture));
            pairs.Add((key, (T)Enum.ToObject(typeof(T), v!)));
        }
        pairs.Sort((a, b) => a.Key.CompareTo(b.Key));
        var result = new T[pairs.Count];
        for (int i = 0; i < result.Length; i++)
            result[i] = pairs[i].Value;
        return result;
    }
}
