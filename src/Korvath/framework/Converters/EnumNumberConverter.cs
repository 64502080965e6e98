using System.Globalization;
using System.Reflection;
using System.Runtime.Serialization;
using Korvath.Engine;
using Newtonsoft.Json;

namespace OlvoStudio.Converters;

/// <summary>
/// Keeps an enumeration member in a stored record as its number, the form the record had before the
/// member was typed, so files written earlier and files written now read alike. Reading takes a number
/// (any number, as before), or a member's name or serialised name; anything else gives the fallback named
/// in the attribute and a warning, so one unreadable member never costs the rest of the record.
/// </summary>
public sealed class EnumNumberConverter : JsonConverter
{
    private readonly object _fallback;

    /// <param name="fallback">The value an unreadable member reads as, a value of the member's enumeration.</param>
    public EnumNumberConverter(object fallback) => _fallback = fallback ?? throw new ArgumentNullException(nameof(fallback));

    public override bool CanConvert(Type objectType) => objectType.IsEnum;

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is null)
        {
            writer.WriteNull();
            return;
        }
        writer.WriteValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        switch (reader.TokenType)
        {
            case JsonToken.Integer or JsonToken.Float when TryDecimal(reader.Value, out decimal value) && TryNumber(value, objectType, out object? number):
                return number;
            case JsonToken.String when reader.Value is string text && TryText(text, objectType, out object? named):
                return named;
        }
        string found = reader.TokenType is JsonToken.StartObject or JsonToken.StartArray ? reader.TokenType.ToString() : "'" + reader.Value + "'";
        string path = reader.Path;
        reader.Skip();
        Log.Warning("EnumNumberConverter: " + found + " at '" + path + "' is no " + objectType.Name + "; reading " + _fallback + ".");
        return Enum.ToObject(objectType, _fallback);
    }

    // Numbers the reader hands over: integers (long or big) and floats (double or decimal).
    private static bool TryDecimal(object? value, out decimal result)
    {
        result = 0m;
        switch (value)
        {
            case long l:
                result = l;
                return true;
            case double d when double.IsFinite(d) && Math.Abs(d) < 9e18:
                result = (decimal)d;
                return true;
            case decimal m:
                result = m;
                return true;
            default:
                return false;
        }
    }

    private static bool TryNumber(decimal value, Type enumType, out object? result)
    {
        result = null;
        Type underlying = Enum.GetUnderlyingType(enumType);
        if (value != decimal.Truncate(value))
            return false;
        try
        {
            result = Enum.ToObject(enumType, Convert.ChangeType(value, underlying, CultureInfo.InvariantCulture));
            return true;
        }
        catch (OverflowException)
        {
            return false;
        }
    }

    private static bool TryText(string text, Type enumType, out object? result)
    {
        text = text.Trim();
        if (decimal.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out decimal number))
            return TryNumber(number, enumType, out result);
        foreach (FieldInfo field in enumType.GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            string? serialised = field.GetCustomAttribute<EnumMemberAttribute>()?.Value;
            if (string.Equals(field.Name, text, StringComparison.OrdinalIgnoreCase)
                || (serialised is not null && string.Equals(serialised, text, StringComparison.OrdinalIgnoreCase)))
            {
                result = field.GetValue(null);
                return true;
            }
        }
        result = null;
        return false;
    }
}
