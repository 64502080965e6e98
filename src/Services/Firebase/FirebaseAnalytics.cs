using Korvath.Engine;
using Korvath.Services.Common;

namespace Korvath.Services.Firebase;

public enum ConsentType
{
    AdPersonalization,
    AdStorage,
    AdUserData,
    AnalyticsStorage,
}

public enum ConsentStatus
{
    Denied,
    Granted,
}

/// <summary>One analytics event parameter: a text, an integer or a float.</summary>
public sealed class Parameter
{
    public Parameter(string name, string value)
    {
        Name = name;
        Value = value;
    }

    public Parameter(string name, long value)
    {
        Name = name;
        Value = value;
    }

    public Parameter(string name, double value)
    {
        Name = name;
        Value = value;
    }

    public string Name { get; }

    public object Value { get; }
}

/// <summary>
/// Desktop stand-in of Firebase analytics: events, user properties, the user id and consent are appended
/// to "&lt;data&gt;/logs/firebase.jsonl".
/// </summary>
public static class FirebaseAnalytics
{
    public const string UserPropertyAllowAdPersonalizationSignals = "allow_personalized_ads";

    private const string Service = "firebase";
    private static string? _instanceId;

    public static bool CollectionEnabled { get; private set; }

    public static void LogEvent(string name) => LogEvent(name, []);

    public static void LogEvent(string name, params Parameter[] parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var p in parameters)
            values[p.Name] = p.Value;
        ServiceLog.Append(Service, new { kind = "event", name, parameters = values });
    }

    public static void SetUserProperty(string name, string? value) =>
        ServiceLog.Append(Service, new { kind = "user_property", name, value });

    public static void SetUserId(string? id) =>
        ServiceLog.Append(Service, new { kind = "user_id", value = id });

    public static void SetConsent(IDictionary<ConsentType, ConsentStatus> consent)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (type, status) in consent)
            values[type.ToString()] = status.ToString();
        ServiceLog.Append(Service, new { kind = "consent", values });
    }

    public static void SetAnalyticsCollectionEnabled(bool enabled)
    {
        CollectionEnabled = enabled;
        ServiceLog.Append(Service, new { kind = "collection_enabled", value = enabled });
    }

    /// <summary>Longest instance id the stand-in hands out; a stored one beyond it is damaged and made again.</summary>
    public const int MaxInstanceIdLength = 64;

    /// <summary>A per-install instance id (32 hex digits), made on first request; a damaged stored id is made again.</summary>
    public static Task<string> GetAnalyticsInstanceIdAsync() =>
        BackgroundWork.Run(() => _instanceId ??= StandInStore.ReadOrCreate("firebase/analytics_instance_id", () => Guid.NewGuid().ToString("N"), IsWellFormedInstanceId));

    /// <summary>1 to <see cref="MaxInstanceIdLength"/> ASCII letters, digits, '-' or '_'.</summary>
    public static bool IsWellFormedInstanceId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxInstanceIdLength)
            return false;
        foreach (char c in id)
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_')
                return false;
        return true;
    }

    internal static void Reset()
    {
        _instanceId = null;
        CollectionEnabled = false;
    }
}
