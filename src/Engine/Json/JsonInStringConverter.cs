using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Korvath.Engine.Json;

/// <summary>
/// For a member whose JSON value is a string that itself holds JSON (<c>"payload":"{\"a\":1}"</c>), as
/// some services send: reads the inner document into the member's type and writes it back as a string.
/// A plain object or array in place of the string is read directly; an empty string reads as null.
/// Apply with <c>[JsonConverter(typeof(JsonInStringConverter))]</c>.
/// </summary>
public sealed class JsonInStringConverter : JsonConverter
{
    /// <summary>Only used through the attribute, on the member that needs it.</summary>
    public override bool CanConvert(Type objectType) => true;

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        switch (reader.TokenType)
        {
            case JsonToken.Null:
            case JsonToken.Undefined:
                return null;
            case JsonToken.String:
                string text = (string?)reader.Value ?? "";
                if (string.IsNullOrWhiteSpace(text))
                    return objectType.IsValueType && Nullable.GetUnderlyingType(objectType) is null ? Activator.CreateInstance(objectType) : null;
                using (var inner = new JsonTextReader(new StringReader(text)))
                {
                    inner.DateParseHandling = serializer.DateParseHandling;
                    inner.FloatParseHandling = serializer.FloatParseHandling;
                    inner.MaxDepth = serializer.MaxDepth ?? 64;
                    return serializer.Deserialize(inner, objectType);
                }
            default:
                return JToken.ReadFrom(reader).ToObject(objectType, serializer);
        }
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is null)
        {
            writer.WriteNull();
            return;
        }
        using var text = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
        using (var inner = new JsonTextWriter(text) { Formatting = Formatting.None })
            serializer.Serialize(inner, value);
        writer.WriteValue(text.ToString());
    }
}
