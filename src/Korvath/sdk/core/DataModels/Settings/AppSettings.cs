/*
 * Carries the switches, the focus interval, an announced update and two block lists that the SDK
 * consults at run time. The lookups compare exact text, case included, and activity kinds are held
 * in the snake-case form that ToSnakeCaseString gives. A null list blocks nothing.
 */
using BrevantSDK.Core.Utilities;

namespace BrevantSDK.Core.DataModels.Settings;

/// <summary>The backend's switches for the SDK, from the open reply; <see cref="Default"/> until one arrives.</summary>
public class AppSettings
{
    public bool isEventCollectionEnabled;
    public bool isPushNotificationEnabled;
    public bool isHeatmapEnabled;
    public bool isDiagnosticsEnabled;
    public bool isRequestLogicEnabled;
    public bool isReachabilityCheckEnabled;
    public bool isMemoryUsageEnabled;

    /// <summary>Seconds.</summary>
    public float focusInterval;

    public AppUpdate? appUpdate;
    public List<string> disabledActivityKinds = [];
    public List<string> disabledEventNames = [];
    public string? storeId;

    /// <summary>
    /// Blocks the Session, Event and AttUpdate kinds by name, besides turning event collection off.
    /// Each call builds new lists, so changing one result leaves the next untouched.
    /// </summary>
    public static AppSettings Default() => new()
    {
        isEventCollectionEnabled = false,
        isPushNotificationEnabled = true,
        isHeatmapEnabled = false,
        isDiagnosticsEnabled = false,
        isRequestLogicEnabled = true,
        isReachabilityCheckEnabled = true,
        isMemoryUsageEnabled = false,
        focusInterval = 300f,
        appUpdate = null,
        disabledActivityKinds =
        [
            ActivityKind.Session.ToSnakeCaseString(),
            ActivityKind.Event.ToSnakeCaseString(),
            ActivityKind.AttUpdate.ToSnakeCaseString(),
        ],
        disabledEventNames = [],
        storeId = null,
    };

    public bool HasDisabledEventName(string name) => disabledEventNames?.Contains(name) == true;

    /// <summary>
    /// Converts the kind to its list form first, so both overloads give the same answer.
    /// </summary>
    public bool HasDisabledActivityKind(ActivityKind kind) => HasDisabledActivityKind(kind.ToSnakeCaseString());

    public bool HasDisabledActivityKind(string kind) => disabledActivityKinds?.Contains(kind) == true;
}
