/*
 * Loading, saving and deleting each pass the key through InjectKeyPrefix, so the short and the
 * prefixed form of a key reach the same entry. JSON failures are logged instead of thrown, so a
 * caller of LoadData can't tell a missing entry from a damaged one by the result.
 */
using Korvath.Engine.Persistence;
using Newtonsoft.Json;

namespace BrevantSDK.Core.Utilities;

/// <summary>
/// Small SDK records as JSON text (process-wide serialiser settings) in the preferences store, under keys
/// with the SDK's prefix. Saves flush the store at once.
/// </summary>
public static class PlayerPrefUtils
{
    /// <summary>The SDK's key prefix (reverse-domain, no trailing point).</summary>
    public const string KeyPrefix = "com.brevant.sdk";

    public static string InjectKeyPrefix(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Prefixing twice changes nothing: "user" becomes "com.brevant.sdk.user", which then comes
        // back as it is.
        return key.StartsWith(KeyPrefix, StringComparison.Ordinal) ? key : KeyPrefix + "." + key;
    }

    public static T? LoadData<T>(string key)
    {
        // Outside the try, so a null key throws to the caller.
        string prefixed = InjectKeyPrefix(key);
        if (!Preferences.HasKey(prefixed))
        {
            BrevantLogger.LogWarning("No data found for key: " + prefixed);
            return default;
        }
        try
        {
            return JsonConvert.DeserializeObject<T>(Preferences.GetString(prefixed));
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            BrevantLogger.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Failed to load data: {0}", e));
            return default;
        }
    }

    public static void SaveData<T>(string key, T data)
    {
        try
        {
            // Serialised before the store is touched, so a failure here leaves the earlier value
            // in place. A null key is only logged, as ArgumentNullException is an
            // ArgumentException.
            string text = JsonConvert.SerializeObject(data);
            Preferences.SetString(InjectKeyPrefix(key), text);
            Preferences.Save();
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            BrevantLogger.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Failed to save data: {0}", e));
        }
    }

    public static void DeleteData(string key)
    {
        string prefixed = InjectKeyPrefix(key);
        // An absent key ends here, without a flush.
        if (!Preferences.HasKey(prefixed))
        {
            BrevantLogger.LogWarning("No data found for key: " + prefixed);
            return;
        }
        Preferences.DeleteKey(prefixed);
        Preferences.Save();
    }
}
