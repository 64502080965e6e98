using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Services.Common;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Korvath.Services.Firebase;

public enum LastFetchStatus
{
    Success,
    Failure,
    Pending,
}

public enum FetchFailureReason
{
    Invalid,
    Throttled,
    Error,
}

/// <summary>What the last fetch did.</summary>
public sealed class ConfigInfo
{
    public LastFetchStatus LastFetchStatus { get; internal set; } = LastFetchStatus.Failure;

    public FetchFailureReason LastFetchFailureReason { get; internal set; } = FetchFailureReason.Invalid;

    public DateTime ThrottledEndTime { get; internal set; }

    public DateTime FetchTime { get; internal set; }
}

/// <summary>One remote value as the service hands it out: its text.</summary>
public readonly struct ConfigValue(string stringValue)
{
    public string StringValue { get; } = stringValue;

    public bool BooleanValue => bool.TryParse(StringValue, out var b) && b;

    public long LongValue => long.TryParse(StringValue, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var l) ? l : 0;

    public double DoubleValue => double.TryParse(StringValue, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d) ? d : 0;
}

/// <summary>
/// Desktop stand-in of remote configuration. A fetch reads a JSON file of key -> string (nested records as
/// JSON text; objects and numbers are accepted and kept as their compact JSON text; comments allowed) from
/// <see cref="ValuesPath"/>; no file (or an unreadable one) is a failed fetch and the defaults hold.
/// Activated values are kept between runs, so raw reads after a failed fetch see the last activation.
/// </summary>
public sealed class FirebaseRemoteConfig
{
    private const string ActivatedFile = "firebase/remote_config_activated.json";
    private static FirebaseRemoteConfig? _default;

    private readonly object _gate = new();
    private Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _fetched;
    private Dictionary<string, string>? _activated;

    public static FirebaseRemoteConfig DefaultInstance => _default ??= new FirebaseRemoteConfig();

    /// <summary>File the next fetch reads; null = "remote-config.json" in the persistent data folder.</summary>
    public static string? ValuesPathOverride { get; set; } = Environment.GetEnvironmentVariable("KORVATH_REMOTE_CONFIG");

    public static string ValuesPath =>
        ValuesPathOverride ?? Path.Combine(Application.persistentDataPath, "remote-config.json");

    /// <summary>When set, the next fetch ends pending (tests of the pending path).</summary>
    public static bool SimulatePendingFetch { get; set; }

    /// <summary>When set, the next fetch fails for this reason whatever the values file holds (tests).</summary>
    public static FetchFailureReason? SimulatedFailureReason { get; set; }

    /// <summary>End of the throttling a simulated <see cref="FetchFailureReason.Throttled"/> failure reports.</summary>
    public static DateTime SimulatedThrottledEndTime { get; set; }

    /// <summary>Largest values file a fetch reads; a larger one is a failed fetch.</summary>
    public const long MaxValuesBytes = 4L * 1024 * 1024;

    public ConfigInfo Info { get; } = new();

    public Task SetDefaultsAsync(IDictionary<string, object?> defaults)
    {
        var copy = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in defaults)
            copy[key] = ToText(value);
        lock (_gate)
            _defaults = copy;
        return Task.CompletedTask;
    }

    /// <summary>Reads the values file in the background; the cache expiry is ignored (every fetch reads afresh).</summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        var path = ValuesPath;
        return BackgroundWork.Run(() =>
        {
            if (SimulatePendingFetch)
            {
                Info.LastFetchStatus = LastFetchStatus.Pending;
                return;
            }
            if (SimulatedFailureReason is { } reason)
            {
                Info.LastFetchStatus = LastFetchStatus.Failure;
                Info.LastFetchFailureReason = reason;
                Info.ThrottledEndTime = SimulatedThrottledEndTime;
                throw new FetchFailedException($"Simulated fetch failure: {reason}.");
            }
            if (!File.Exists(path) && !Directory.Exists(path))
            {
                // No values file is the ordinary desktop state: the defaults hold.
                Info.LastFetchStatus = LastFetchStatus.Failure;
                Info.LastFetchFailureReason = FetchFailureReason.Error;
                throw new FetchFailedException($"No remote values at {path}.");
            }
            // Only a regular file of bounded size is read: a pipe or a device named here (a FIFO,
            // /dev/urandom) would hold the fetch for good, and a huge file would stall it.
            // The engine's stored-file reader never opens a file that reports no size (pipes and devices).
            StoredFileContent content = StoredFile.Read(path, (int)MaxValuesBytes);
            string? text = content.Status == StoredFileStatus.Read && content.Bytes.Length > 0 ? content.Text : null;
            string problem = content.Status == StoredFileStatus.Read ? "it is empty or not a regular file" : content.Problem;
            if (text is null)
            {
                Info.LastFetchStatus = LastFetchStatus.Failure;
                Info.LastFetchFailureReason = FetchFailureReason.Error;
                Log.Warning($"Firebase stand-in: remote values at {path} ignored, {problem}; the defaults hold.");
                throw new FetchFailedException($"No usable remote values at {path}: {problem}.");
            }
            Dictionary<string, string> values;
            try
            {
                values = ParseValues(text);
            }
            catch (Exception e) when (e is JsonException or InvalidCastException or ArgumentException or FormatException or OverflowException)
            {
                Info.LastFetchStatus = LastFetchStatus.Failure;
                Info.LastFetchFailureReason = FetchFailureReason.Error;
                Log.Warning($"Firebase stand-in: remote values at {path} are unreadable ({e.GetType().Name}); the defaults hold.");
                throw new FetchFailedException($"Remote values at {path} are unreadable: {e.Message}");
            }
            lock (_gate)
                _fetched = values;
            Info.LastFetchStatus = LastFetchStatus.Success;
            Info.FetchTime = Clock.UtcNow;
        });
    }

    /// <summary>Makes the last fetched values current; false when there was nothing new.</summary>
    public Task<bool> ActivateAsync()
    {
        lock (_gate)
        {
            if (_fetched is null)
                return Task.FromResult(false);
            _activated = _fetched;
            _fetched = null;
            StandInStore.Write(ActivatedFile, JsonConvert.SerializeObject(_activated));
        }
        return Task.FromResult(true);
    }

    /// <summary>Every key: activated values over the defaults.</summary>
    public IDictionary<string, ConfigValue> AllValues
    {
        get
        {
            var result = new Dictionary<string, ConfigValue>(StringComparer.Ordinal);
            lock (_gate)
            {
                foreach (var (k, v) in _defaults)
                    result[k] = new ConfigValue(v);
                foreach (var (k, v) in Activated())
                    result[k] = new ConfigValue(v);
            }
            return result;
        }
    }

    public IEnumerable<string> Keys => AllValues.Keys;

    public ConfigValue GetValue(string key)
    {
        lock (_gate)
        {
            if (Activated().TryGetValue(key, out var v))
                return new ConfigValue(v);
            return _defaults.TryGetValue(key, out var d) ? new ConfigValue(d) : new ConfigValue(string.Empty);
        }
    }

    private Dictionary<string, string> Activated()
    {
        if (_activated is not null)
            return _activated;
        _activated = new Dictionary<string, string>(StringComparer.Ordinal);
        var stored = StandInStore.Read(ActivatedFile, 2 * MaxValuesBytes);
        if (!string.IsNullOrEmpty(stored))
        {
            try
            {
                _activated = ParseValues(stored);
            }
            catch (JsonException e)
            {
                Log.Warning($"Firebase stand-in: last activated values unreadable, ignored: {e.Message}");
            }
        }
        return _activated;
    }

    internal static Dictionary<string, string> ParseValues(string json)
    {
        var root = JObject.Parse(json, new JsonLoadSettings { CommentHandling = CommentHandling.Ignore });
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var property in root.Properties())
            values[property.Name] = property.Value.Type switch
            {
                JTokenType.String => (string)property.Value!,
                JTokenType.Null => string.Empty,
                JTokenType.Boolean => (bool)property.Value ? "true" : "false",
                _ => property.Value.ToString(Formatting.None),
            };
        return values;
    }

    private static string ToText(object? value) => value switch
    {
        null => string.Empty,
        string s => s,
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => JsonConvert.SerializeObject(value),
    };

    internal static void Reset()
    {
        _default = null;
        SimulatePendingFetch = false;
        SimulatedFailureReason = null;
        SimulatedThrottledEndTime = default;
        ValuesPathOverride = Environment.GetEnvironmentVariable("KORVATH_REMOTE_CONFIG");
    }
}

/// <summary>Raised by a fetch that could not get values.</summary>
public sealed class FetchFailedException(string message) : Exception(message);
