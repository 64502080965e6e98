using Newtonsoft.Json;

namespace Korvath.Services.Common;

/// <summary>
/// The JSON form of the stand-ins' own files (receipts, profiles). It ignores the process-wide serializer
/// defaults that the game sets at start-up, so a file reads back the same whichever of them was active when
/// it was written.
/// </summary>
internal static class StandInJson
{
    private static readonly JsonSerializerSettings Settings = new()
    {
        DateFormatHandling = DateFormatHandling.IsoDateFormat,
        DateTimeZoneHandling = DateTimeZoneHandling.RoundtripKind,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        NullValueHandling = NullValueHandling.Include,
    };

    public static string Serialize(object value, bool indented = false)
    {
        var serializer = JsonSerializer.Create(Settings);
        serializer.Formatting = indented ? Formatting.Indented : Formatting.None;
        using var writer = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
        serializer.Serialize(writer, value);
        return writer.ToString();
    }

    public static T? Deserialize<T>(string json)
    {
        var serializer = JsonSerializer.Create(Settings);
        using var reader = new JsonTextReader(new StringReader(json));
        return serializer.Deserialize<T>(reader);
    }
}
