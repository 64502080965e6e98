using Newtonsoft.Json;
using Newtonsoft.Json.Converters;

namespace OlvoStudio.Converters;

/// <summary>Reads and writes enumerations by name (or serialised name); a name the enumeration lacks leaves the member's earlier value.</summary>
public sealed class EnumConverter : StringEnumConverter
{
    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        try
        {
            return base.ReadJson(reader, objectType, existingValue, serializer);
        }
        catch (JsonSerializationException)
        {
            return existingValue;
        }
    }
}
