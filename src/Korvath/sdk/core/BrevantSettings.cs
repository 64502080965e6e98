using System.Text;
using BrevantSDK.Core.Utilities;
using Korvath.Engine;
using Korvath.Engine.Json;

namespace BrevantSDK.Core;

/// <summary>Backend environment selector of the settings asset (build tooling only; the client's address is fixed).</summary>
public enum BrevantAPIType
{
    Dev = 0,
    Test = 1,
    Prod = 2,
}

/// <summary>
/// The SDK's settings asset ("resources/Brevant/Settings.json"): backend credentials, open-request timing,
/// the log level and the keys and ids of the outside services. Loaded once and shared.
/// </summary>
/// <remarks>
/// The repository ships every credential and key empty. They come from the asset file of a build or from
/// environment variables, which win over the file (see <see cref="EnvironmentOverrides"/>): KORVATH_APP_ID,
/// KORVATH_APP_SECRET, KORVATH_BACKEND_URL, KORVATH_NAKAMA_HOST, KORVATH_NAKAMA_SERVER_KEY,
/// KORVATH_ADJUST_APP_TOKEN, KORVATH_APPLOVIN_MAX_SDK_KEY, KORVATH_FACEBOOK_APP_ID,
/// KORVATH_FACEBOOK_CLIENT_TOKEN, KORVATH_SUBSCRIPTION_PUBLIC_SDK_KEY. No secret is ever logged:
/// <see cref="ToString"/> masks them.
/// </remarks>
public sealed class BrevantSettings : DataAsset
{
    public const string AssetName = "Settings";

    /// <summary>The adapter wait of start-up when the settings give none.</summary>
    public const float DefaultAdapterInitTimeout = 5f;
    public const string AssetPath = "Brevant/" + AssetName;

    /// <summary>Environment variable → field it overrides. Documented in the type's remarks.</summary>
    public static readonly IReadOnlyList<(string Variable, string Field)> EnvironmentOverrides =
    [
        ("KORVATH_APP_ID", nameof(appId)),
        ("KORVATH_APP_SECRET", nameof(appSecret)),
        ("KORVATH_BACKEND_URL", nameof(backendBaseUrl)),
        ("KORVATH_NAKAMA_HOST", nameof(nakamaHost)),
        ("KORVATH_NAKAMA_SERVER_KEY", nameof(nakamaServerKey)),
        ("KORVATH_ADJUST_APP_TOKEN", nameof(adjustAndroidAppToken)),
        ("KORVATH_APPLOVIN_MAX_SDK_KEY", nameof(applovinMaxSdkKey)),
        ("KORVATH_FACEBOOK_APP_ID", nameof(facebookAppId)),
        ("KORVATH_FACEBOOK_CLIENT_TOKEN", nameof(facebookClientToken)),
        ("KORVATH_SUBSCRIPTION_PUBLIC_SDK_KEY", nameof(subscriptionPublicSdkKey)),
    ];

    [ProcessWide("a constant list of the settings never logged")]
    private static readonly HashSet<string> SecretFields = new(StringComparer.Ordinal)
    {
        nameof(appSecret), nameof(nakamaServerKey), nameof(adjustAndroidAppToken), nameof(adjustIosAppToken),
        nameof(applovinMaxSdkKey), nameof(facebookClientToken), nameof(subscriptionPublicSdkKey),
    };

    private static readonly object Gate = new();
    private static BrevantSettings? _instance;

    [ThreadStatic]
    private static bool _loading;

    [StaticReset]
    private static void ResetStatics()
    {
        // Under the loader's lock: a load finishing on a worker (the SDK's logger reads the settings there) across a
        // host's reset would otherwise hand the new host an instance its own asset cache does not hold, and the next
        // reset would load the asset afresh, without what was set on the one in use.
        lock (Gate)
            _instance = null;
        _loading = false;
    }

    public string appId = "";
    public string appSecret = "";
    public bool isConsentFlowActive = true;
    public bool isCmpDebugActive;
    public string admobAndroidAppId = "";
    public string admobIosAppId = "";
    public float openTimeout = 8f;

    /// <summary>Seconds start-up waits for an adapter it must wait for before it goes on without it.</summary>
    public float adapterInitTimeout = DefaultAdapterInitTimeout;
    public int openMaxRetryAttempts = 5;
    public int openRetryDelaySeconds = 2;
    public BrevantLogLevel logLevel = BrevantLogLevel.Debug;
    public BrevantAPIType apiEnvironment = BrevantAPIType.Prod;
    public bool useExplicitApiUrl;
    public string explicitApiUrl = "http://127.0.0.1:8080";
    public string adjustAndroidAppToken = "";
    public string adjustIosAppToken = "";
    public string subscriptionPublicSdkKey = "";
    public bool isSubscriptionVerboseLoggingEnabled;
    public List<string> subscriptionPlacementIDs = [];
    public string applovinMaxSdkKey = "";
    public string applovinMaxAndroidInterstitialAdUnitId = "";
    public string applovinMaxAndroidRewardedAdUnitId = "";
    public string applovinMaxAndroidBannerAdUnitId = "";
    public string applovinMaxAndroidMRecAdUnitId = "";
    public string applovinMaxIosInterstitialAdUnitId = "";
    public string applovinMaxIosRewardedAdUnitId = "";
    public string applovinMaxIosBannerAdUnitId = "";
    public string applovinMaxIosMRecAdUnitId = "";
    public bool isBannerBackgroundTransparent = true;
    public string facebookAppId = "";
    public string facebookClientToken = "";
    public bool useIAPCatalog;
    public bool isDebugActive;

    /// <summary>The backend's HTTPS root including "/v2". Empty: every backend request fails at once (offline start).</summary>
    public string backendBaseUrl = "";

    /// <summary>Seconds an awaited backend transfer may take before it counts as a connection error.</summary>
    public float requestTimeoutSeconds = 10f;

    /// <summary>
    /// Largest backend reply accepted, in bytes, both as sent and once decompressed; a larger reply fails its
    /// request. The backend's replies are a few kilobytes.
    /// </summary>
    public int maxResponseBytes = 2 * 1024 * 1024;

    /// <summary>The game server's host, the default of the remote "nakama" record.</summary>
    public string nakamaHost = "";

    /// <summary>The game server's key (64 lower-case hex digits); never read from remote data, never logged.</summary>
    public string nakamaServerKey = "";

    /// <summary>The held asset, loaded on first use; null while no asset exists (the next call tries again).</summary>
    public static BrevantSettings? Instance
    {
        get
        {
            lock (Gate)
            {
                if (_instance is not null || _loading)
                    return _instance;
                _loading = true;
                try
                {
                    BrevantSettings? loaded = Resources.Load<BrevantSettings>(AssetPath);
                    if (loaded is not null)
                    {
                        loaded.ApplyEnvironment();
                        _instance = loaded;
                    }
                }
                catch (Exception e) when (e is ArgumentException or IOException or InvalidOperationException)
                {
                    // Logged while still marked as loading: the logger then reads the default level instead of recursing.
                    BrevantLogger.LogError("Error getting BrevantSettings: " + e.Message);
                }
                finally
                {
                    _loading = false;
                }
                return _instance;
            }
        }
    }

    public string AdjustAppToken => adjustAndroidAppToken.Trim();

    public string ApplovinMaxSdkKey
    {
        get => applovinMaxSdkKey.Trim();
        set => applovinMaxSdkKey = value;
    }

    public string ApplovinMaxInterstitialAdUnitId => applovinMaxAndroidInterstitialAdUnitId.Trim();

    public string ApplovinMaxRewardedAdUnitId => applovinMaxAndroidRewardedAdUnitId.Trim();

    public string ApplovinMaxMRecAdUnitId => applovinMaxAndroidMRecAdUnitId.Trim();

    public string ApplovinMaxBannerAdUnitId => applovinMaxAndroidBannerAdUnitId.Trim();

    public string FacebookAppId
    {
        get => facebookAppId.Trim();
        set => facebookAppId = value;
    }

    public string FacebookClientToken
    {
        get => facebookClientToken.Trim();
        set => facebookClientToken = value;
    }

    public string SubscriptionPublicSDKKey
    {
        get => subscriptionPublicSdkKey.Trim();
        set => subscriptionPublicSdkKey = value;
    }

    public bool IsSubscriptionVerboseLoggingEnabled
    {
        get => isSubscriptionVerboseLoggingEnabled;
        set => isSubscriptionVerboseLoggingEnabled = value;
    }

    public List<string> SubscriptionPlacementIDs
    {
        get => subscriptionPlacementIDs;
        set => subscriptionPlacementIDs = value;
    }

    /// <summary>The plugin's start settings: {"isConsentFlowActive":…,"isCmpDebug":…}, compact; null on failure.</summary>
    public string? GetInternalJsonSettings()
    {
        try
        {
            var map = new OrderedDictionary<string, object?>
            {
                ["isConsentFlowActive"] = isConsentFlowActive,
                ["isCmpDebug"] = isCmpDebugActive,
            };
            return MiniJson.Serialize(map);
        }
        catch (InvalidOperationException e)
        {
            BrevantLogger.LogException(e);
            return null;
        }
    }

    /// <summary>Every field as "name: value", secrets shown as "***" when set, so the line is safe to log.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder("BrevantSettings { ");
        var fields = typeof(BrevantSettings).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public);
        for (int i = 0; i < fields.Length; i++)
        {
            if (i > 0)
                sb.Append(", ");
            object? value = fields[i].GetValue(this);
            string text = value is List<string> list ? "[" + string.Join(", ", list) + "]" : Utils.InvariantCultureToString(value);
            if (SecretFields.Contains(fields[i].Name) && text.Length > 0)
                text = "***";
            sb.Append(fields[i].Name).Append(": ").Append(text);
        }
        return sb.Append(" }").ToString();
    }

    /// <summary>Overwrites the fields named in <see cref="EnvironmentOverrides"/> whose variable is set and not empty.</summary>
    internal void ApplyEnvironment()
    {
        for (int i = 0; i < EnvironmentOverrides.Count; i++)
        {
            (string variable, string field) = EnvironmentOverrides[i];
            string? value = Environment.GetEnvironmentVariable(variable);
            if (string.IsNullOrEmpty(value))
                continue;
            typeof(BrevantSettings).GetField(field)!.SetValue(this, value);
        }
    }
}
