using System.Collections;
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.IAP;
using BrevantSDK.Core;
using BrevantSDK.Core.Adapters.Interfaces;
using Korvath.Engine;
using Korvath.Engine.Haptics;
using Korvath.Engine.Persistence;
using OlvoStudio.Managers;
using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath.Managers;

/// <summary>
/// The game's one gate to advertisements. Rewarded ads complete with whether the reward was earned;
/// interstitials wait behind two gates: the first-interstitial lock (closed until the drop zone named by
/// "first_inter_condition" completes, remembered across launches) and the frequency wait of
/// "continue_inter_freq" seconds of real time, restarted after every shown interstitial. The banner comes only
/// once the player has respawned at least once in the app's life. While an ad is on screen the game is paused
/// under the ad's own key and haptics are suspended; the result is handled on the main thread, where the audio
/// session is reset and both are resumed.
/// </summary>
public sealed class AdsManager : Singleton<AdsManager>
{
    /// <summary>Pause key held while a rewarded ad shows.</summary>
    public const int RewardedPauseKey = 5124125;

    /// <summary>Pause key held while an interstitial shows.</summary>
    public const int InterstitialPauseKey = 215124;

    public const string FirstInterKey = "first_inter_lock";

    /// <summary>The toast of a rewarded ad that could not be shown or was not watched to the end.</summary>
    public const string NotReadyText = "Ad is not ready!";

    public const float NotReadyFontSize = 55f;

    /// <summary>Real seconds between the adapter becoming ready and the banner request.</summary>
    public const float BannerDelaySeconds = 2f;

    private bool _isApplovinReady;
    public bool hasFirstInterLock = true;
    public bool interFreqConditionPassed;

    /// <summary>Developer switches: answer at once without showing an ad.</summary>
    public bool byPassRewarded;
    public bool byPassInter;

    private WaitForSecondsRealtime? _interFreq;
    private Coroutine? _interFreqCor;
    private IApplovinMaxAdapter? _subscribedAdapter;
    private Action<bool, string?>? _onAdapterInitialized;
    private Action? _onFirstRespawn;

    /// <summary>Interstitials asked for since start (for the developer and the tests).</summary>
    public static int InterstitialRequests { get; private set; }

    public static bool isBannerCurrentlyActive;
    public static bool isPlayerEverReSpawned;

    /// <summary>The ad adapter has reported that it is initialised.</summary>
    public bool IsAdsReady => _isApplovinReady;

    /// <summary>The lock is open and the frequency wait has elapsed.</summary>
    public bool CanShowInter => !hasFirstInterLock && interFreqConditionPassed;

    private static IApplovinMaxAdapter? Adapter => Brevant.ApplovinMaxAdapter;

    [StaticReset]
    public static void ResetStatics()
    {
        isBannerCurrentlyActive = false;
        isPlayerEverReSpawned = false;
        InterstitialRequests = 0;
    }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this))
            return;
        isPlayerEverReSpawned = Preferences.HasKey(PlayerPrefKeys.IsPlayerRespawned);
        IApplovinMaxAdapter? adapter = Adapter;
        if (adapter is not null && adapter.IsInitialized)
        {
            OnAdsReady();
        }
        else if (adapter is not null)
        {
            _subscribedAdapter = adapter;
            adapter.OnInitialized += _onAdapterInitialized = OnAdapterInitialized;
        }
        else
        {
            Log.Warning("AdsManager: no ad adapter is registered; ads will not show.", this);
        }
        if (!isPlayerEverReSpawned)
            Player.onPlayerRespawn += _onFirstRespawn = OnFirstRespawn;
    }

    protected override void Start()
    {
        hasFirstInterLock = !Preferences.HasKey(FirstInterKey);
        _interFreq = new WaitForSecondsRealtime(Math.Max(0, OfferRemote.Config.continueInterFreq));
        if (!hasFirstInterLock)
            this.ResetCoroutine(ref _interFreqCor, InterFreqRoutine());
    }

    protected override void OnDestroy()
    {
        if (_subscribedAdapter is not null && _onAdapterInitialized is not null)
            _subscribedAdapter.OnInitialized -= _onAdapterInitialized;
        _subscribedAdapter = null;
        if (_onFirstRespawn is not null)
            Player.onPlayerRespawn -= _onFirstRespawn;
        _onFirstRespawn = null;
    }

    private void OnAdapterInitialized(bool success, string? message)
    {
        if (success && this)
            MainThread.Enqueue(OnAdsReady);
    }

    private void OnAdsReady()
    {
        if (!this || _isApplovinReady)
            return;
        _isApplovinReady = true;
        CoroutineExecuter.InvokeDelayed(this, BannerDelaySeconds, ShowBannerAd);
    }

    private void OnFirstRespawn()
    {
        if (isPlayerEverReSpawned)
            return;
        isPlayerEverReSpawned = true;
        Preferences.SetInt(PlayerPrefKeys.IsPlayerRespawned, 1);
        Preferences.Save();
        ShowBannerAd();
    }

    public static void ShowBannerAd()
    {
        if (!isPlayerEverReSpawned || isBannerCurrentlyActive || Instance is not { } ads || !ads || !ads._isApplovinReady)
            return;
        isBannerCurrentlyActive = true;
        Adapter?.ShowBannerAd();
    }

    public static void HideBannerAd()
    {
        if (!isBannerCurrentlyActive)
            return;
        isBannerCurrentlyActive = false;
        Adapter?.HideBannerAd();
    }

    /// <summary>Opens the first-interstitial lock (once per installation) and starts the frequency wait.</summary>
    public void FirstInterConditionPassed()
    {
        if (!hasFirstInterLock)
            return;
        hasFirstInterLock = false;
        Preferences.SetInt(FirstInterKey, 1);
        Preferences.Save();
        this.ResetCoroutine(ref _interFreqCor, InterFreqRoutine());
    }

    /// <summary>Restarts the frequency wait (after a revive deal no interstitial comes within it).</summary>
    public void ResetInterFreq() => this.ResetCoroutine(ref _interFreqCor, InterFreqRoutine());

    private IEnumerator InterFreqRoutine()
    {
        interFreqConditionPassed = false;
        yield return _interFreq ??= new WaitForSecondsRealtime(Math.Max(0, OfferRemote.Config.continueInterFreq));
        interFreqConditionPassed = true;
    }

    /// <summary>A rewarded ad; <paramref name="onComplete"/> gets true when the reward was earned.</summary>
    public static void ShowRewardedAd(Action<bool>? onComplete)
    {
        AdsManager? ads = Instance;
        if (ads is null || !ads)
        {
            Complete(false, onComplete);
            return;
        }
        if (ads.byPassRewarded)
        {
            onComplete?.Invoke(true);
            return;
        }
        IApplovinMaxAdapter? adapter = Adapter;
        if (!ads._isApplovinReady || adapter is null || !adapter.IsInitialized)
        {
            Complete(false, onComplete);
            return;
        }
        GamePause.PauseGame(RewardedPauseKey);
        Haptics.Pause();
        // The result may come on the service's thread; the game is touched only in the queued step.
        adapter.ShowRewardedAd(result => MainThread.Enqueue(() =>
        {
            AudioSessionHandler.ResetAudio();
            GamePause.ResumeGame(RewardedPauseKey);
            Haptics.Resume();
            Complete(result, onComplete);
        }));
    }

    /// <summary>An interstitial under the pacing rule; <paramref name="onComplete"/> gets true when one was shown.</summary>
    public static void ShowInterstitialAd(Action<bool>? onComplete)
    {
        InterstitialRequests++;
        AdsManager? ads = Instance;
        if (ads is null || !ads)
        {
            onComplete?.Invoke(false);
            return;
        }
        if (ads.byPassInter)
        {
            ads.ResetInterFreq();
            onComplete?.Invoke(true);
            return;
        }
        IApplovinMaxAdapter? adapter = Adapter;
        if (!ads._isApplovinReady || adapter is null || !adapter.IsInitialized || !ads.CanShowInter)
        {
            onComplete?.Invoke(false);
            return;
        }
        Haptics.Pause();
        GamePause.PauseGame(InterstitialPauseKey);
        adapter.ShowInterstitialAd(result => MainThread.Enqueue(() =>
        {
            AudioSessionHandler.ResetAudio();
            GamePause.ResumeGame(InterstitialPauseKey);
            Haptics.Resume();
            if (result)
            {
                if (IAPManager.OfferGroupPanel is { } offers && offers)
                    offers.OnFirstInterPassed();
                if (Instance is { } live && live)
                    live.ResetInterFreq();
            }
            onComplete?.Invoke(result);
        }));
    }

    /// <summary>As <see cref="ShowInterstitialAd(Action{bool})"/>, calling <paramref name="onComplete"/> whatever the result.</summary>
    public static void ShowInterstitialAd(Action? onComplete) => ShowInterstitialAd(_ => onComplete?.Invoke());

    private static void Complete(bool result, Action<bool>? onComplete)
    {
        if (!result && GameUIManager.UITextFeedBacker is { } toasts && toasts)
            toasts.ShowFeedback(NotReadyText, null, NotReadyFontSize);
        onComplete?.Invoke(result);
    }
}
