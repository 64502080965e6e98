/*
 * Runs the SDK's start-up as a chain from Awake to the OnSDKInitialized event. Awake starts the
 * native plugin, whose initialized callback leads to InitSdk; that collects device facts and
 * launches the InitSDK coroutine. InitSDK waits a limited time for the open answer, settles
 * identity and settings, then stops at the forced-update or blocked gate or goes on to
 * InitAdapters. InitAdapters starts the adapters in turn and launches InitModules as a coroutine
 * of its own. The steps share _openResponse and _appSettings, so code that reads the backend's
 * answer belongs after that wait.
 */
using System.Collections;
using BrevantSDK.Core.Adapters;
using BrevantSDK.Core.Adapters.Interfaces;
using BrevantSDK.Core.DataModels;
using BrevantSDK.Core.DataModels.ResponsePayloads;
using BrevantSDK.Core.DataModels.Settings;
using BrevantSDK.Core.Network;
using BrevantSDK.Core.Modules;
using BrevantSDK.Core.Native;
using BrevantSDK.Core.RemoteConfig;
using BrevantSDK.Core.DataModels.RequestPayloads;
using BrevantSDK.Core.Adapters.Nakama;
using BrevantSDK.UI;
using BrevantSDK.Core.Utilities;
using Korvath.Engine;

namespace BrevantSDK.Core;

/// <summary>
/// The SDK's engine: one persistent object named "Brevant" that starts the native plugin, opens the
/// backend session, settles the identity, starts the service adapters and raises the initialised
/// event, then owns the request queue and reacts to pause and focus for the rest of the process.
/// The game reaches it through <see cref="Brevant"/>.
/// </summary>
public sealed partial class BrevantCore : MonoSingleton<BrevantCore>
{
    public const string Platform = "android";
    public const string KeyBrevantId = "BrevantId";

    // The plugin answers once per run of the engine: a later host (a restart, the next test) starts it again.
    private static WeakReference<EngineHost>? _pluginInitializedHost;

    // A game that starts over in place starts the plugin again, as a new run does.
    [StaticReset]
    private static void ForgetPluginStart() => _pluginInitializedHost = null;

    private BrevantAPI? _brevantAPI;
    private BrevantComplianceHandler? _complianceHandler;
    /// <summary>
    /// Set once both gates in InitSDK are passed but before the adapters start, so true does not
    /// mean that adapters or modules are up. It stays false when start-up stops at a gate.
    /// </summary>
    private bool _isReady;
    private AppSettings? _appSettings;
    private List<IUtility> _utilities = [];
    private readonly WaitForEndOfFrame _waitForFrame = WaitForEndOfFrame.Instance;

    /// <summary>The backend client, made on first use with the settings' credentials and the shared failed-request list.</summary>
    public BrevantAPI BrevantAPI
    {
        get
        {
            // The credentials are read only when the client is made; a later change to the
            // settings does not reach an existing client.
            if (_brevantAPI is null)
            {
                var settings = BrevantSettings.Instance;
                _brevantAPI = new BrevantAPI(settings?.appId ?? "", settings?.appSecret ?? "", Plugin, _failedQueue);
            }
            return _brevantAPI;
        }
    }

    /// <summary>
    /// Built with whatever _openResponse holds at first access. InitSDK replaces that object, so it
    /// assigns the handler's OpenResponse again after the wait.
    /// </summary>
    public BrevantComplianceHandler ComplianceHandler => _complianceHandler ??= new BrevantComplianceHandler(_openResponse);

    public bool IsReady => _isReady;

    public bool IsEditor => false;

    /// <summary>The backend's switches for this app; the defaults until an open answer is applied.</summary>
    public AppSettings AppSettings => _appSettings ??= AppSettings.Default();

    /// <summary>The open response in use (the offline defaults until an answer is accepted).</summary>
    public OpenResponse OpenResponse => _openResponse;

    private static bool PluginInitializedInThisRun
    {
        // True only while the remembered host is still alive and is the current one; a collected
        // or replaced host reads as false, which lets the plugin start again.
        get => _pluginInitializedHost is not null && _pluginInitializedHost.TryGetTarget(out EngineHost? host) && ReferenceEquals(host, EngineHost.Current);
        // Setting true with no current host stores null, so the getter still answers false.
        set => _pluginInitializedHost = value && EngineHost.Current is { } host ? new WeakReference<EngineHost>(host) : null;
    }

    /// <summary>Creation hook: names the object, registers the singleton and starts the native plugin once per process.</summary>
    protected override void Awake()
    {
        gameObject.name = ObjectName;
        base.Awake();
        // A duplicate component stops here, before it can subscribe to the callback or start the
        // plugin a second time.
        if (this != MonoSingleton<BrevantCore>.Instance)
            return;
        // Removing before adding keeps one subscription however often Awake runs in a process;
        // removing an absent handler does nothing.
        BrevantCallbacks.OnPluginInitialized -= OnNativePluginInitialized;
        BrevantCallbacks.OnPluginInitialized += OnNativePluginInitialized;
        if (PluginInitializedInThisRun)
        {
            BrevantLogger.LogAlways("Brevant is already initialized", BrevantLogType.Warning);
            return;
        }
        // Done before InitializePlugin so that dialogs raised during plugin start already reach
        // the overlay.
        UseOverlayDialogs();
        Plugin.InitializePlugin("");
    }

    public void Init() => BrevantLogger.Log("BrevantCore start initializing.");

    /// <summary>The desktop plugin's dialogs go to the SDK's overlay layer rather than to the log only.</summary>
    private static void UseOverlayDialogs()
    {
        // Only the log presenter is replaced; any other presenter already set on the desktop
        // plugin is kept.
        if (Plugin is BrevantDesktopWrapper desktop && desktop.Dialogs is LogDialogPresenter)
            desktop.Dialogs = new OverlayDialogPresenter();
    }

    /// <summary>First-frame hook: the queue file is read back and the queue opens.</summary>
    protected override void Start()
    {
        RebuildQueue();
    }

    private static void OnNativePluginInitialized()
    {
        // Unsubscribing first makes this a one-shot handler: a repeated callback cannot launch a
        // second InitSDK coroutine.
        BrevantCallbacks.OnPluginInitialized -= OnNativePluginInitialized;
        BrevantLogger.Log("Brevant native plugin initialized.");
        PluginInitializedInThisRun = true;
        MonoSingleton<BrevantCore>.Instance?.InitSdk();
    }

    /// <summary>
    /// Fills the identity and version fields before the coroutine starts, because InitSDK sends the
    /// open request and compares appVersion with the backend's update. Null answers for the texts
    /// become "", except the advertising id, which may stay null.
    /// </summary>
    public void InitSdk()
    {
        ReportProgress(Tag.BrevantSDK, 0f, 0f);
        _bundleId = Application.identifier ?? "";
        _vendorId = SystemInfo.deviceUniqueIdentifier ?? "";
        _advertisementId = Plugin.GetAdvertisementId();
        appVersion = Plugin.GetAppVersion() ?? "";
        appBuildNumber = Plugin.GetAppBuildNumber() ?? "";
        firstInstallTime = Plugin.GetFirstInstallTime();
        consentStatus = Plugin.GetConsentStatus().ToEnum<AuthorizationStatus>(ignoreCase: true);
        _utilities = [SessionUtils.Instance, DiagnosticUtils.Instance];
        StartCoroutine(InitSDK());
    }

    /// <summary>The start-up after the plugin is ready, up to the initialised event (or a stop at a gate).</summary>
    public IEnumerator InitSDK()
    {
        var health = new HealthResponse { retryPeriod = 300, retryCount = 2 };
        _healthResponse = health;
        // The first check comes after a delay of 1 and then repeats every 300. The interval is
        // read once here, so replacing _healthResponse later does not reschedule it.
        InvokeRepeating(CheckApiHealth, 1f, health.retryPeriod);

        BrevantLogger.Log("Before open request started\nBrevantId: " + BrevantId + "\nClientId: " + ClientId);

        // The defaults and both flags are set before RequestAppOpen. Set afterwards, they could
        // overwrite an answer that arrived at once and leave the loop below waiting until its
        // limit.
        _openResponse = OpenResponse.New();
        _isOpenRequestWaiting = true;
        _isOpenRequestSuccess = false;
        float gameStart = Time.time;
        float realStart = Time.realtimeSinceStartup;
        DateTime wallStart = Clock.UtcNow;

        RequestAppOpen();
        ReportProgress(Tag.BrevantSDK, 0.25f, 0f);
        // Without a settings object the limit is 8. A limit of zero or less skips the wait, and
        // start-up goes on with what _openResponse holds.
        float timeout = BrevantSettings.Instance?.openTimeout ?? 8f;
        // Ends on an answer or on the limit, whichever comes first. A time-out is not an error:
        // the steps below then work on the offline defaults.
        while (_isOpenRequestWaiting && Time.time - gameStart < timeout)
            yield return null;

        countryCode = _openResponse.countryCode ?? "";
        ReportProgress(Tag.BrevantSDK, 0.5f, 0f);
        // A non-empty id from the backend wins when it differs: with "A" stored and "B" answered,
        // "B" is taken. With no id answered, "A" is kept, and only when nothing is stored does the
        // client id step in.
        if (!string.IsNullOrEmpty(_openResponse.brevantId) && _openResponse.brevantId != BrevantId)
            UpdateBrevantId(_openResponse.brevantId, false);
        else if (string.IsNullOrEmpty(BrevantId))
            UseClientIdForBrevantId();

        // Must come before InitUtilities, which reads the switches through AppSettings.
        _appSettings = _openResponse.settings ?? AppSettings.Default();
        InitUtilities();

        SessionUtils.Instance.StartSession();
        SendActivityEvent(ActivityKind.Session, "session_start", -1, "", 0, null);

        // All three durations are in milliseconds and start at the open request, so 1.5 s of game
        // time is sent as 1500. That holds for real_time_since_startup too, which has realStart
        // subtracted.
        var appOpen = Params.New()
            .Set("use_client_id_for_backend", _useClientIdForBackend)
            .Set("client_id", ClientId)
            .Set("real_duration", (Clock.UtcNow - wallStart).TotalMilliseconds)
            .Set("game_duration", (Time.time - gameStart) * 1000f)
            .Set("real_time_since_startup", (Time.realtimeSinceStartup - realStart) * 1000f)
            .Set("is_first_open", isFirstOpen)
            .Set("first_install_time", firstInstallTime);
        // The first open is sent as an Install activity, later ones as a custom event; both carry
        // the same name and parameters.
        if (isFirstOpen)
            SendActivityEvent(ActivityKind.Install, "app_open", -1, "", 0, appOpen);
        else
            SendCustomEvent("app_open", -1, "", 0, appOpen);

        // Saving is best effort: a failed write is logged and start-up continues with the values
        // in memory.
        try
        {
            FileUtils.SaveToFile(FileType.BrevantId, IdDatabaseRecord);
            SaveOpenResponseCache();
        }
        catch (Exception e)
        {
            BrevantLogger.LogException(e);
        }
        BrevantLogger.Log("After open request finished\nBrevantId: " + BrevantId + "\nClientId: " + ClientId);
        ComplianceHandler.OpenResponse = _openResponse;

        // The gate ends the coroutine, so _isReady stays false, no adapter starts and
        // OnSDKInitialized is not raised.
        if (HasNewAppUpdate(UpdateType.Hard))
        {
            BrevantLogger.LogWarning("New hard/force update needed");
            SendCustomEvent("force_update_seen", -1, "", 0, Params.New().Set("app_version", appVersion));
            // HasNewAppUpdate returned true only after finding appUpdate non-null, which is what
            // the two ! operators rely on.
            AppUpdate update = _openResponse.settings!.appUpdate!;
            ShowForceUpdate(update.title, update.message);
            yield break;
        }

        // A missing compliance or blocked record does not match the pattern, so only an explicit
        // isRequired of true stops start-up here.
        if (_openResponse.compliance?.blocked is { isRequired: true })
        {
            ComplianceHandler.ShowBlockedPopupView();
            yield break;
        }

        ComplianceHandler.ShowTermsOfServicePopup(false);
        ReportPreviousOfflineSession();

        ReportProgress(Tag.BrevantSDK, 1f, 0f);
        _isReady = true;

        // Waits for the adapter phase only; InitModules runs on its own and may still be busy when
        // the event below is raised.
        yield return InitAdapters();

        BrevantCallbacks.InvokeEvent(CallbackType.OnSDKInitialized, null);
    }

    public void InitUtilities()
    {
        AppSettings settings = AppSettings;
        SessionUtils.Instance.Init(!settings.HasDisabledActivityKind(ActivityKind.Session));
        DiagnosticUtils.Instance.IsMemoryUsageEnabled = settings.isMemoryUsageEnabled;
        DiagnosticUtils.Instance.Init(settings.isDiagnosticsEnabled);
    }

    /// <summary>
    /// The SDK's own steps pass 0 as total, while InitAdapters passes the share of adapters that
    /// have ended.
    /// </summary>
    public void ReportProgress(Tag source, float progress, float total) =>
        BrevantCallbacks.InvokeEvent(CallbackType.OnLoadingProgress, (source, progress, total));

    /// <summary>True when the backend names an update of <paramref name="type"/> to a version above the app's.</summary>
    public bool HasNewAppUpdate(UpdateType type)
    {
        AppUpdate? update = _openResponse?.settings?.appUpdate;
        if (update is null)
            return false;
        // Equal or newer app versions give false, as does an update of the other type: app 1.2.0
        // against a Hard update to 1.3.0 is true for Hard only.
        return VersionCheckUtils.CompareVersions(appVersion, update.appVersion) == VersionComparisonResult.Lesser
            && update.UpdateType == type;
    }

    public void ShowForceUpdate(string? title, string? message)
    {
        Plugin.ShowForceUpdate(
            string.IsNullOrEmpty(title) ? "Update Available" : title,
            string.IsNullOrEmpty(message) ? "Please update your app from the store." : message);
    }

    private void ReportPreviousOfflineSession()
    {
        try
        {
            if (!FileUtils.IsFileExists(FileType.OfflineSession))
                return;
            string? previous = FileUtils.ReadFromFile<string>(FileType.OfflineSession);
            if (string.IsNullOrEmpty(previous))
                return;
            SendCustomEvent("previous_offline_session", -1, "", 0, Params.New().Set("sessionId", previous));
            // The file is emptied rather than deleted, and the empty text makes the next start
            // return early. Clearing after sending means that a throw while sending keeps the id
            // for another try.
            FileUtils.SaveToFile(FileType.OfflineSession, "");
        }
        catch (Exception e)
        {
            BrevantLogger.LogException(e);
        }
    }

    /// <summary>Starts the registered adapters in ascending order, then the modules and the ad and game-server adapters.</summary>
    public IEnumerator InitAdapters()
    {
        var adapters = new List<IAdapter>();
        // Works on a snapshot of live adapters, so destroyed ones are not counted and
        // registrations made later do not disturb the loop.
        foreach (var registered in AdapterLoader.Adapters.Values)
            if (Korvath.Engine.EngineObject.IsAlive(registered))
                adapters.Add(registered);
        int waiting = 0;
        foreach (var a in adapters)
            if (a.WaitForInitialize)
                waiting++;
        // The null argument makes InitModules fetch the remote configuration itself. The ad and
        // game-server adapters are not started on this path.
        if (adapters.Count == 0)
        {
            BrevantLogger.Log("There are no brevant adapters installed.");
            StartCoroutine(InitModules(null));
            yield break;
        }

        int initialized = 0, failed = 0, currentStep = 0;
        int totalSteps = adapters.Count;
        // Stable: adapters of equal order keep their registration order.
        var ordered = new List<IAdapter>(adapters.Count);
        foreach (var a in adapters.OrderBy(a => a.Order))
            ordered.Add(a);

        // currentStep is read at call time, so with 1 of 4 adapters ended the total is 0.25. The
        // cast avoids integer division, which would give 0.
        void OnProgress(Tag tag, float progress) => ReportProgress(tag, progress, (float)currentStep / totalSteps);

        float waitLimit = AdapterWaitLimit();
        foreach (IAdapter adapter in ordered)
        {
            IAdapter current = adapter;
            string name = current.GetType().Name;
            // Each adapter ends once: a report after a throw or a time-out (or a second report) is not counted again.
            bool ended = false;
            // The single place where an adapter's end is counted, reached by its own report, by a
            // throw or by a time-out. currentStep rises on failure too, so overall progress still
            // reaches the end.
            void OnEnded(bool success, string? message)
            {
                if (ended)
                    return;
                ended = true;
                if (success)
                {
                    initialized++;
                    if (current is IFacebookAdapter facebook)
                        facebook.AllowDataTracking();
                }
                else
                {
                    failed++;
                    BrevantLogger.LogAlways("Failed to initialize adapter: " + name + " reason: " + message, BrevantLogType.Error);
                }
                currentStep++;
            }
            try
            {
                current.Initialize(OnEnded, OnProgress);
            }
            catch (Exception e)
            {
                // One broken adapter must not hold the loading screen for good: it counts as failed.
                BrevantLogger.LogException(e);
                OnEnded(false, e.Message);
            }
            // Adapters that need no wait, or that reported during Initialize, are passed over. A
            // late report from the former still reaches OnEnded and is counted.
            if (current.WaitForInitialize && !ended)
            {
                float waitStart = Time.unscaledTime;
                // Either signal ends the wait, the adapter's own flag or its report. The limit
                // applies to each adapter separately, so several slow ones add up.
                while (!current.IsFinishedInitialization && !ended && Time.unscaledTime - waitStart < waitLimit)
                    yield return null;
                if (!current.IsFinishedInitialization && !ended)
                {
                    BrevantLogger.LogAlways(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                        "{0} did not finish initializing within {1} s; start-up goes on without it.", name, waitLimit), BrevantLogType.Warning);
                    OnEnded(false, "no answer within " + waitLimit.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s");
                }
            }
            yield return _waitForFrame;
        }

        // One failure is enough to leave this wait, because the number of successes may then never
        // reach the expected count.
        while (initialized < waiting && failed <= 0)
            yield return null;
        if (failed == 0)
            BrevantLogger.LogAlways("All adapters initialized successfully.", BrevantLogType.Info);
        else
            BrevantLogger.LogAlways("One or more adapters failed to initialize.", BrevantLogType.Warning);

        // Read only after the adapter loop, since the values come from the Firebase adapter, which
        // is started there.
        RemoteConfigData remote = SdkRemoteConfig();
        StartCoroutine(InitModules(remote));
        TokenCollection.SetAdjustTokens(remote.AdjustEventTokens);
        StartAdapter<IApplovinMaxAdapter, AdConfig>(new AdConfig
        {
            IsAdsOff = remote.IsAdsOff,
            IsBannerAdsEnabled = remote.IsBannerEnabled,
            IsInterstitialAdsEnabled = remote.IsInterstitialEnabled,
            IsRewardedAdsEnabled = remote.IsRewardedEnabled,
            IsMRecAdsEnabled = remote.IsMRecEnabled,
            IsLoadAdsOnStart = remote.IsLoadAdsOnStart,
            IsInterstitialTimeBased = remote.IsInterstitialTimeBased,
            InterstitialFrequency = remote.InterstitialFrequency,
            IsApplovinMaxOnMainThread = remote.IsApplovinMaxOnMainThread,
        });
        if (remote.NakamaConfig is { } nakama)
            StartAdapter<INakamaAdapter, NakamaConfig>(nakama);
    }

    /// <summary>Seconds start-up waits for one adapter it must wait for (the settings' value; 5 s without one).</summary>
    private static float AdapterWaitLimit()
    {
        float limit = BrevantSettings.Instance?.adapterInitTimeout ?? BrevantSettings.DefaultAdapterInitTimeout;
        // NaN, infinity, zero and negative values fall back to the default. An infinite limit
        // would let one silent adapter hold start-up for good, and NaN would end every wait at
        // once.
        return float.IsFinite(limit) && limit > 0f ? limit : BrevantSettings.DefaultAdapterInitTimeout;
    }

    /// <summary>Hands a live adapter its record; a throwing start is logged and the rest of start-up goes on.</summary>
    private static void StartAdapter<TAdapter, TConfig>(TConfig config)
        where TAdapter : class, IAdapter, IStarter<TConfig>
    {
        TAdapter? adapter = AdapterLoader.GetAdapter<TAdapter>();
        // An adapter that is not registered or already destroyed is skipped silently; having none
        // is a normal set-up.
        if (!Korvath.Engine.EngineObject.IsAlive(adapter))
            return;
        try
        {
            adapter.StartWith(config);
        }
        catch (Exception e)
        {
            BrevantLogger.LogAlways("Failed to start adapter: " + adapter.GetType().Name + " reason: " + e.Message, BrevantLogType.Error);
            BrevantLogger.LogException(e);
        }
    }

    /// <summary>Starts app rating, then (a frame later) the offline guard.</summary>
    public IEnumerator InitModules(RemoteConfigData? remoteConfig)
    {
        // Null arrives from the path without adapters; the lambdas below need a record to read.
        remoteConfig ??= SdkRemoteConfig();
        StartModule("AppRating", () => AppRating.Instance?.StartWith(new AppRatingConfig
        {
            IsEnabled = remoteConfig.IsAppRatingEnabled,
            IsTimeBased = remoteConfig.IsAppRatingTimeBased,
            ShowDelayTime = remoteConfig.AppRatingDuration,
            StoreId = AppSettings.storeId ?? "",
        }));
        yield return _waitForFrame;
        StartModule("OfflinePlay", () => OfflinePlay.Instance?.StartWith(new OfflinePlayConfig
        {
            IsOfflinePlayEnabled = remoteConfig.IsOfflinePlayEnabled,
            NetworkCheckDuration = 2,
            Title = "NO CONNECTION",
            Message = "Please check your internet connection and try again",
        }));
        yield return null;
    }

    /// <summary>
    /// Catches here so that a throw in one module does not end the InitModules coroutine before the
    /// next module starts.
    /// </summary>
    private static void StartModule(string name, Action start)
    {
        try
        {
            start();
        }
        catch (Exception e)
        {
            BrevantLogger.LogAlways("Failed to start module: " + name + " reason: " + e.Message, BrevantLogType.Error);
            BrevantLogger.LogException(e);
        }
    }

    private static RemoteConfigData SdkRemoteConfig()
    {
        IFirebaseAdapter? firebase = AdapterLoader.GetAdapter<IFirebaseAdapter>();
        try
        {
            // Never returns null: a missing or destroyed adapter, an empty answer and a throw all
            // lead to a new RemoteConfigData with its default values, so callers read it without a
            // check.
            return (Korvath.Engine.EngineObject.IsAlive(firebase) ? firebase.GetRemoteConfigs<RemoteConfigData>() : null) ?? new RemoteConfigData();
        }
        catch (Exception e)
        {
            BrevantLogger.LogException(e);
            return new RemoteConfigData();
        }
    }
}
