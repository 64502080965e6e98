/*
 * Runs the banner at the bottom centre of the screen through the MAX SDK, from creation to
 * destruction. Initialization attaches the SDK callbacks and, when ads load on start, creates the
 * banner; showing and hiding are separate calls that also move BannerStatus. The SDK handlers only
 * log, except the revenue one, which also hands its info to ReportRevenue.
 */
using BrevantSDK.Core;
using BrevantSDK.Core.Utilities;
using Korvath.Engine;
using Korvath.Services.AppLovin;

namespace BrevantApplovinMax;

public sealed partial class ApplovinMaxAdapter
{
    /// <summary>
    /// Follows the calls made on the adapter, not the SDK's answers: the load handlers leave it
    /// alone, so a loaded banner reads Loading until it is shown, hidden or destroyed.
    /// </summary>
    public AdUnitStatus BannerStatus { get; private set; } = AdUnitStatus.Loading;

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

    public void LoadBannerAd()
    {
        if (!StarterConfig.IsBannerAdsEnabled)
            return;
        MaxSdk.CreateBanner(_bannerAdUnitId, MaxAdViewPosition.BottomCenter);
        MaxSdk.SetBannerExtraParameter(_bannerAdUnitId, "adaptive_banner", "true");
        // Without settings the background counts as transparent (alpha 0); only an explicit false
        // gives opaque white.
        bool transparent = BrevantSettings.Instance?.isBannerBackgroundTransparent ?? true;
        MaxSdk.SetBannerBackgroundColor(_bannerAdUnitId, transparent ? new Color(0f, 0f, 0f, 0f) : new Color(1f, 1f, 1f, 1f));
    }

    public void ShowBannerAd()
    {
        // Comes before the quiet return below, so a call made ahead of initialization is caught
        // even when ads are off.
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
        // Unlike show and hide, this does not look at IsAdsOff, so a banner already on screen can
        // still be removed once ads are switched off.
        if (!VerifyConditions(StarterConfig.IsBannerAdsEnabled, _bannerAdUnitId))
            return;
        UnsubscribeBanner();
        MaxSdk.DestroyBanner(_bannerAdUnitId);
        BannerStatus = AdUnitStatus.Destroyed;
    }

    private void OnBannerLoaded(string adUnitId, MaxAdInfo info) => BrevantLogger.Log("Banner ad loaded", LogPrefix);

    private void OnBannerLoadFailed(string adUnitId, MaxErrorInfo error) => BrevantLogger.Log("Banner ad failed to load with error code: " + error.Code, LogPrefix);

    private void OnBannerClicked(string adUnitId, MaxAdInfo info) => BrevantLogger.Log("Banner ad clicked", LogPrefix);

    private void OnBannerRevenuePaid(string adUnitId, MaxAdInfo info)
    {
        BrevantLogger.Log("Banner ad revenue paid", LogPrefix);
        ReportRevenue(info);
    }

    private void SubscribeBanner()
    {
        // Removing a handler that is not attached does nothing, so clearing first leaves one
        // registration however often this runs.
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
}
