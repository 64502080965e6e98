using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace BrevantNakama;

/// <summary>
/// Writes the JSON texts the adapter sends: remote-procedure payloads and record metadata, members in the
/// given order, nulls written as null. Uses its own serializer settings, so the process-wide defaults
/// (snake-case names, nulls left out) never change what reaches the server.
/// </summary>
internal static class NakamaPayload
{
    private static readonly JsonSerializer Serializer = JsonSerializer.Create(new JsonSerializerSettings
    {
        NullValueHandling = NullValueHandling.Include,
        DateFormatHandling = DateFormatHandling.IsoDateFormat,
        Culture = CultureInfo.InvariantCulture,
        ContractResolver = new DefaultContractResolver(),
        Formatting = Formatting.None,
    });

    /// <summary>An object of the members in order; values may be texts, numbers, booleans, lists, maps or null.</summary>
    public static string Write(IEnumerable<KeyValuePair<string, object?>> members)
    {
        ArgumentNullException.ThrowIfNull(members);
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.None, Culture = CultureInfo.InvariantCulture })
        {
            writer.WriteStartObject();
            foreach (KeyValuePair<string, object?> member in members)
            {
                writer.WritePropertyName(member.Key);
                Serializer.Serialize(writer, member.Value);
            }
            writer.WriteEndObject();
        }
        return text.ToString();
    }
}
