/*
 * Loads and shows full-screen interstitials, on request or on a timer. A show stores its
 * completion in _adCompletionCallback, a slot rewarded ads use too; CompletePending ends it with
 * true on dismissal or false on a display failure, and the next ad is then loaded. The SDK
 * handlers pass their state changes and reloads through OnMain, while Update counts the seconds
 * between timed shows. A failed load is tried again after a delay worked out from the number of
 * failures in a row.
 */
using BrevantSDK.Core.DataModels;
using BrevantSDK.Core.Utilities;
using Korvath.Engine;
using Korvath.Services.AppLovin;

namespace BrevantApplovinMax;

public sealed partial class ApplovinMaxAdapter
{
    private bool _isInterstitialShowing;
    private int _interstitialRetryAttempt;
    /// <summary>
    /// Seconds counted by Update towards the next timed show; compared with the configured
    /// InterstitialFrequency.
    /// </summary>
    private float _interstitialFreqTimer;
    private bool _subscribedInterstitial;

    // Field-like event: the compiler's add and remove swap the handler list with compare-and-swap.
    public event Action? OnInterstitialAdReady;

    public bool IsPauseInterstitial { get; set; }

    public bool IsInterstitialAdReady => IsInitialized && MaxSdk.IsInterstitialReady(_interstitialAdUnitId);

    private void InitializeInterstitialAds()
    {
        // IsAdsOff is not tested here: the handlers are attached anyway, and LoadInterstitial
        // makes no request while ads are off.
        if (!StarterConfig.IsInterstitialAdsEnabled)
        {
            BrevantLogger.LogAlways("Interstitial ad is disabled", BrevantLogType.Info, LogPrefix);
            return;
        }
        SubscribeInterstitial();
        if (StarterConfig.IsLoadAdsOnStart)
            LoadInterstitial();
    }

    public void LoadInterstitial()
    {
        if (VerifyConditions(StarterConfig.IsInterstitialAdsEnabled, _interstitialAdUnitId) && !StarterConfig.IsAdsOff)
            MaxSdk.LoadInterstitial(_interstitialAdUnitId);
    }

    /// <summary>
    /// A show that starts ends with true on dismissal and false on a display failure; one that
    /// cannot start goes straight to EndShow with false. The completion may be null, as it is for
    /// timed shows.
    /// </summary>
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
                // Stored before the SDK is asked to show, so a handler that fires at once finds
                // it; the volatile write makes it visible to a handler on another thread.
                Volatile.Write(ref _adCompletionCallback, onCompleted);
                MaxSdk.ShowInterstitial(_interstitialAdUnitId);
                return;
            }
        }
        EndShow(onCompleted, false);
    }

    private void OnInterstitialLoaded(string adUnitId, MaxAdInfo info) => OnMain(() =>
    {
        BrevantLogger.Log("Interstitial loaded", LogPrefix);
        _interstitialRetryAttempt = 0;
        OnInterstitialAdReady?.Invoke();
    });

    private void OnInterstitialLoadFailed(string adUnitId, MaxErrorInfo error) => OnMain(() =>
    {
        // The queued action may run after the adapter was destroyed, when the engine's comparison
        // yields null; no retry is scheduled then.
        if (this == null)
            return;
        // Counts failures in a row: the first passes 1 to RetryDelaySeconds, the second 2, and a
        // successful load sets the count back to 0.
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
            // Left set, this flag would make Update hold its timer at 0, and no timed show would
            // follow.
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

    public void PauseInterstitialTimer() => IsPauseInterstitial = true;

    public void ResumeInterstitialTimer() => IsPauseInterstitial = false;

    protected override void Update()
    {
        AdConfig config = StarterConfig;
        if (!IsInitialized || config.IsAdsOff || !config.IsInterstitialTimeBased)
            return;
        // A pause keeps the seconds already counted, so the timer carries on from there after
        // ResumeInterstitialTimer.
        if (IsPauseInterstitial)
            return;
        if (_isInterstitialShowing)
        {
            // Holding the timer at 0 makes the interval run from the end of one ad, not from its
            // start.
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
        // No ad was ready, so the timer steps back to space out the attempts: with a frequency of
        // 30, a timer just past 30 drops to 20, and the next check comes about 10 seconds later.
        if (_interstitialFreqTimer >= 10f)
            _interstitialFreqTimer = config.InterstitialFrequency - 10f;
        _isInterstitialShowing = false;
    }

    private void SubscribeInterstitial()
    {
        // A second registration would run each handler twice per SDK event, so the flag stops
        // repeated calls until UnsubscribeInterstitial clears it.
        if (_subscribedInterstitial)
            return;
        _subscribedInterstitial = true;
        MaxSdkCallbacks.Interstitial.OnAdLoadedEvent += OnInterstitialLoaded;
        MaxSdkCallbacks.Interstitial.OnAdLoadFailedEvent += OnInterstitialLoadFailed;
        MaxSdkCallbacks.Interstitial.OnAdDisplayFailedEvent += OnInterstitialDisplayFailed;
        MaxSdkCallbacks.Interstitial.OnAdHiddenEvent += OnInterstitialHidden;
        MaxSdkCallbacks.Interstitial.OnAdRevenuePaidEvent += OnInterstitialRevenuePaid;
    }

    private void UnsubscribeInterstitial()
    {
        if (!_subscribedInterstitial)
            return;
        _subscribedInterstitial = false;
        MaxSdkCallbacks.Interstitial.OnAdLoadedEvent -= OnInterstitialLoaded;
        MaxSdkCallbacks.Interstitial.OnAdLoadFailedEvent -= OnInterstitialLoadFailed;
        MaxSdkCallbacks.Interstitial.OnAdDisplayFailedEvent -= OnInterstitialDisplayFailed;
        MaxSdkCallbacks.Interstitial.OnAdHiddenEvent -= OnInterstitialHidden;
        MaxSdkCallbacks.Interstitial.OnAdRevenuePaidEvent -= OnInterstitialRevenuePaid;
    }
}
