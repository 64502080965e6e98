using Newtonsoft.Json;

namespace _Game.Scripts.Scripts_Korvath.Managers;

/// <summary>
/// Reads a member whose remote value is a JSON document carried as text: the text is parsed as the
/// member's type with the process-wide JSON settings. Anything but a text (a bare object, a number)
/// is refused, which fails the whole record so it falls back to its defaults. Writing puts the value
/// out as ordinary JSON, so a record written back holds its nested records as objects.
/// </summary>
public sealed class BasicConverter : JsonConverter
{
    public override bool CanConvert(Type objectType) => true;

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null)
            return existingValue;
        if (reader.TokenType != JsonToken.String)
            throw new JsonSerializationException("Expected the JSON text of " + objectType.Name + " at '" + reader.Path + "', found " + reader.TokenType + ".");
        string text = (string)reader.Value!;
        try
        {
            return JsonConvert.DeserializeObject(text, objectType);
        }
        catch (JsonException e)
        {
            // Name the key: the inner message only knows the position inside the nested text.
            throw new JsonSerializationException("The JSON text at '" + reader.Path + "' is not a valid " + objectType.Name + ": " + e.Message, e);
        }
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => serializer.Serialize(writer, value);
}
