using _Game.Scripts.Scripts_Korvath.Exchange;
using BrevantSDK.Core;
using Korvath.Engine;
using Korvath.Services.Firebase;
using Newtonsoft.Json;
using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath.Managers;

/// <summary>
/// Hands out the game's remote configuration as fetched at start-up, and reads single remote values by
/// key for data the editor keys (drop-zone prices, the tutorial order, upgrade data). It takes the record
/// once when it wakes, so it must wake before any component that reads the record, and checks its amounts,
/// prices and counts then (<see cref="RemoteValueChecks"/>).
/// </summary>
[ExecutionOrder(-400)]
public sealed class RemoteManager : Singleton<RemoteManager>
{
    /// <summary>The record; null only when the SDK has no Firebase adapter or no record type was registered.</summary>
    public KorvathRemoteConfig? KorvathRemoteConfig;

    private bool _installedSources;

    protected override void Awake()
    {
        base.Awake();
        var firebase = Brevant.FirebaseAdapter;
        KorvathRemoteConfig = firebase?.GetRemoteConfigs<KorvathRemoteConfig>();
        if (firebase is null)
            Log.Warning("RemoteManager: no Firebase adapter is registered; the game has no remote configuration.", this);
        // Amounts, prices and counts are checked once here, before any component reads them.
        if (KorvathRemoteConfig is { } taken)
            RemoteValueChecks.Check(taken);
        if (KorvathRemoteConfig is { } config && ReferenceEquals(Instance, this))
        {
            // The analytics gateway's session-recording switch and conditions come from this record.
            SmartLookRemote.IsActiveSource = () => config.isSmartLookActive;
            SmartLookRemote.ConditionsSource = () => config.smartLookConditions;
            _installedSources = true;
        }
    }

    protected override void OnDestroy()
    {
        if (!_installedSources)
            return;
        SmartLookRemote.IsActiveSource = null;
        SmartLookRemote.ConditionsSource = null;
    }

    /// <summary>The activated remote value of <paramref name="key"/> parsed as JSON of <typeparamref name="T"/>; false (and the default) when it is empty or does not parse.</summary>
    public static bool TryGetRemoteObject<T>(string key, out T? value)
    {
        value = default;
        try
        {
            string text = FirebaseRemoteConfig.DefaultInstance.GetValue(key).StringValue;
            if (string.IsNullOrEmpty(text))
                return false;
            value = JsonConvert.DeserializeObject<T>(text);
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            Log.Warning("RemoteManager: remote value '" + key + "' is not a " + typeof(T).Name + ": " + e.Message);
            value = default;
            return false;
        }
    }

    /// <summary>Every fetched remote value (activated over the defaults) as text by key, for callers that walk the whole set once.</summary>
    public static Dictionary<string, string> GetAllRemoteTexts()
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (KeyValuePair<string, ConfigValue> pair in FirebaseRemoteConfig.DefaultInstance.AllValues)
            texts[pair.Key] = pair.Value.StringValue;
        return texts;
    }

    /// <summary>
    /// The activated remote value of <paramref name="key"/> read into a new data-asset instance of
    /// <typeparamref name="T"/>; false when the key is absent or the value does not parse. An empty value
    /// answers true with no object.
    /// </summary>
    public static bool TryGetRemoteSoObject<T>(string key, out T? value)
        where T : DataAsset
    {
        value = null;
        if (!FirebaseRemoteConfig.DefaultInstance.AllValues.TryGetValue(key, out ConfigValue remote))
            return false;
        try
        {
            value = JsonConvert.DeserializeObject<T>(remote.StringValue, new SoConverter<T>());
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            Log.Warning("RemoteManager: remote value '" + key + "' is not a " + typeof(T).Name + ": " + e.Message);
            value = null;
            return false;
        }
    }
}
