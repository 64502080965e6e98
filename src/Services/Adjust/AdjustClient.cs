using Korvath.Engine;
using Korvath.Services.Common;

namespace Korvath.Services.Adjust;

/// <summary>
/// Desktop stand-in of the attribution client. Every report (start-up, events, advertisement revenue,
/// data-sharing options, global parameters) is appended to "&lt;data&gt;/logs/adjust.jsonl"; reports made before
/// <see cref="InitSdk"/> are logged too, marked <c>started: false</c>, as the real client would queue them.
/// Attribution never arrives by itself on the desktop: tools and tests hand one in with
/// <see cref="DeliverAttribution"/>. The app token is a credential and is never written to the log.
/// </summary>
public static class AdjustClient
{
    /// <summary>Name of this service's log under "&lt;data&gt;/logs/".</summary>
    public const string Service = "adjust";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, string> GlobalCallbackParameters = new(StringComparer.Ordinal);
    private static AdjustConfig? _config;

    /// <summary>True once <see cref="InitSdk"/> ran in this process.</summary>
    public static bool IsStarted
    {
        get { lock (Gate) return _config is not null; }
    }

    public static void InitSdk(AdjustConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        lock (Gate)
            _config = config;
        ServiceLog.Append(Service, new
        {
            kind = "init",
            app_token_set = !string.IsNullOrEmpty(config.AppToken),
            environment = config.Environment.ToString(),
            log_level = config.LogLevel.ToString(),
            allow_suppress_log_level = config.AllowSuppressLogLevel,
            send_in_background = config.IsSendingInBackgroundEnabled,
            cost_data_in_attribution = config.IsCostDataInAttributionEnabled,
            external_device_id = config.ExternalDeviceId,
            fb_app_id = config.FbAppId,
        });
    }

    /// <summary>Adds a parameter carried by every later report (the last value of a key wins).</summary>
    public static void AddGlobalCallbackParameter(string key, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        lock (Gate)
            GlobalCallbackParameters[key] = value;
        ServiceLog.Append(Service, new { kind = "global_callback_parameter", key, value });
    }

    /// <summary>Records one event; an event without a token is dropped with a warning, as the real client does.</summary>
    public static void TrackEvent(AdjustEvent adjustEvent)
    {
        ArgumentNullException.ThrowIfNull(adjustEvent);
        if (string.IsNullOrEmpty(adjustEvent.EventToken))
        {
            Log.Warning("Adjust stand-in: event without a token, dropped.");
            return;
        }
        ServiceLog.Append(Service, new
        {
            kind = "event",
            started = IsStarted,
            token = adjustEvent.EventToken,
            revenue = adjustEvent.Revenue,
            currency = adjustEvent.Currency,
            transaction_id = adjustEvent.TransactionId,
            purchase_token = adjustEvent.PurchaseToken,
            deduplication_id = adjustEvent.DeduplicationId,
            callback_parameters = WithGlobals(adjustEvent.CallbackParameters),
        });
    }

    public static void TrackAdRevenue(AdjustAdRevenue adRevenue)
    {
        ArgumentNullException.ThrowIfNull(adRevenue);
        ServiceLog.Append(Service, new
        {
            kind = "ad_revenue",
            started = IsStarted,
            source = adRevenue.Source,
            revenue = adRevenue.Revenue,
            currency = adRevenue.Currency,
            network = adRevenue.AdRevenueNetwork,
            unit = adRevenue.AdRevenueUnit,
            placement = adRevenue.AdRevenuePlacement,
            impressions = adRevenue.AdImpressionsCount,
            callback_parameters = WithGlobals(adRevenue.CallbackParameters),
        });
    }

    public static void TrackThirdPartySharing(AdjustThirdPartySharing sharing)
    {
        ArgumentNullException.ThrowIfNull(sharing);
        var options = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        foreach (var (partner, key, value) in sharing.GranularOptions)
        {
            if (!options.TryGetValue(partner, out var byKey))
                options[partner] = byKey = new Dictionary<string, string>(StringComparer.Ordinal);
            byKey[key] = value;
        }
        ServiceLog.Append(Service, new { kind = "third_party_sharing", started = IsStarted, enabled = sharing.IsEnabled, granular_options = options });
    }

    /// <summary>
    /// Answers with this install's advertising id on a pool thread, as the device service does; the desktop
    /// has none, so a per-install id is made once and kept in the data folder.
    /// </summary>
    public static void GetGoogleAdId(Action<string?> onAnswer)
    {
        ArgumentNullException.ThrowIfNull(onAnswer);
        BackgroundWork.Run(() =>
        {
            string id;
            // Two answers racing on a fresh install must not make two ids.
            lock (Gate)
                id = StandInStore.ReadOrCreate("adjust/google_ad_id", () => Guid.NewGuid().ToString("D"));
            onAnswer(id);
        });
    }

    /// <summary>
    /// Hands an attribution to the handler of the started client, on the caller's thread (which stands for
    /// the service's own); nothing happens before <see cref="InitSdk"/> or without a handler.
    /// </summary>
    public static void DeliverAttribution(AdjustAttribution attribution)
    {
        ArgumentNullException.ThrowIfNull(attribution);
        Action<AdjustAttribution>? handler;
        lock (Gate)
            handler = _config?.AttributionChangedDelegate;
        handler?.Invoke(attribution);
    }

    /// <summary>Forgets the started client and the global parameters (between engine hosts in tests).</summary>
    [StaticReset]
    public static void Reset()
    {
        lock (Gate)
        {
            _config = null;
            GlobalCallbackParameters.Clear();
        }
    }

    private static Dictionary<string, string?> WithGlobals(IReadOnlyList<KeyValuePair<string, string?>> own)
    {
        var all = new Dictionary<string, string?>(StringComparer.Ordinal);
        lock (Gate)
            foreach (var (key, value) in GlobalCallbackParameters)
                all[key] = value;
        foreach (var (key, value) in own)
            all[key] = value;
        return all;
    }
}
