/*
 * Loads and shows rewarded ads and tells the caller whether the reward was earned. ShowRewardedAd
 * puts the completion in the slot shared with interstitials; the reward event ends it with true,
 * while a display failure or a dismissal without a reward ends it with false. After a failure to
 * display or a dismissal the next ad is loaded through OnMain, and failed loads are retried after
 * a delay. IsAdsOff plays no part here, so rewarded ads stay available when the other formats are
 * off.
 */
using BrevantSDK.Core.Utilities;
using Korvath.Services.AppLovin;

namespace BrevantApplovinMax;

public sealed partial class ApplovinMaxAdapter
{
    /// <summary>
    /// Failed loads since the last success; it starts at 0 and is raised before the delay is worked
    /// out, so the first retry uses 1.
    /// </summary>
    private int _rewardedRetryAttempt;
    private bool _subscribedRewarded;

    // Field-like event: the compiler's add and remove swap the handler list with compare-and-swap.
    public event Action? OnRewardedAdReady;

    /// <summary>
    /// IsInitialized is tested first, so the SDK is not asked about the ad unit before
    /// initialization is done.
    /// </summary>
    public bool IsRewardedAdReady => IsInitialized && MaxSdk.IsRewardedAdReady(_rewardedAdUnitId);

    private void InitializeRewardedAds()
    {
        if (!StarterConfig.IsRewardedAdsEnabled)
        {
            BrevantLogger.LogAlways("Rewarded ad is disabled", BrevantLogType.Info, LogPrefix);
            return;
        }
        SubscribeRewarded();
        if (StarterConfig.IsLoadAdsOnStart)
            LoadRewardedAd();
    }

    /// <summary>
    /// Goes straight to the SDK without looking at the configuration; InitializeRewardedAds tests
    /// the enabled flag before calling it, but a direct caller gets no such test.
    /// </summary>
    public void LoadRewardedAd() => MaxSdk.LoadRewardedAd(_rewardedAdUnitId);

    public void ShowRewardedAd(Action<bool> onCompleted)
    {
        ThrowIfNotInitialized();
        // Readiness is part of the condition, so when no ad is loaded a completion already pending
        // from another show is left alone and only the new one ends with false.
        if (VerifyConditions(StarterConfig.IsRewardedAdsEnabled, _rewardedAdUnitId) && MaxSdk.IsRewardedAdReady(_rewardedAdUnitId))
        {
            // The slot holds one completion: an older one is ended with false before it is
            // overwritten, or its caller would wait forever.
            CompletePending(false);
            // Must precede the SDK call, since the reward, failure and dismissal handlers look for
            // the completion in this slot.
            Volatile.Write(ref _adCompletionCallback, onCompleted);
            MaxSdk.ShowRewardedAd(_rewardedAdUnitId);
            return;
        }
        EndShow(onCompleted, false);
    }

    private void OnRewardedLoaded(string adUnitId, MaxAdInfo info) => OnMain(() =>
    {
        BrevantLogger.Log("Rewarded ad loaded", LogPrefix);
        _rewardedRetryAttempt = 0;
        OnRewardedAdReady?.Invoke();
    });

    private void OnRewardedLoadFailed(string adUnitId, MaxErrorInfo error) => OnMain(() =>
    {
        // A retry on a destroyed adapter would have nothing to run on, so the queued action stops
        // here.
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
        // The reward decides the result, not the dismissal: the caller hears true here, and the
        // false sent later by OnRewardedHidden finds the slot empty. A player who closes the ad
        // early gets only that false.
        CompletePending(true);
    }

    private void OnRewardedHidden(string adUnitId, MaxAdInfo info)
    {
        BrevantLogger.Log("Rewarded ad dismissed", LogPrefix);
        // After a reward the slot is already empty, so a dismissal never completes a show a second time.
        CompletePending(false);
        OnMain(() =>
        {
            // Checked when the queued action runs, not when the event arrives, because the adapter
            // may be destroyed in between.
            if (this != null)
                LoadRewardedAd();
        });
    }

    private void OnRewardedRevenuePaid(string adUnitId, MaxAdInfo info)
    {
        BrevantLogger.Log("Rewarded ad revenue paid", LogPrefix);
        ReportRevenue(info);
    }

    private void SubscribeRewarded()
    {
        // Keeps each handler registered once; a doubled revenue handler would report each payment
        // twice.
        if (_subscribedRewarded)
            return;
        _subscribedRewarded = true;
        MaxSdkCallbacks.Rewarded.OnAdLoadedEvent += OnRewardedLoaded;
        MaxSdkCallbacks.Rewarded.OnAdLoadFailedEvent += OnRewardedLoadFailed;
        MaxSdkCallbacks.Rewarded.OnAdDisplayFailedEvent += OnRewardedDisplayFailed;
        MaxSdkCallbacks.Rewarded.OnAdDisplayedEvent += OnRewardedDisplayed;
        MaxSdkCallbacks.Rewarded.OnAdClickedEvent += OnRewardedClicked;
        MaxSdkCallbacks.Rewarded.OnAdHiddenEvent += OnRewardedHidden;
        MaxSdkCallbacks.Rewarded.OnAdReceivedRewardEvent += OnRewardedReceivedReward;
        MaxSdkCallbacks.Rewarded.OnAdRevenuePaidEvent += OnRewardedRevenuePaid;
    }

    private void UnsubscribeRewarded()
    {
        // Nothing to detach unless SubscribeRewarded ran; clearing the flag below lets a later
        // subscription attach the handlers again.
        if (!_subscribedRewarded)
            return;
        _subscribedRewarded = false;
        MaxSdkCallbacks.Rewarded.OnAdLoadedEvent -= OnRewardedLoaded;
        MaxSdkCallbacks.Rewarded.OnAdLoadFailedEvent -= OnRewardedLoadFailed;
        MaxSdkCallbacks.Rewarded.OnAdDisplayFailedEvent -= OnRewardedDisplayFailed;
        MaxSdkCallbacks.Rewarded.OnAdDisplayedEvent -= OnRewardedDisplayed;
        MaxSdkCallbacks.Rewarded.OnAdClickedEvent -= OnRewardedClicked;
        MaxSdkCallbacks.Rewarded.OnAdHiddenEvent -= OnRewardedHidden;
        MaxSdkCallbacks.Rewarded.OnAdReceivedRewardEvent -= OnRewardedReceivedReward;
        MaxSdkCallbacks.Rewarded.OnAdRevenuePaidEvent -= OnRewardedRevenuePaid;
    }
}
