using System.Globalization;
using BrevantSDK.Core;
using BrevantSDK.Core.Adapters;
using BrevantSDK.Core.Adapters.Interfaces;
using BrevantSDK.Core.Consent;
using BrevantSDK.Core.DataModels;
using BrevantSDK.Core.Native;
using BrevantSDK.Core.RemoteConfig;
using BrevantSDK.Core.Utilities;
using Korvath.Engine;
using Korvath.Services.Firebase;
using Newtonsoft.Json;

namespace BrevantFirebase;

/// <summary>
/// The SDK's bridge to Firebase: analytics (events, user properties, consent, instance id), remote
/// configuration (defaults, fetch, activation and the typed record), the messaging token and the crash-report
/// user id. The first adapter the core starts, and one it waits for: it signals its initialisation exactly
/// once on every path, and after a successful fetch only once the typed record carries the fetched values.
/// </summary>
public sealed class FirebaseAdapter : BaseAdapter<FirebaseAdapter>, IFirebaseAdapter
{
    public const string LogPrefix = "Firebase";

    /// <summary>Value of the user property "environment".</summary>
    public const string Environment = "production";

    /// <summary>Readiness message when the fetch's completion still finds the fetch pending.</summary>
    public const string FetchPendingMessage = "Latest Fetch call still pending.";

    private const string UnknownReason = "Unknown Reason";

    private DependencyStatus _dependencyStatus = DependencyStatus.UnavailableOther;
    private IRemoteConfig? _remoteConfigInstance;
    private BrevantCore? _core;
    private bool _subscribedToMessaging;

    public override bool WaitForInitialize => true;

    /// <summary>The backend user id given to analytics and crash reports at initialisation.</summary>
    public string? UserId { get; set; }

    /// <summary>The analytics instance id, once the service delivers it.</summary>
    public string? AnalyticsInstanceId { get; set; }

    public override void Initialize(Action<bool, string?>? onInitialized, Action<Tag, float>? onProgressChanged)
    {
        base.Initialize(onInitialized, onProgressChanged);
        try
        {
            ReportProgress(0.1f);
            FirebaseApp.CheckAndFixDependenciesAsync().ContinueWithOnMainThread(OnDependenciesChecked);
        }
        catch (Exception e)
        {
            // A check that cannot even start would leave the waiting core stuck: report it as a failure.
            BrevantLogger.LogException(e);
            ReportProgress(1f);
            SignalReady(false, e.Message);
        }
    }

    public void UpdateUserProperties()
    {
        FirebaseAnalytics.SetUserProperty("environment", Environment);
        FirebaseAnalytics.SetUserProperty("brevant_sdk_version", BrevantPlugin.SdkVersion);
        if (!string.IsNullOrEmpty(UserId))
        {
            FirebaseAnalytics.SetUserId(UserId);
            Crashlytics.SetUserId(UserId);
        }
        CmpService cmp = CmpService.Instance;
        FirebaseAnalytics.SetUserProperty(FirebaseAnalytics.UserPropertyAllowAdPersonalizationSignals, cmp.CanShowPersonalizedAds ? "true" : "false");
        ConsentStatus status = cmp.CanTrackAnalytics ? ConsentStatus.Granted : ConsentStatus.Denied;
        FirebaseAnalytics.SetConsent(new Dictionary<ConsentType, ConsentStatus>
        {
            [ConsentType.AdPersonalization] = status,
            [ConsentType.AdStorage] = status,
            [ConsentType.AdUserData] = status,
            [ConsentType.AnalyticsStorage] = status,
        });
        FirebaseAnalytics.SetAnalyticsCollectionEnabled(true);
    }

    /// <summary>Registers the typed record's type; on any error the earlier holder stays.</summary>
    public void SetRemoteConfigClass(Type type)
    {
        BrevantLogger.Log(string.Format(CultureInfo.InvariantCulture, "SetRemoteConfigClass is called {0}", type), LogPrefix);
        try
        {
            if (type is null)
                throw new ArgumentNullException("classType", "Provided class type cannot be null.");
            Type holder = typeof(RemoteConfig<>).MakeGenericType(type);
            _remoteConfigInstance = (IRemoteConfig)Activator.CreateInstance(holder)!;
        }
        catch (Exception e)
        {
            BrevantLogger.LogError("SetRemoteConfigClass error: " + e.Message, LogPrefix);
            BrevantLogger.LogException(e);
        }
    }

    /// <summary>The held record as a T (defaults until a fetch filled it); null without a holder or for another type.</summary>
    public T? GetRemoteConfigs<T>()
        where T : class
    {
        try
        {
            return _remoteConfigInstance?.Configs as T;
        }
        catch (Exception e)
        {
            BrevantLogger.LogException(e);
            try
            {
                return Activator.CreateInstance(typeof(T)) as T;
            }
            catch (MissingMethodException)
            {
                return null;
            }
        }
    }

    /// <summary>
    /// Sends one analytics event. Values: text as text, 32/64-bit integers as integers, 32/64-bit floats as
    /// floats, bools as the text "True"/"False"; empty entries and other types are skipped. Service errors
    /// reach the caller.
    /// </summary>
    public void SendEvent(string eventName, IDictionary<string, object?>? parameters)
    {
        if (parameters is null)
        {
            FirebaseAnalytics.LogEvent(eventName);
            return;
        }
        var list = new List<Parameter>(parameters.Count);
        foreach (KeyValuePair<string, object?> entry in parameters)
        {
            switch (entry.Value)
            {
                case string text:
                    list.Add(new Parameter(entry.Key, text));
                    break;
                case double d:
                    list.Add(new Parameter(entry.Key, d));
                    break;
                case long l:
                    list.Add(new Parameter(entry.Key, l));
                    break;
                case float f:
                    list.Add(new Parameter(entry.Key, (double)f));
                    break;
                case int i:
                    list.Add(new Parameter(entry.Key, (long)i));
                    break;
                case bool b:
                    list.Add(new Parameter(entry.Key, b ? "True" : "False"));
                    break;
            }
        }
        FirebaseAnalytics.LogEvent(eventName, list.ToArray());
    }

    protected override void OnDestroy()
    {
        if (_subscribedToMessaging)
        {
            FirebaseMessaging.TokenReceived -= OnTokenReceived;
            FirebaseMessaging.MessageReceived -= OnMessageReceived;
            _subscribedToMessaging = false;
        }
        base.OnDestroy();
    }

    private void OnDependenciesChecked(Task<DependencyStatus> check)
    {
        if (!check.IsCompletedSuccessfully)
        {
            // A faulted check has no status to read; treated like an unavailable service.
            string reason = check.Exception?.GetBaseException().Message ?? "canceled";
            FailDependencies(reason);
            return;
        }
        ReportProgress(0.3f);
        _dependencyStatus = check.Result;
        if (_dependencyStatus != DependencyStatus.Available)
        {
            FailDependencies(_dependencyStatus.ToString());
            return;
        }
        ReportProgress(0.5f);
        InitializeFirebase();
    }

    private void FailDependencies(string status)
    {
        string message = string.Format(CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", status);
        BrevantLogger.LogError(message, LogPrefix);
        ReportProgress(1f);
        SignalReady(false, message);
    }

    private void InitializeFirebase()
    {
        BrevantLogger.Log("Firebase Init!", LogPrefix);
        try
        {
            _core = BrevantCore.Instance;
            UserId = Brevant.BrevantId;
            UpdateUserProperties();
            RequestAnalyticsInstanceId();
        }
        catch (Exception e)
        {
            BrevantLogger.LogAlways(e.Message, BrevantLogType.Error, LogPrefix);
        }

        try
        {
            ReportProgress(0.6f);
            Dictionary<string, object?> defaults = BuildDefaults();
            FirebaseRemoteConfig.DefaultInstance.SetDefaultsAsync(defaults).ContinueWithOnMainThread(_ =>
                BrevantLogger.LogAlways("RemoteConfig configured and ready!", BrevantLogType.Info, LogPrefix));
            ReportProgress(0.8f);
            FetchData();
            if (!_subscribedToMessaging)
            {
                FirebaseMessaging.TokenReceived += OnTokenReceived;
                FirebaseMessaging.MessageReceived += OnMessageReceived;
                _subscribedToMessaging = true;
            }
            BrevantLogger.LogAlways("Firebase is available", BrevantLogType.Info, LogPrefix);
        }
        catch (Exception e)
        {
            BrevantLogger.LogAlways(e.Message, BrevantLogType.Error, LogPrefix);
            ReportProgress(0.1f);
            SignalReady(false, e.Message);
        }
    }

    private Dictionary<string, object?> BuildDefaults()
    {
        Dictionary<string, object?>? table = _remoteConfigInstance?.ToDictionary();
        if (table is null || table.Count == 0)
            table = new RemoteConfig<RemoteConfigData>().ToDictionary();
        return table;
    }

    private void RequestAnalyticsInstanceId() =>
        FirebaseAnalytics.GetAnalyticsInstanceIdAsync().ContinueWithOnMainThread(task =>
        {
            if (!task.IsCompletedSuccessfully)
            {
                BrevantLogger.LogAlways("Cannot get Firebase Analytics Instance Id", BrevantLogType.Warning, LogPrefix);
                return;
            }
            string? id = task.Result;
            if (!IsUsableInstanceId(id))
            {
                // The id travels to the subscription service and into log lines: a damaged one is dropped, and
                // only its length is logged.
                BrevantLogger.LogAlways("Cannot get Firebase Analytics Instance Id: the service gave a malformed id ("
                    + (id?.Length ?? 0).ToString(CultureInfo.InvariantCulture) + " characters)", BrevantLogType.Warning, LogPrefix);
                return;
            }
            AnalyticsInstanceId = id;
            BrevantLogger.Log("AnalyticsInstanceId: " + id, LogPrefix);
        });

    /// <summary>Longest analytics instance id taken from the service.</summary>
    public const int MaxInstanceIdLength = 64;

    /// <summary>1 to <see cref="MaxInstanceIdLength"/> ASCII letters, digits, '-' or '_'.</summary>
    internal static bool IsUsableInstanceId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxInstanceIdLength)
            return false;
        foreach (char c in id)
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('-' or '_'))
                return false;
        return true;
    }

    private void FetchData()
    {
        BrevantLogger.LogAlways("Fetching data...", BrevantLogType.Info, LogPrefix);
        // A cache expiry of zero: every start fetches afresh.
        Task fetch = FirebaseRemoteConfig.DefaultInstance.FetchAsync(TimeSpan.Zero);
        ReportProgress(0.7f);
        fetch.ContinueWithOnMainThread(OnFetchCompleted);
    }

    private void OnFetchCompleted(Task fetch)
    {
        if (fetch.IsCanceled)
            BrevantLogger.LogAlways("Fetch canceled.", BrevantLogType.Warning, LogPrefix);
        else if (fetch.IsFaulted)
            BrevantLogger.LogAlways("Fetch encountered an error.", BrevantLogType.Warning, LogPrefix);
        else
            BrevantLogger.LogAlways("Fetch completed successfully!", BrevantLogType.Info, LogPrefix);

        FirebaseRemoteConfig remoteConfig = FirebaseRemoteConfig.DefaultInstance;
        ConfigInfo info = remoteConfig.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                remoteConfig.ActivateAsync().ContinueWithOnMainThread(_ =>
                {
                    BrevantLogger.LogAlways(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", info.FetchTime),
                        BrevantLogType.Info, LogPrefix);
                    FillTypedRecord(remoteConfig);
                    ReportProgress(1f);
                    SignalReady(true, "");
                });
                break;
            case LastFetchStatus.Failure:
                string message = info.LastFetchFailureReason switch
                {
                    FetchFailureReason.Throttled => string.Format(CultureInfo.InvariantCulture, "Fetch throttled until {0}", info.ThrottledEndTime),
                    FetchFailureReason.Error => "Fetch failed for unknown reason",
                    _ => "",
                };
                BrevantLogger.LogAlways(message, BrevantLogType.Warning, LogPrefix);
                ReportProgress(1f);
                SignalReady(false, message);
                break;
            default:
                // The core waits for this adapter: a fetch still pending here must not hold start-up, so it
                // ends as a failure and the record keeps its defaults for this run.
                BrevantLogger.Log(FetchPendingMessage, LogPrefix);
                ReportProgress(1f);
                SignalReady(false, FetchPendingMessage);
                break;
        }
    }

    private void FillTypedRecord(FirebaseRemoteConfig remoteConfig)
    {
        try
        {
            var table = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (KeyValuePair<string, ConfigValue> entry in remoteConfig.AllValues)
                table[entry.Key] = entry.Value.StringValue;
            if (table.TryGetValue("premium_users", out object? premium))
                RemoteDebugger.Instance.SetPremiumUsers(JsonConvert.DeserializeObject<Dictionary<string, object?>>((string?)premium ?? ""));
            if (RemoteDebugger.Instance.IsRemoteConfigExcluded)
                return;
            _remoteConfigInstance?.Set(table);
        }
        catch (Exception e)
        {
            // A value that does not convert or a broken tester list: the record keeps its defaults.
            BrevantLogger.LogException(e);
        }
    }

    private void SignalReady(bool success, string? message)
    {
        if (success)
        {
            BrevantLogger.Log("Everything ready", LogPrefix);
            InvokeOnInitialized(true, "");
            return;
        }
        InvokeOnInitialized(false, string.IsNullOrEmpty(message) ? UnknownReason : message);
    }

    // Reports reach the callbacks on the main thread after the reporting call, in the order reported.
    private void ReportProgress(float progress) =>
        MainThread.Enqueue(() => InvokeOnProgressChanged(Tag.BrevantFirebase, progress));

    // Runs on the messaging service's thread: writes one member of the core and logs, nothing else.
    private void OnTokenReceived(object? sender, TokenReceivedEventArgs e)
    {
        BrevantCore? core = _core;
        if (core is not null)
            core.devicePushToken = e.Token;
        BrevantLogger.LogAlways("Received a new registration token", BrevantLogType.Info, LogPrefix);
    }

    private void OnMessageReceived(object? sender, MessageReceivedEventArgs e) =>
        BrevantLogger.LogAlways("Received a new message from: " + e.Message.From, BrevantLogType.Info, LogPrefix);
}
