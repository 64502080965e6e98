using System.Globalization;
using Newtonsoft.Json;

namespace Korvath.Engine.Json;

/// <summary>
/// Reads an int sent as a number or as a string holding one ("42", " 42 ", "42.0"). Fractions are
/// truncated toward zero; text that is no number or is out of range reads as 0 (null for int?).
/// Writes a number.
/// </summary>
public sealed class StringToIntConverter : JsonConverter
{
    public override bool CanConvert(Type objectType) => objectType == typeof(int) || objectType == typeof(int?);

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        int? value = reader.TokenType switch
        {
            JsonToken.Integer => FromDouble(Convert.ToDouble(reader.Value, CultureInfo.InvariantCulture)),
            JsonToken.Float => FromDouble(Convert.ToDouble(reader.Value, CultureInfo.InvariantCulture)),
            JsonToken.String => Parse((string?)reader.Value),
            JsonToken.Boolean => (bool)reader.Value! ? 1 : 0,
            _ => null,
        };
        if (reader.TokenType is JsonToken.StartObject or JsonToken.StartArray)
            reader.Skip();
        if (objectType == typeof(int?))
            return value;
        return value ?? 0;
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is int i)
            writer.WriteValue(i);
        else
            writer.WriteNull();
    }

    private static int? Parse(string? text)
    {
        string t = (text ?? "").Trim();
        if (int.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i))
            return i;
        return double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) ? FromDouble(d) : null;
    }

    private static int? FromDouble(double d)
    {
        if (double.IsNaN(d))
            return null;
        d = Math.Truncate(d);
        return d is >= int.MinValue and <= int.MaxValue ? (int)d : null;
    }
}
