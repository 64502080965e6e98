using Korvath.Engine;
using Korvath.Services.Common;

namespace Korvath.Services.GameAnalytics;

/// <summary>
/// Desktop stand-in of the game-analytics service: design events (ids of up to five ":"-joined parts),
/// business events (store purchases, amount in cents) and advertisement-impression reports, appended to
/// "&lt;data&gt;/logs/gameanalytics.jsonl". As with the real service, nothing is recorded before
/// <see cref="Initialize"/>: such calls are dropped with a warning.
/// </summary>
public static class GameAnalyticsClient
{
    /// <summary>Name of this service's log under "&lt;data&gt;/logs/".</summary>
    public const string Service = "gameanalytics";

    private static volatile bool _initialized;
    private static volatile bool _maxImpressions;

    public static bool IsInitialized => _initialized;

    /// <summary>True once <see cref="SubscribeMaxImpressions"/> ran: impression reports are then recorded.</summary>
    public static bool IsSubscribedToMaxImpressions => _maxImpressions;

    /// <summary>Starts the service; a second call does nothing.</summary>
    public static void Initialize()
    {
        if (_initialized)
            return;
        _initialized = true;
        ServiceLog.Append(Service, new { kind = "init" });
    }

    public static void NewDesignEvent(string eventId)
    {
        if (!Admit("design event", eventId))
            return;
        ServiceLog.Append(Service, new { kind = "design", event_id = eventId });
    }

    /// <summary>A store purchase: <paramref name="amount"/> in the currency's minor unit (cents).</summary>
    public static void NewBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType)
    {
        if (!Admit("business event", itemId))
            return;
        ServiceLog.Append(Service, new { kind = "business", currency, amount, item_type = itemType, item_id = itemId, cart_type = cartType });
    }

    /// <summary>Asks for the ad-mediation service's paid-impression reports (see <see cref="ReportMaxImpression"/>).</summary>
    public static void SubscribeMaxImpressions()
    {
        if (_maxImpressions)
            return;
        _maxImpressions = true;
        ServiceLog.Append(Service, new { kind = "subscribe_impressions", source = "max" });
    }

    /// <summary>
    /// One paid impression from the ad-mediation service (the ad stand-in or its adapter forwards it); recorded
    /// only while subscribed and started. May be called from any thread.
    /// </summary>
    public static void ReportMaxImpression(string adUnitId, string adFormat, string networkName, double revenue, string? placement = null)
    {
        if (!_maxImpressions || !Admit("impression", adUnitId))
            return;
        ServiceLog.Append(Service, new
        {
            kind = "ad_impression",
            source = "max",
            ad_unit_id = adUnitId,
            ad_format = adFormat,
            network = networkName,
            revenue,
            placement,
        });
    }

    /// <summary>Back to a service that was never started (between engine hosts in tests).</summary>
    [StaticReset]
    public static void Reset()
    {
        _initialized = false;
        _maxImpressions = false;
    }

    private static bool Admit(string what, string? id)
    {
        if (!_initialized)
        {
            Log.Warning($"GameAnalytics stand-in: {what} before Initialize, dropped.");
            return false;
        }
        if (string.IsNullOrEmpty(id))
        {
            Log.Warning($"GameAnalytics stand-in: {what} without an id, dropped.");
            return false;
        }
        return true;
    }
}
