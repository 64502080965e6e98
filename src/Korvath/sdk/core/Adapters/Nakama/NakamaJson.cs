using BrevantSDK.Core.Utilities;
using Newtonsoft.Json;

namespace BrevantSDK.Core.Adapters.Nakama;

/// <summary>Parsing of the game server's metadata and content texts into maps, and its time texts into UTC.</summary>
internal static class NakamaJson
{
    /// <summary>The text as a map; throws on null or text that is not a JSON object.</summary>
    public static Dictionary<string, object?>? ParseMap(string? text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return JsonConvert.DeserializeObject<Dictionary<string, object?>>(text);
    }

    /// <summary>Parses with <see cref="Utils.Parse"/> (empty → minimum date) and converts to UTC; a time without zone is local.</summary>
    public static DateTime ToUtc(string? time)
    {
        if (string.IsNullOrEmpty(time))
            return DateTime.MinValue;
        return Utils.Parse(time).ToUniversalTime();
    }

    public static string? TextOf(Dictionary<string, object?>? map, string key) =>
        map is not null && map.TryGetValue(key, out object? value) ? value?.ToString() : null;
}
