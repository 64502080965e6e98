using System.Text.RegularExpressions;

namespace BrevantSDK.Core.Network;

/// <summary>
/// Masks the device identifiers and the push token in request text written to the log. The payload travels
/// as JSON and, inside the envelope, as a JSON string holding that JSON, so each secret member is matched at
/// both levels of escaping; the rest of the text is left exactly as it was.
/// </summary>
internal static partial class LogRedaction
{
    /// <summary>What a non-empty secret value reads as in the log. Empty values stay empty (not set is worth seeing).</summary>
    public const string Mask = "***";

    // The advertising ids, the platform device id, the push token and the attribution record's ad id.
    private const string SecretKeys = "gpsAdId|androidId|idfa|idfv|devicePushToken|adId";

    // "key":"value" in plain JSON: the value is any JSON string content.
    [GeneratedRegex("(\"(?:" + SecretKeys + ")\"\\s*:\\s*\")((?:[^\"\\\\]|\\\\.)*)(\")", RegexOptions.CultureInvariant)]
    private static partial Regex PlainMember();

    // \"key\":\"value\" inside a JSON string: each character of the inner string is either plain or an
    // inner escape, written escaped once more (\\\\, \\\" or \\ followed by a plain character).
    [GeneratedRegex("(\\\\\"(?:" + SecretKeys + ")\\\\\"\\s*:\\s*\\\\\")((?:[^\"\\\\]|\\\\\\\\(?:\\\\\\\\|\\\\\"|[^\"\\\\]))*)(\\\\\")", RegexOptions.CultureInvariant)]
    private static partial Regex EscapedMember();

    /// <summary><paramref name="text"/> with every secret member's value replaced by <see cref="Mask"/>.</summary>
    public static string Redact(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return text ?? "";
        string once = PlainMember().Replace(text, MaskValue);
        return EscapedMember().Replace(once, MaskValue);
    }

    private static string MaskValue(Match m) =>
        m.Groups[2].Length == 0 ? m.Value : m.Groups[1].Value + Mask + m.Groups[3].Value;
}
