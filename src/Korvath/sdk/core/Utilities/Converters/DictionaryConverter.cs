using Newtonsoft.Json;

namespace BrevantSDK.Core.Utilities.Converters;

/// <summary>
/// For remote-config members that arrive as JSON text inside a string ("nakama", "adjust_event_tokens"):
/// a string is parsed as JSON into the member's type with the process-wide settings, null or any other
/// token gives no value; written back as a nested object.
/// </summary>
public sealed class DictionaryConverter : JsonConverter
{
    public override bool CanConvert(Type objectType) => true;

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        ArgumentNullException.ThrowIfNull(reader);
        switch (reader.TokenType)
        {
            case JsonToken.Null:
                return null;
            case JsonToken.String:
                return JsonConvert.DeserializeObject((string?)reader.Value ?? "", objectType);
            default:
                reader.Skip();
                return null;
        }
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(serializer);
        serializer.Serialize(writer, value);
    }
}
