using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace OlvoStudio.Converters;

/// <summary>
/// Reads a member that remote configuration delivers as JSON inside a text value ("[{...},{...}]" as a
/// string) by parsing that text as the member's type. Any other token is refused. Writes the value
/// normally, not as text.
/// </summary>
public sealed class StringListConverter : JsonConverter
{
    public override bool CanConvert(Type objectType) => true;

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.Value is not null && reader.TokenType == JsonToken.String)
            return JsonConvert.DeserializeObject((string)reader.Value, objectType);
        throw new JsonSerializationException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Not an string of array: {0} {1}", reader.TokenType, reader.Value));
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        // A token of its own, so this converter (which accepts every type) is not asked again.
        if (value is null)
            writer.WriteNull();
        else
            JToken.FromObject(value).WriteTo(writer);
    }
}
