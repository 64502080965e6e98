using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using Korvath.Engine;

namespace OlvoStudio.Utilities.Extensions;

/// <summary>Enumeration helpers: numbers and names to values, value lists and member annotations.</summary>
public static class TypeExtensions
{
    [ProcessWide("a reflection cache: the attributes of a type never change in a process")]
    private static readonly ConcurrentDictionary<(Type Enum, Type Attribute, string Member), Attribute?> AttributeCache = new();

    public static T ToEnum<T>(this int enumInt)
        where T : struct, Enum => (T)Enum.ToObject(typeof(T), enumInt);

    /// <summary>The member named exactly <paramref name="enumString"/>, or the value its decimal digits spell.</summary>
    /// <exception cref="ArgumentException">The text is neither.</exception>
    public static T ToEnum<T>(this string enumString)
        where T : struct, Enum
    {
        if (Enum.TryParse(enumString, ignoreCase: false, out T value)
            && (Enum.IsDefined(value) || long.TryParse(enumString, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)))
            return value;
        throw new ArgumentException("'" + enumString + "' is not a value of " + typeof(T).Name + ".", nameof(enumString));
    }

    /// <summary>Every value in ascending order of its number.</summary>
    public static TEnum[] Values<TEnum>()
    {
        if (!typeof(TEnum).IsEnum)
            throw new ArgumentException(typeof(TEnum).Name + " is not an enumeration.", nameof(TEnum));
        // Enum.GetValues sorts by unsigned magnitude, which puts negative members last; sort by the signed number.
        Array raw = Enum.GetValues(typeof(TEnum));
        var values = new TEnum[raw.Length];
        var keys = new decimal[raw.Length];
        for (int i = 0; i < raw.Length; i++)
        {
            object boxed = raw.GetValue(i)!;
            values[i] = (TEnum)boxed;
            keys[i] = Convert.ToDecimal(boxed, CultureInfo.InvariantCulture);
        }
        Array.Sort(keys, values);
        return values;
    }

    /// <summary>The first <typeparamref name="T"/> annotation on the member <paramref name="enumVal"/> names, or null.</summary>
    public static T? GetAttributeOfType<T>(this Enum enumVal)
        where T : Attribute
    {
        Type type = enumVal.GetType();
        string member = enumVal.ToString();
        return (T?)AttributeCache.GetOrAdd((type, typeof(T), member), static key =>
        {
            FieldInfo? field = key.Enum.GetField(key.Member, BindingFlags.Public | BindingFlags.Static);
            return field?.GetCustomAttributes(key.Attribute, false).FirstOrDefault() as Attribute;
        });
    }
}
