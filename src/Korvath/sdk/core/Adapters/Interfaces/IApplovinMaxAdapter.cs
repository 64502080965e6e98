/*
 * Combines the start-up contract of IAdapter with a start that takes an AdConfig, and declares the
 * calls for four ad formats. Interstitials and rewarded ads report readiness through a flag and an
 * event; banners and MRECs have neither.
 */
using BrevantSDK.Core.DataModels;

namespace BrevantSDK.Core.Adapters.Interfaces;

/// <summary>Advertisements: interstitials, rewarded ads, banners and MRECs, started with an <see cref="AdConfig"/>.</summary>
public interface IApplovinMaxAdapter : IAdapter, IStarter<AdConfig>
{
    event Action OnInterstitialAdReady;

    event Action OnRewardedAdReady;

    bool IsInterstitialAdReady { get; }

    bool IsRewardedAdReady { get; }

    bool IsPauseInterstitial { get; set; }

    void LoadInterstitial();

    void LoadRewardedAd();

    /// <summary>
    /// The callback may be null here, while ShowRewardedAd requires one.
    /// </summary>
    void ShowInterstitialAd(Action<bool>? onCompleted);

    void ShowRewardedAd(Action<bool> onCompleted);

    void LoadBannerAd();

    void ShowBannerAd();

    void HideBannerAd();

    void DestroyBannerAd();

    void LoadMRecAd();

    void ShowMRecAd();

    void HideMRecAd();

    void DestroyMRecAd();

    void PauseInterstitialTimer();

    void ResumeInterstitialTimer();

    void ShowMediationDebugger();
}
