/*
 * Stands in for the ad-mediation adapter and writes banner and MREC removals into a list owned by
 * the test. Because the list is passed in, other participants can write to it too, and the test
 * can then check the order of the removals among other steps. No ad is ever ready, and a show ends
 * at once with false.
 */
using System.Collections.Concurrent;
using BrevantSDK.Core.Adapters.Interfaces;
using BrevantSDK.Core.DataModels;

namespace Korvath.Tests.Sdk.Adapters;

/// <summary>An ad-mediation adapter that only records the banner and MREC removals.</summary>
internal sealed class FakeAdsAdapter(List<string> log) : IApplovinMaxAdapter
{
    public int Order => 2;

    public bool IsInitialized { get; set; } = true;

    public bool WaitForInitialize => false;

    public bool IsFinishedInitialization { get; set; } = true;

    public AdConfig StarterConfig { get; set; }

    public bool IsInterstitialAdReady => false;

    public bool IsRewardedAdReady => false;

    public bool IsPauseInterstitial { get; set; }

    public event Action<bool, string?>? OnInitialized { add { } remove { } }

    public event Action<Tag, float>? OnProgressChanged { add { } remove { } }

    public event Action? OnInterstitialAdReady { add { } remove { } }

    public event Action? OnRewardedAdReady { add { } remove { } }

    public void Initialize(Action<bool, string?>? onInitialized, Action<Tag, float>? onProgressChanged)
    {
    }

    /// <summary>When set, <see cref="StartWith"/> throws it (a service that breaks while starting).</summary>
    public Exception? StartFailure { get; set; }

    /// <summary>
    /// The config is not stored, so StarterConfig changes only when a test sets it.
    /// </summary>
    public void StartWith(AdConfig config)
    {
        if (StartFailure is not null)
            throw StartFailure;
    }

    public void LoadInterstitial()
    {
    }

    public void LoadRewardedAd()
    {
    }

    /// <summary>
    /// Completes inside the call, before it returns, and accepts a null callback; the rewarded
    /// variant below needs a callback.
    /// </summary>
    public void ShowInterstitialAd(Action<bool>? onCompleted) => onCompleted?.Invoke(false);

    public void ShowRewardedAd(Action<bool> onCompleted) => onCompleted(false);

    public void LoadBannerAd()
    {
    }

    public void ShowBannerAd()
    {
    }

    public void HideBannerAd()
    {
    }

    /// <summary>
    /// An unsynchronised list is written here, so removals must come from one thread at a time.
    /// </summary>
    public void DestroyBannerAd() => log.Add("destroy_banner");

    public void LoadMRecAd()
    {
    }

    public void ShowMRecAd()
    {
    }

    public void HideMRecAd()
    {
    }

    public void DestroyMRecAd() => log.Add("destroy_mrec");

    public void PauseInterstitialTimer()
    {
    }

    public void ResumeInterstitialTimer()
    {
    }

    public void ShowMediationDebugger()
    {
    }
}
