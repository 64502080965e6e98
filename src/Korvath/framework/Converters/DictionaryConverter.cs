using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace OlvoStudio.Converters;

/// <summary>
/// Reads a member delivered as JSON inside a text value; on any failure (no value, malformed JSON, a type
/// mismatch) the member keeps the value it had. Writes the value normally.
/// </summary>
public sealed class DictionaryConverter : JsonConverter
{
    public override bool CanConvert(Type objectType) => true;

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        // An object or array token has no text value; step over it so the rest of the document still reads.
        if (reader.TokenType is JsonToken.StartObject or JsonToken.StartArray)
        {
            reader.Skip();
            return existingValue;
        }
        try
        {
            string? text = reader.Value?.ToString();
            if (text is null)
                return existingValue;
            return JsonConvert.DeserializeObject(text, objectType) ?? existingValue;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidCastException or FormatException)
        {
            return existingValue;
        }
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is null)
            writer.WriteNull();
        else
            JToken.FromObject(value).WriteTo(writer);
    }
}
