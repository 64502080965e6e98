using BrevantAdapters.Common;
using BrevantSDK.Core;
using BrevantSDK.Core.Adapters;
using BrevantSDK.Core.Adapters.Interfaces;
using BrevantSDK.Core.DataModels;
using BrevantSDK.Core.DataModels.RequestPayloads;
using BrevantSDK.Core.Utilities;
using Korvath.Engine;
using Korvath.Services.AppLovin;

namespace BrevantApplovinMax;

/// <summary>
/// The SDK's ad-mediation adapter: keeps one interstitial and one rewarded ad loaded (retrying with a growing
/// delay), shows them with a completion that is called exactly once per show, paces interstitials by time when
/// remote configuration asks for it, runs the banner and the MREC, and reports every paid impression to
/// attribution, analytics ("ad_impression") and the backend.
/// </summary>
public sealed class ApplovinMaxAdapter : BaseAdapter<ApplovinMaxAdapter>, IApplovinMaxAdapter
{
    public static readonly string LogPrefix = "AppLovinMax";

    private const string NotInitializedMessage = "AppLovinMax is not initialized, it cannot show the ad right now!";
    private const string SdkVersion = "0.7.9";

    // Read before the base constructor runs (field initialisers come first).
    private readonly string _interstitialAdUnitId = BrevantSettings.Instance?.ApplovinMaxInterstitialAdUnitId ?? "";
    private readonly string _rewardedAdUnitId = BrevantSettings.Instance?.ApplovinMaxRewardedAdUnitId ?? "";
    private readonly string _bannerAdUnitId = BrevantSettings.Instance?.ApplovinMaxBannerAdUnitId ?? "";
    private readonly string _mRecAdUnitId = BrevantSettings.Instance?.ApplovinMaxMRecAdUnitId ?? "";

    private bool _isInterstitialShowing;
    private int _interstitialRetryAttempt;
    private int _rewardedRetryAttempt;
    private float _interstitialFreqTimer;
    private Action<bool>? _adCompletionCallback;
    private bool _subscribedToService;

    public AdConfig StarterConfig { get; set; }

    // Field-like events: the compiler's add and remove swap the handler list with compare-and-swap.
    public event Action? OnInterstitialAdReady;

    public event Action? OnRewardedAdReady;

    public bool IsPauseInterstitial { get; set; }

    public AdUnitStatus BannerStatus { get; private set; } = AdUnitStatus.Loading;

    public AdUnitStatus MRecStatus { get; private set; } = AdUnitStatus.Loading;

    public override int Order => 2;

    public bool IsInterstitialAdReady => IsInitialized && MaxSdk.IsInterstitialReady(_interstitialAdUnitId);

    public bool IsRewardedAdReady => IsInitialized && MaxSdk.IsRewardedAdReady(_rewardedAdUnitId);

    public override void Initialize(Action<bool, string?>? onInitialized, Action<Tag, float>? onProgressChanged)
    {
        base.Initialize(onInitialized, onProgressChanged);
        if (string.IsNullOrEmpty(BrevantSettings.Instance?.ApplovinMaxSdkKey))
        {
            BrevantLogger.LogWarning("Please enter applovin max sdk key on integration manager!", LogPrefix);
            InvokeOnInitialized(false, "Please enter applovin max sdk key on integration manager, destroying gameObject!");
            EngineObject.Destroy(gameObject);
        }
        // Otherwise the service starts in StartWith and its initialised event signals the outcome.
    }

    public void StartWith(AdConfig config)
    {
        StarterConfig = config;
        BrevantLogger.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "StartWith AdConfig:{0}", config), LogPrefix);
        MaxSdk.SetVerboseLogging(false);
        MaxSdk.SetCreativeDebuggerEnabled(false);
        MaxSdkCallbacks.OnSdkInitializedEvent -= OnSdkInitializedEvent;
        MaxSdkCallbacks.OnSdkInitializedEvent += OnSdkInitializedEvent;
        string brevantId = SdkFacade.BrevantId;
        MaxSdk.SetSdkKey(BrevantSettings.Instance?.ApplovinMaxSdkKey ?? "");
        MaxSdk.SetUserId(brevantId);
        MaxSdk.SetExtraParameter("brevant_id", brevantId);
        MaxSdk.SetExtraParameter("brevant_sdk_version", SdkVersion);
        if (config.IsApplovinMaxOnMainThread is bool onMainThread)
            MaxSdk.SetInvokeEventsOnMainThread(onMainThread);
        InvokeOnProgressChanged(Tag.BrevantApplovinMax, 0.1f);
        MaxSdk.InitializeSdk();
    }

    // The formats create engine objects and schedule delayed loads: that work runs on the main thread.
    private void OnSdkInitializedEvent(MaxSdkConfiguration configuration) => OnMain(() =>
    {
        if (this == null)
            return;
        bool success = configuration.IsSuccessfullyInitialized;
        BrevantLogger.Log("IsSuccessfullyInitialized: " + success, LogPrefix);
        IsInitialized = success;
        InitializeInterstitialAds();
        InitializeRewardedAds();
        InitializeBannerAds();
        InitializeMRecAds();
        InvokeOnInitialized(success, success ? "" : "AppLovin MAX Sdk could not be initialized!");
        InvokeOnProgressChanged(Tag.BrevantApplovinMax, 1f);
    });

    private static bool VerifyConditions(bool flag, params string[] adUnitIds)
    {
        if (!flag)
            return false;
        foreach (string id in adUnitIds)
            if (string.IsNullOrEmpty(id))
                return false;
        return true;
    }

    private void ThrowIfNotInitialized()
    {
        if (!IsInitialized)
            throw new InvalidOperationException(NotInitializedMessage);
    }

    // ---- Interstitial ------------------------------------------------------------------------------------

    private void InitializeInterstitialAds()
    {
        if (!StarterConfig.IsInterstitialAdsEnabled)
        {
            BrevantLogger.LogAlways("Interstitial ad is disabled", BrevantLogType.Info, LogPrefix);
            return;
        }
        SubscribeToService();
        if (StarterConfig.IsLoadAdsOnStart)
            LoadInterstitial();
    }

    public void LoadInterstitial()
    {
        if (VerifyConditions(StarterConfig.IsInterstitialAdsEnabled, _interstitialAdUnitId) && !StarterConfig.IsAdsOff)
            MaxSdk.LoadInterstitial(_interstitialAdUnitId);
    }

    public void ShowInterstitialAd(Action<bool>? onCompleted)
    {
        ThrowIfNotInitialized();
        if (!StarterConfig.IsAdsOff && VerifyConditions(StarterConfig.IsInterstitialAdsEnabled, _interstitialAdUnitId))
        {
            // A completion still pending here would never be called again: end it rather than drop it, so its
            // caller (which paused the game for it) resumes.
            CompletePending(false);
            if (MaxSdk.IsInterstitialReady(_interstitialAdUnitId))
            {
                _isInterstitialShowing = true;
                Volatile.Write(ref _adCompletionCallback, onCompleted);
                MaxSdk.ShowInterstitial(_interstitialAdUnitId);
                return;
            }
        }
        onCompleted?.Invoke(false);
    }

    private void OnInterstitialLoaded(string adUnitId, MaxAdInfo info) => OnMain(() =>
    {
        BrevantLogger.Log("Interstitial loaded", LogPrefix);
        _interstitialRetryAttempt = 0;
        OnInterstitialAdReady?.Invoke();
    });

    private void OnInterstitialLoadFailed(string adUnitId, MaxErrorInfo error) => OnMain(() =>
    {
        if (this == null)
            return;
        _interstitialRetryAttempt++;
        float delay = RetryDelaySeconds(_interstitialRetryAttempt);
        BrevantLogger.Log("Interstitial failed to load with error code: " + error.Code, LogPrefix);
        Invoke(LoadInterstitial, delay);
    });

    private void OnInterstitialDisplayFailed(string adUnitId, MaxErrorInfo error, MaxAdInfo info)
    {
        BrevantLogger.Log("Interstitial failed to display with error code: " + error.Code, LogPrefix);
        CompletePending(false);
        OnMain(() =>
        {
            _isInterstitialShowing = false;
            if (this != null)
                LoadInterstitial();
        });
    }

    private void OnInterstitialHidden(string adUnitId, MaxAdInfo info)
    {
        BrevantLogger.Log("Interstitial dismissed", LogPrefix);
        CompletePending(true);
        OnMain(() =>
        {
            _isInterstitialShowing = false;
            if (this != null)
                LoadInterstitial();
        });
    }

    private void OnInterstitialRevenuePaid(string adUnitId, MaxAdInfo info)
    {
        BrevantLogger.Log("Interstitial revenue paid", LogPrefix);
        ReportRevenue(info);
    }

    /// <summary>Seconds before the next load after <paramref name="attempt"/> consecutive failures: 2, 4 … 64.</summary>
    internal static float RetryDelaySeconds(int attempt) => MathF.Pow(2f, Math.Min(6, attempt));

    protected override void Update()
    {
        AdConfig config = StarterConfig;
        if (!IsInitialized || config.IsAdsOff || !config.IsInterstitialTimeBased)
            return;
        if (IsPauseInterstitial)
            return;
        if (_isInterstitialShowing)
        {
            _interstitialFreqTimer = 0f;
            return;
        }
        _interstitialFreqTimer += Time.deltaTime;
        if (!(_interstitialFreqTimer > config.InterstitialFrequency))
            return;
        if (IsInterstitialAdReady)
        {
            _interstitialFreqTimer = 0f;
            ShowInterstitialAd(null);
            return;
        }
        LoadInterstitial();
        if (_interstitialFreqTimer >= 10f)
            _interstitialFreqTimer = config.InterstitialFrequency - 10f;
        _isInterstitialShowing = false;
    }

    // ---- Rewarded ----------------------------------------------------------------------------------------

    private void InitializeRewardedAds()
    {
        if (!StarterConfig.IsRewardedAdsEnabled)
        {
            BrevantLogger.LogAlways("Rewarded ad is disabled", BrevantLogType.Info, LogPrefix);
            return;
        }
        SubscribeToService();
        if (StarterConfig.IsLoadAdsOnStart)
            LoadRewardedAd();
    }

    public void LoadRewardedAd() => MaxSdk.LoadRewardedAd(_rewardedAdUnitId);

    public void ShowRewardedAd(Action<bool> onCompleted)
    {
        ThrowIfNotInitialized();
        if (VerifyConditions(StarterConfig.IsRewardedAdsEnabled, _rewardedAdUnitId) && MaxSdk.IsRewardedAdReady(_rewardedAdUnitId))
        {
            CompletePending(false);
            Volatile.Write(ref _adCompletionCallback, onCompleted);
            MaxSdk.ShowRewardedAd(_rewardedAdUnitId);
            return;
        }
        onCompleted?.Invoke(false);
    }

    private void OnRewardedLoaded(string adUnitId, MaxAdInfo info) => OnMain(() =>
    {
        BrevantLogger.Log("Rewarded ad loaded", LogPrefix);
        _rewardedRetryAttempt = 0;
        OnRewardedAdReady?.Invoke();
    });

    private void OnRewardedLoadFailed(string adUnitId, MaxErrorInfo error) => OnMain(() =>
    {
        if (this == null)
            return;
        _rewardedRetryAttempt++;
        float delay = RetryDelaySeconds(_rewardedRetryAttempt);
        BrevantLogger.Log("Rewarded ad failed to load with error code: " + error.Code, LogPrefix);
        Invoke(LoadRewardedAd, delay);
    });

    private void OnRewardedDisplayFailed(string adUnitId, MaxErrorInfo error, MaxAdInfo info)
    {
        BrevantLogger.Log("Rewarded ad failed to display with error code: " + error.Code, LogPrefix);
        CompletePending(false);
        OnMain(() =>
        {
            if (this != null)
                LoadRewardedAd();
        });
    }

    private void OnRewardedDisplayed(string adUnitId, MaxAdInfo info) => BrevantLogger.Log("Rewarded ad displayed", LogPrefix);

    private void OnRewardedClicked(string adUnitId, MaxAdInfo info) => BrevantLogger.Log("Rewarded ad clicked", LogPrefix);

    private void OnRewardedReceivedReward(string adUnitId, MaxReward reward, MaxAdInfo info)
    {
        BrevantLogger.Log("Rewarded ad received reward", LogPrefix);
        CompletePending(true);
    }

    private void OnRewardedHidden(string adUnitId, MaxAdInfo info)
    {
        BrevantLogger.Log("Rewarded ad dismissed", LogPrefix);
        // After a reward the slot is already empty, so a dismissal never completes a show a second time.
        CompletePending(false);
        OnMain(() =>
        {
            if (this != null)
                LoadRewardedAd();
        });
    }

    private void OnRewardedRevenuePaid(string adUnitId, MaxAdInfo info)
    {
        BrevantLogger.Log("Rewarded ad revenue paid", LogPrefix);
        ReportRevenue(info);
    }

    /// <summary>
    /// Takes the pending completion and calls it. The take is atomic: the service's reward and dismissal can
    /// arrive on its own thread while the game starts the next show, and each show must end in exactly one call.
    /// </summary>
    private void CompletePending(bool result)
    {
        Action<bool>? pending = Interlocked.Exchange(ref _adCompletionCallback, null);
        if (pending is null)
            return;
        try
        {
            pending(result);
        }
        catch (Exception e)
        {
            BrevantLogger.LogException(e);
        }
    }

    // ---- Banner and MREC ---------------------------------------------------------------------------------

    private void InitializeBannerAds()
    {
        if (!StarterConfig.IsBannerAdsEnabled || StarterConfig.IsAdsOff)
        {
            BannerStatus = AdUnitStatus.Destroyed;
            BrevantLogger.LogAlways("Banner ad is disabled", BrevantLogType.Info, LogPrefix);
            return;
        }
        SubscribeBanner();
        if (StarterConfig.IsLoadAdsOnStart)
            LoadBannerAd();
    }

    private void InitializeMRecAds()
    {
        if (!StarterConfig.IsMRecAdsEnabled || StarterConfig.IsAdsOff)
        {
            MRecStatus = AdUnitStatus.Destroyed;
            BrevantLogger.LogAlways("MRec ad is disabled", BrevantLogType.Info, LogPrefix);
            return;
        }
        SubscribeMRec();
        if (StarterConfig.IsLoadAdsOnStart)
            LoadMRecAd();
    }

    public void LoadBannerAd()
    {
        if (!StarterConfig.IsBannerAdsEnabled)
            return;
        MaxSdk.CreateBanner(_bannerAdUnitId, MaxAdViewPosition.BottomCenter);
        MaxSdk.SetBannerExtraParameter(_bannerAdUnitId, "adaptive_banner", "true");
        bool transparent = BrevantSettings.Instance?.isBannerBackgroundTransparent ?? true;
        MaxSdk.SetBannerBackgroundColor(_bannerAdUnitId, transparent ? new Color(0f, 0f, 0f, 0f) : new Color(1f, 1f, 1f, 1f));
    }

    public void ShowBannerAd()
    {
        ThrowIfNotInitialized();
        if (StarterConfig.IsAdsOff || !VerifyConditions(StarterConfig.IsBannerAdsEnabled, _bannerAdUnitId))
            return;
        MaxSdk.ShowBanner(_bannerAdUnitId);
        BannerStatus = AdUnitStatus.Showing;
    }

    public void HideBannerAd()
    {
        ThrowIfNotInitialized();
        if (StarterConfig.IsAdsOff || !VerifyConditions(StarterConfig.IsBannerAdsEnabled, _bannerAdUnitId))
            return;
        MaxSdk.HideBanner(_bannerAdUnitId);
        BannerStatus = AdUnitStatus.Hidden;
    }

    public void DestroyBannerAd()
    {
        if (!VerifyConditions(StarterConfig.IsBannerAdsEnabled, _bannerAdUnitId))
            return;
        UnsubscribeBanner();
        MaxSdk.DestroyBanner(_bannerAdUnitId);
        BannerStatus = AdUnitStatus.Destroyed;
    }

    public void LoadMRecAd()
    {
        if (StarterConfig.IsMRecAdsEnabled && !StarterConfig.IsAdsOff)
        {
            MaxSdk.CreateMRec(_mRecAdUnitId, MaxAdViewPosition.BottomCenter);
            return;
        }
        MRecStatus = AdUnitStatus.Destroyed;
        BrevantLogger.LogAlways("MREC ad is disabled", BrevantLogType.Info, LogPrefix);
    }

    public void ShowMRecAd()
    {
        ThrowIfNotInitialized();
        if (StarterConfig.IsAdsOff || !VerifyConditions(StarterConfig.IsMRecAdsEnabled, _mRecAdUnitId))
            return;
        MaxSdk.ShowMRec(_mRecAdUnitId);
        MRecStatus = AdUnitStatus.Showing;
    }

    public void HideMRecAd()
    {
        ThrowIfNotInitialized();
        if (StarterConfig.IsAdsOff || !VerifyConditions(StarterConfig.IsMRecAdsEnabled, _mRecAdUnitId))
            return;
        MaxSdk.HideMRec(_mRecAdUnitId);
        MRecStatus = AdUnitStatus.Hidden;
    }

    public void DestroyMRecAd()
    {
        if (!VerifyConditions(StarterConfig.IsMRecAdsEnabled, _mRecAdUnitId))
            return;
        UnsubscribeMRec();
        MaxSdk.DestroyMRec(_mRecAdUnitId);
        MRecStatus = AdUnitStatus.Destroyed;
    }

    private void OnBannerLoaded(string adUnitId, MaxAdInfo info) => BrevantLogger.Log("Banner ad loaded", LogPrefix);

    private void OnBannerLoadFailed(string adUnitId, MaxErrorInfo error) => BrevantLogger.Log("Banner ad failed to load with error code: " + error.Code, LogPrefix);

    private void OnBannerClicked(string adUnitId, MaxAdInfo info) => BrevantLogger.Log("Banner ad clicked", LogPrefix);

    private void OnBannerRevenuePaid(string adUnitId, MaxAdInfo info)
    {
        BrevantLogger.Log("Banner ad revenue paid", LogPrefix);
        ReportRevenue(info);
    }

    private void OnMRecLoaded(string adUnitId, MaxAdInfo info) => BrevantLogger.Log("MRec ad loaded", LogPrefix);

    private void OnMRecLoadFailed(string adUnitId, MaxErrorInfo error) => BrevantLogger.Log("MRec ad failed to load with error code: " + error.Code, LogPrefix);

    private void OnMRecClicked(string adUnitId, MaxAdInfo info) => BrevantLogger.Log("MRec ad clicked", LogPrefix);

    private void OnMRecRevenuePaid(string adUnitId, MaxAdInfo info)
    {
        BrevantLogger.Log("MRec ad revenue paid", LogPrefix);
        ReportRevenue(info);
    }

    public void PauseInterstitialTimer() => IsPauseInterstitial = true;

    public void ResumeInterstitialTimer() => IsPauseInterstitial = false;

    public void ShowMediationDebugger() => MaxSdk.ShowMediationDebugger();

    // ---- Revenue -----------------------------------------------------------------------------------------

    /// <summary>One paid impression: one attribution record, one "ad_impression" event, one backend event.</summary>
    private static void ReportRevenue(MaxAdInfo info)
    {
        try
        {
            IAdjustAdapter? adjust = SdkFacade.AdjustAdapter;
            if (adjust is not null)
            {
                adjust.TrackAdRevenue(new AdRevenue
                {
                    Source = "applovin_max_sdk",
                    Revenue = info.Revenue,
                    Currency = "USD",
                    AdImpressionsCount = null,
                    AdRevenueNetwork = info.NetworkName,
                    AdRevenueUnit = info.AdUnitIdentifier,
                    AdRevenuePlacement = info.Placement,
                    NetworkPlacement = info.NetworkPlacement,
                    AdFormat = info.AdFormat,
                    CreativeIdentifier = info.CreativeIdentifier,
                });
            }
            var table = new OrderedDictionary<string, object?>
            {
                ["ad_platform"] = "AppLovin",
                ["ad_source"] = info.NetworkName,
                ["ad_unit_name"] = info.AdUnitIdentifier,
                ["ad_format"] = info.AdFormat,
                ["value"] = info.Revenue,
                ["currency"] = "USD",
            };
            SdkFacade.FirebaseAdapter?.SendEvent("ad_impression", table);
            MainThread.Enqueue(() => SdkFacade.AdImpression("ad_impression", Params.New(table)));
        }
        catch (Exception e)
        {
            BrevantLogger.LogException(e);
        }
    }

    // ---- Service subscriptions ---------------------------------------------------------------------------

    private void SubscribeToService()
    {
        if (_subscribedToService)
            return;
        _subscribedToService = true;
        MaxSdkCallbacks.Interstitial.OnAdLoadedEvent += OnInterstitialLoaded;
        MaxSdkCallbacks.Interstitial.OnAdLoadFailedEvent += OnInterstitialLoadFailed;
        MaxSdkCallbacks.Interstitial.OnAdDisplayFailedEvent += OnInterstitialDisplayFailed;
        MaxSdkCallbacks.Interstitial.OnAdHiddenEvent += OnInterstitialHidden;
        MaxSdkCallbacks.Interstitial.OnAdRevenuePaidEvent += OnInterstitialRevenuePaid;
        MaxSdkCallbacks.Rewarded.OnAdLoadedEvent += OnRewardedLoaded;
        MaxSdkCallbacks.Rewarded.OnAdLoadFailedEvent += OnRewardedLoadFailed;
        MaxSdkCallbacks.Rewarded.OnAdDisplayFailedEvent += OnRewardedDisplayFailed;
        MaxSdkCallbacks.Rewarded.OnAdDisplayedEvent += OnRewardedDisplayed;
        MaxSdkCallbacks.Rewarded.OnAdClickedEvent += OnRewardedClicked;
        MaxSdkCallbacks.Rewarded.OnAdHiddenEvent += OnRewardedHidden;
        MaxSdkCallbacks.Rewarded.OnAdReceivedRewardEvent += OnRewardedReceivedReward;
        MaxSdkCallbacks.Rewarded.OnAdRevenuePaidEvent += OnRewardedRevenuePaid;
    }

    private void SubscribeBanner()
    {
        UnsubscribeBanner();
        MaxSdkCallbacks.Banner.OnAdLoadedEvent += OnBannerLoaded;
        MaxSdkCallbacks.Banner.OnAdLoadFailedEvent += OnBannerLoadFailed;
        MaxSdkCallbacks.Banner.OnAdClickedEvent += OnBannerClicked;
        MaxSdkCallbacks.Banner.OnAdRevenuePaidEvent += OnBannerRevenuePaid;
    }

    private void UnsubscribeBanner()
    {
        MaxSdkCallbacks.Banner.OnAdLoadedEvent -= OnBannerLoaded;
        MaxSdkCallbacks.Banner.OnAdLoadFailedEvent -= OnBannerLoadFailed;
        MaxSdkCallbacks.Banner.OnAdClickedEvent -= OnBannerClicked;
        MaxSdkCallbacks.Banner.OnAdRevenuePaidEvent -= OnBannerRevenuePaid;
    }

    private void SubscribeMRec()
    {
        UnsubscribeMRec();
        MaxSdkCallbacks.MRec.OnAdLoadedEvent += OnMRecLoaded;
        MaxSdkCallbacks.MRec.OnAdLoadFailedEvent += OnMRecLoadFailed;
        MaxSdkCallbacks.MRec.OnAdClickedEvent += OnMRecClicked;
        MaxSdkCallbacks.MRec.OnAdRevenuePaidEvent += OnMRecRevenuePaid;
    }

    private void UnsubscribeMRec()
    {
        MaxSdkCallbacks.MRec.OnAdLoadedEvent -= OnMRecLoaded;
        MaxSdkCallbacks.MRec.OnAdLoadFailedEvent -= OnMRecLoadFailed;
        MaxSdkCallbacks.MRec.OnAdClickedEvent -= OnMRecClicked;
        MaxSdkCallbacks.MRec.OnAdRevenuePaidEvent -= OnMRecRevenuePaid;
    }

    protected override void OnDestroy()
    {
        MaxSdkCallbacks.OnSdkInitializedEvent -= OnSdkInitializedEvent;
        if (_subscribedToService)
        {
            MaxSdkCallbacks.Interstitial.OnAdLoadedEvent -= OnInterstitialLoaded;
            MaxSdkCallbacks.Interstitial.OnAdLoadFailedEvent -= OnInterstitialLoadFailed;
            MaxSdkCallbacks.Interstitial.OnAdDisplayFailedEvent -= OnInterstitialDisplayFailed;
            MaxSdkCallbacks.Interstitial.OnAdHiddenEvent -= OnInterstitialHidden;
            MaxSdkCallbacks.Interstitial.OnAdRevenuePaidEvent -= OnInterstitialRevenuePaid;
            MaxSdkCallbacks.Rewarded.OnAdLoadedEvent -= OnRewardedLoaded;
            MaxSdkCallbacks.Rewarded.OnAdLoadFailedEvent -= OnRewardedLoadFailed;
            MaxSdkCallbacks.Rewarded.OnAdDisplayFailedEvent -= OnRewardedDisplayFailed;
            MaxSdkCallbacks.Rewarded.OnAdDisplayedEvent -= OnRewardedDisplayed;
            MaxSdkCallbacks.Rewarded.OnAdClickedEvent -= OnRewardedClicked;
            MaxSdkCallbacks.Rewarded.OnAdHiddenEvent -= OnRewardedHidden;
            MaxSdkCallbacks.Rewarded.OnAdReceivedRewardEvent -= OnRewardedReceivedReward;
            MaxSdkCallbacks.Rewarded.OnAdRevenuePaidEvent -= OnRewardedRevenuePaid;
        }
        UnsubscribeBanner();
        UnsubscribeMRec();
        // A show still pending when the adapter goes away would leave its caller waiting for good.
        CompletePending(false);
    }

    private static void OnMain(Action action)
    {
        if (MainThread.IsMainThread)
            action();
        else
            MainThread.Enqueue(action);
    }
}
