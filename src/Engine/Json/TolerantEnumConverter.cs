/*
 * Converts enum values in Newtonsoft.Json input and output. ReadJson chooses by token type:
 * numbers turn straight into the enum, strings go through Parse, and other tokens give the
 * fallback. Parse tries a number first, then a table of spellings that BuildAliases makes by
 * reflection, then the framework's parser. The tables sit in a static cache keyed by enum type,
 * which all converter instances share.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Runtime.Serialization;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Korvath.Engine.Json;

/// <summary>
/// Reads an enum from whatever outside data sends: a number, a member name, its [EnumMember] value or
/// the snake_case form of the name, in any case. Unknown text reads as the enum's zero value (null for a
/// nullable enum). Writes the number.
/// </summary>
public sealed class TolerantEnumConverter : JsonConverter
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, object>> Aliases = new();
    private static readonly SnakeCaseNamingStrategy Snake = new();

    public override bool CanConvert(Type objectType) => (Nullable.GetUnderlyingType(objectType) ?? objectType).IsEnum;

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        Type? underlying = Nullable.GetUnderlyingType(objectType);
        Type enumType = underlying ?? objectType;
        object? fallback = underlying is null ? Enum.ToObject(enumType, 0) : null;

        switch (reader.TokenType)
        {
            case JsonToken.Integer:
                return Enum.ToObject(enumType, Convert.ToInt64(reader.Value, CultureInfo.InvariantCulture));
            case JsonToken.Float:
                double d = Convert.ToDouble(reader.Value, CultureInfo.InvariantCulture);
                // Only whole numbers convert: 2.0 gives 2, while 2.5, NaN and the infinities give
                // the fallback.
                return d == Math.Floor(d) && Math.Abs(d) <= long.MaxValue ? Enum.ToObject(enumType, (long)d) : fallback;
            case JsonToken.String:
                return Parse((string?)reader.Value, enumType) ?? fallback;
            case JsonToken.StartObject:
            case JsonToken.StartArray:
                // Moves the reader to the matching end token; otherwise the serializer would go on
                // reading from inside the rejected value.
                reader.Skip();
                return fallback;
            default:
                return fallback;
        }
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is null)
        {
            writer.WriteNull();
            return;
        }
        Type underlying = Enum.GetUnderlyingType(value.GetType());
        // A ulong value above long.MaxValue would overflow in Convert.ToInt64, so it needs its own
        // branch.
        if (underlying == typeof(ulong))
            writer.WriteValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
        else
            writer.WriteValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
    }

    private static object? Parse(string? text, Type enumType)
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        text = text.Trim();
        // The number is not checked against the declared members, so "7" gives the value 7 even if
        // no member has it.
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long number))
            return Enum.ToObject(enumType, number);
        Dictionary<string, object> aliases = Aliases.GetOrAdd(enumType, BuildAliases);
        if (aliases.TryGetValue(text, out object? value))
            return value;
        // Combined flags ("Red, Blue") and anything else the framework's own parser understands.
        return Enum.TryParse(enumType, text, ignoreCase: true, out object? parsed) ? parsed : null;
    }

    private static Dictionary<string, object> BuildAliases(Type enumType)
    {
        var aliases = new Dictionary<string, object>(StringComparer.OrdinalIgnoreCase);
        // Static fields are the members; the instance field that holds an enum's number is left
        // out.
        FieldInfo[] fields = enumType.GetFields(BindingFlags.Public | BindingFlags.Static);
        for (int i = 0; i < fields.Length; i++)
        {
            object value = fields[i].GetValue(null)!;
            // TryAdd keeps the first entry for a spelling. Clashes are normal: "Red" has the snake
            // form "red", which is the same key in this case-insensitive table, and Add would
            // throw on it.
            aliases.TryAdd(fields[i].Name, value);
            string? member = fields[i].GetCustomAttribute<EnumMemberAttribute>()?.Value;
            if (!string.IsNullOrEmpty(member))
                aliases.TryAdd(member, value);
            aliases.TryAdd(Snake.GetPropertyName(fields[i].Name, hasSpecifiedName: false), value);
        }
        return aliases;
    }
}
