/*
 * Lets a bool member accept the several JSON forms a sender may use for it. ReadJson maps the
 * current token to true, false or null, leaving text to Parse, and only at the end turns null into
 * false for a plain bool.
 */
using System.Globalization;
using Newtonsoft.Json;

namespace Korvath.Engine.Json;

/// <summary>
/// Reads a bool sent as a bool, a number (non-zero is true) or a string ("true", "false", "1", "0",
/// "yes", "no", "on", "off", any case). Anything else reads as false (null for bool?). Writes a bool.
/// </summary>
public sealed class StringToBoolConverter : JsonConverter
{
    public override bool CanConvert(Type objectType) => objectType == typeof(bool) || objectType == typeof(bool?);

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        bool? value = reader.TokenType switch
        {
            JsonToken.Boolean => (bool)reader.Value!,
            JsonToken.Integer => Convert.ToInt64(reader.Value, CultureInfo.InvariantCulture) != 0,
            JsonToken.Float => Convert.ToDouble(reader.Value, CultureInfo.InvariantCulture) != 0,
            JsonToken.String => Parse((string?)reader.Value),
            _ => null,
        };
        // A converter must leave the reader on the last token of its value. Without the skip, the
        // contents of an object or array would be read as the parent's next members.
        if (reader.TokenType is JsonToken.StartObject or JsonToken.StartArray)
            reader.Skip();
        if (objectType == typeof(bool?))
            return value;
        return value ?? false;
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is bool b)
            writer.WriteValue(b);
        else
            writer.WriteNull();
    }

    /// <summary>
    /// Null means the text was not recognised. Only the listed words count, so the string "2" gives
    /// null although the number 2 reads as true.
    /// </summary>
    private static bool? Parse(string? text)
    {
        string t = (text ?? "").Trim();
        if (t.Equals("true", StringComparison.OrdinalIgnoreCase) || t == "1"
            || t.Equals("yes", StringComparison.OrdinalIgnoreCase) || t.Equals("on", StringComparison.OrdinalIgnoreCase))
            return true;
        if (t.Equals("false", StringComparison.OrdinalIgnoreCase) || t == "0"
            || t.Equals("no", StringComparison.OrdinalIgnoreCase) || t.Equals("off", StringComparison.OrdinalIgnoreCase))
            return false;
        return null;
    }
}
