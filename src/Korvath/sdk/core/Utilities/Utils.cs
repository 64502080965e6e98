using System.Collections;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Korvath.Engine;
using Korvath.Engine.Json;
using Newtonsoft.Json;

namespace BrevantSDK.Core.Utilities;

/// <summary>
/// Stateless helpers shared by the SDK core and its adapters: clocks and time texts, the request signature,
/// identifiers, device facts, tolerant readers for loosely typed maps and JSON round trips.
/// </summary>
public static class Utils
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    // The engine's system language (by its member name) to the two-letter code the backend expects. The codes
    // "by", "iw", "in" and "sh" are the backend's own and intentionally not the ISO ones.
    [ProcessWide("a constant table of language codes")]
    private static readonly Dictionary<SystemLanguage, string> LanguageCodes = new()
    {
        [SystemLanguage.Afrikaans] = "af", [SystemLanguage.Arabic] = "ar", [SystemLanguage.Basque] = "eu", [SystemLanguage.Belarusian] = "by",
        [SystemLanguage.Bulgarian] = "bg", [SystemLanguage.Catalan] = "ca", [SystemLanguage.Chinese] = "zh", [SystemLanguage.Czech] = "cs",
        [SystemLanguage.Danish] = "da", [SystemLanguage.Dutch] = "nl", [SystemLanguage.English] = "en", [SystemLanguage.Estonian] = "et",
        [SystemLanguage.Faroese] = "fo", [SystemLanguage.Finnish] = "fi", [SystemLanguage.French] = "fr", [SystemLanguage.German] = "de",
        [SystemLanguage.Greek] = "el", [SystemLanguage.Hebrew] = "iw", [SystemLanguage.Hungarian] = "hu", [SystemLanguage.Icelandic] = "is",
        [SystemLanguage.Indonesian] = "in", [SystemLanguage.Italian] = "it", [SystemLanguage.Japanese] = "ja", [SystemLanguage.Korean] = "ko",
        [SystemLanguage.Latvian] = "lv", [SystemLanguage.Lithuanian] = "lt", [SystemLanguage.Norwegian] = "no", [SystemLanguage.Polish] = "pl",
        [SystemLanguage.Portuguese] = "pt", [SystemLanguage.Romanian] = "ro", [SystemLanguage.Russian] = "ru", [SystemLanguage.SerboCroatian] = "sh",
        [SystemLanguage.Slovak] = "sk", [SystemLanguage.Slovenian] = "sl", [SystemLanguage.Spanish] = "es", [SystemLanguage.Swedish] = "sv",
        [SystemLanguage.Thai] = "th", [SystemLanguage.Turkish] = "tr", [SystemLanguage.Ukrainian] = "uk", [SystemLanguage.Vietnamese] = "vi",
    };

    // ---- time ----

    public static long TimestampSeconds => Clock.UtcNow.ToUnixTimeMilliseconds() / 1000;

    /// <summary>The SDK's clock for session ids, request times, level times and file stamps.</summary>
    public static long TimestampMilliseconds => Clock.UtcNow.ToUnixTimeMilliseconds();

    public static long TimestampMicroseconds => Clock.UtcNow.ToUnixTimeMicroseconds();

    public static float RealTimeSinceStartup => Time.realtimeSinceStartup;

    /// <summary>The current local time in the 64-bit binary date form (kind bits 10, UTC ticks), as decimal text.</summary>
    public static string NowToBinaryString => Clock.Now.ToBinary().ToString(CultureInfo.InvariantCulture);

    /// <summary>Whole seconds, the fraction dropped toward zero (−1500 ms → −1).</summary>
    public static long ToSeconds(long milliseconds) => milliseconds / 1000;

    /// <summary>"{n} seconds/minutes/hours/days/months/years ago" from a UTC time to now.</summary>
    public static string ToTimeAgo(DateTime dateTime)
    {
        TimeSpan span = Clock.UtcNow - dateTime;
        if (span.TotalSeconds < 60)
            return Format("{0} seconds ago", span.Seconds);
        if (span.TotalMinutes < 60)
            return Format("{0} minutes ago", span.Minutes);
        if (span.TotalHours < 24)
            return Format("{0} hours ago", span.Hours);
        if (span.TotalDays < 30)
            return Format("{0} days ago", span.Days);
        if (span.TotalDays < 365)
            return Format("{0} months ago", (int)(span.TotalDays / 30));
        return Format("{0} years ago", (int)(span.TotalDays / 365));
    }

    /// <summary>The minimum date for an empty or missing text, else the text parsed in the device's culture.</summary>
    /// <exception cref="FormatException">The text is not a date.</exception>
    public static DateTime Parse(string? dateString) =>
        string.IsNullOrEmpty(dateString) ? DateTime.MinValue : DateTime.Parse(dateString, CultureInfo.CurrentCulture);

    public static string GetTimezone() => TimeZoneInfo.Local.DisplayName;

    // ---- device, identifiers, text ----

    public static string DeviceCpuArch
    {
        get
        {
            Architecture arch = RuntimeInformation.ProcessArchitecture;
            bool is64 = Environment.Is64BitProcess;
            return arch switch
            {
                Architecture.Arm or Architecture.Arm64 or Architecture.Armv6 => is64 ? "ARM64" : "ARM",
                Architecture.X86 or Architecture.X64 => is64 ? "x86_64" : "x86",
                _ => "unsupported_identifier",
            };
        }
    }

    /// <summary>The two-letter code of the device's system language; "en" for any language without one.</summary>
    public static string GetLanguageCode() => LanguageCodeFor(Application.systemLanguage);

    /// <summary>The code of an engine system language (English → "en"); "en" for any language without one.</summary>
    internal static string LanguageCodeFor(SystemLanguage systemLanguage) =>
        LanguageCodes.TryGetValue(systemLanguage, out string? code) ? code : "en";

    /// <summary>HMAC-SHA256 of the UTF-8 data keyed with the UTF-8 secret, as 64 lower-case hex digits.</summary>
    /// <exception cref="ArgumentNullException">Either text is missing.</exception>
    public static string GenerateHash(string data, string secretKey)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(secretKey);
        byte[] mac = HMACSHA256.HashData(Utf8NoBom.GetBytes(secretKey), Utf8NoBom.GetBytes(data));
        return Convert.ToHexStringLower(mac);
    }

    /// <summary>A random UUID, 36 characters with hyphens; lower-case hex, upper-case when asked.</summary>
    public static string GenerateUuid(bool upper)
    {
        string id = Guid.NewGuid().ToString("D");
        return upper ? id.ToUpperInvariant() : id;
    }

    /// <summary>Form-escaped (UTF-8, blank as "+"), then every "+" written as "%20" (mail links).</summary>
    public static string ReplaceEscapeCharsForUrl(string url) =>
        System.Web.HttpUtility.UrlEncode(url ?? "", Encoding.UTF8).Replace("+", "%20", StringComparison.Ordinal);

    /// <exception cref="ArgumentException">"Value is empty or null!" for an empty or missing text.</exception>
    public static void ThrowIfEmptyOrNull(string? value)
    {
        if (string.IsNullOrEmpty(value))
            throw new ArgumentException("Value is empty or null!", nameof(value));
    }

    public static string InvariantCultureToString(object? obj) => string.Format(CultureInfo.InvariantCulture, "{0}", obj);

    // ---- tolerant map readers: the default whenever the map, the key or a convertible value is missing ----

    public static string? GetStringFromDictionary(IDictionary<string, object?>? dictionary, string key, string? defaultValue) =>
        TryGet(dictionary, key, out object? value) ? value!.ToString() : defaultValue;

    public static IDictionary<string, object?>? GetDictionaryFromDictionary(IDictionary<string, object?>? dictionary, string key, IDictionary<string, object?>? defaultValue) =>
        TryGet(dictionary, key, out object? value) && value is IDictionary<string, object?> map ? map : defaultValue;

    public static IList<object?>? GetListFromDictionary(IDictionary<string, object?>? dictionary, string key, IList<object?>? defaultValue) =>
        TryGet(dictionary, key, out object? value) && value is IList<object?> list ? list : defaultValue;

    /// <summary>"true" or "false" in any case, blanks around allowed; "1" or "yes" give the default.</summary>
    public static bool GetBoolFromDictionary(IDictionary<string, object?>? dictionary, string key, bool defaultValue) =>
        TryGet(dictionary, key, out object? value) && bool.TryParse(value!.ToString()?.Trim(), out bool b) ? b : defaultValue;

    public static int GetIntFromDictionary(IDictionary<string, object?>? dictionary, string key, int defaultValue) =>
        TryGet(dictionary, key, out object? value) && int.TryParse(InvariantCultureToString(value), NumberStyles.Any, CultureInfo.InvariantCulture, out int n) ? n : defaultValue;

    public static long GetLongFromDictionary(IDictionary<string, object?>? dictionary, string key, long defaultValue) =>
        TryGet(dictionary, key, out object? value) && long.TryParse(InvariantCultureToString(value), NumberStyles.Any, CultureInfo.InvariantCulture, out long n) ? n : defaultValue;

    public static float GetFloatFromDictionary(IDictionary<string, object?>? dictionary, string key, float defaultValue) =>
        TryGet(dictionary, key, out object? value) && float.TryParse(InvariantCultureToString(value), NumberStyles.Any, CultureInfo.InvariantCulture, out float n) ? n : defaultValue;

    public static double GetDoubleFromDictionary(IDictionary<string, object?>? dictionary, string key, int defaultValue) =>
        TryGet(dictionary, key, out object? value) && double.TryParse(InvariantCultureToString(value), NumberStyles.Any, CultureInfo.InvariantCulture, out double n) ? n : defaultValue;

    // ---- generic helpers ----

    public static bool IsNullOrEmpty<T>(IEnumerable<T>? list)
    {
        if (list is null)
            return true;
        if (list is ICollection<T> collection)
            return collection.Count == 0;
        using IEnumerator<T> it = list.GetEnumerator();
        return !it.MoveNext();
    }

    /// <summary>The value written by the process-wide JSON serialiser and read back as a map.</summary>
    public static Dictionary<string, object?>? ToDictionary<T>(T data) =>
        JsonConvert.DeserializeObject<Dictionary<string, object?>>(JsonConvert.SerializeObject(data));

    /// <summary>The map written by the process-wide JSON serialiser and read back as a T.</summary>
    public static T? ToObject<T>(IDictionary<string, object?> dict) =>
        JsonConvert.DeserializeObject<T>(JsonConvert.SerializeObject(dict));

    /// <summary>
    /// A list of T from a JSON array text: each element that is an object becomes a T through T's constructor
    /// taking a map; other elements are skipped. Empty for empty text or anything but an array.
    /// </summary>
    public static List<T> PropsStringsToList<T>(string? str)
    {
        var result = new List<T>();
        if (string.IsNullOrEmpty(str) || MiniJson.Deserialize(str) is not IList items)
            return result;
        foreach (object? item in items)
        {
            if (item is IDictionary<string, object?> map)
                result.Add((T)Activator.CreateInstance(typeof(T), map)!);
        }
        return result;
    }

    private static bool TryGet(IDictionary<string, object?>? dictionary, string key, out object? value)
    {
        value = null;
        return dictionary is not null && dictionary.TryGetValue(key, out value) && value is not null;
    }

    private static string Format(string format, long n) => string.Format(CultureInfo.InvariantCulture, format, n);
}
