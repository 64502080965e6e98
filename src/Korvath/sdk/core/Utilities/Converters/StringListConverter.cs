using System.Globalization;
using Newtonsoft.Json;

namespace BrevantSDK.Core.Utilities.Converters;

/// <summary>
/// Reads a value that arrives as JSON text inside a string (remote values often do) into the field's type;
/// writes the value as ordinary JSON. Any token other than a string with a value is an error.
/// </summary>
public class StringListConverter : JsonConverter
{
    public override bool CanConvert(Type objectType) => true;

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.String && reader.Value is string text)
            return JsonConvert.DeserializeObject(text, objectType);
        throw new JsonSerializationException(string.Format(CultureInfo.InvariantCulture, "Not an string of array: {0} {1}", reader.TokenType, reader.Value));
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => serializer.Serialize(writer, value);
}
