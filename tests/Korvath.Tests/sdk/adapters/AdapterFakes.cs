/*
 * Stands in for the attribution, Firebase and ad adapters so that tests can see what the SDK code
 * sends to them. All three report themselves as initialized from the start, and their Initialize
 * methods do nothing. Calls of interest are recorded in queues or in a log, and the rest have no
 * effect. The tests read those records or set the properties to choose the state an adapter
 * reports.
 */
using System.Collections.Concurrent;
using BrevantSDK.Core.Adapters.Interfaces;
using BrevantSDK.Core.DataModels;

namespace Korvath.Tests.Sdk.Adapters;

/// <summary>An attribution adapter that records what it is asked to track (from any thread).</summary>
internal sealed class FakeAdjustAdapter : IAdjustAdapter
{
    public ConcurrentQueue<AdRevenue> AdRevenues { get; } = new();

    public ConcurrentQueue<string> Events { get; } = new();

    public ConcurrentQueue<(string ProductId, string TransactionId, double Amount, string Currency)> Purchases { get; } = new();

    public int Order => 3;

    public bool IsInitialized { get; set; } = true;

    public bool WaitForInitialize => false;

    public bool IsFinishedInitialization { get; set; } = true;

    /// <summary>
    /// Both accessors are empty, so subscribers are dropped and the event is not raised. Code under
    /// test has to go by the IsInitialized and IsFinishedInitialization properties, which a test
    /// can set to false.
    /// </summary>
    public event Action<bool, string?>? OnInitialized { add { } remove { } }

    public event Action<Tag, float>? OnProgressChanged { add { } remove { } }

    /// <summary>
    /// Neither callback is invoked, so a caller that waits for onInitialized gets no answer from
    /// this adapter.
    /// </summary>
    public void Initialize(Action<bool, string?>? onInitialized, Action<Tag, float>? onProgressChanged)
    {
    }

    public void SetAdjustThirdPartySharingOptions()
    {
    }

    public void TrackEvent(string eventToken) => Events.Enqueue(eventToken);

    public void TrackAdRevenue(AdRevenue adRevenue) => AdRevenues.Enqueue(adRevenue);

    public void TrackPurchaseEvent(string productId, string transactionId, double amount, string currency) =>
        Purchases.Enqueue((productId, transactionId, amount, currency));
}

/// <summary>A Firebase adapter that records analytics events and hands out a chosen remote-config record.</summary>
internal sealed class FakeFirebaseAdapter : IFirebaseAdapter
{
    public ConcurrentQueue<(string Name, IDictionary<string, object?>? Parameters)> Events { get; } = new();

    /// <summary>
    /// Holds the record a test wants to hand out; while it is null, GetRemoteConfigs returns null.
    /// </summary>
    public object? RemoteConfig { get; set; }

    public int Order => 0;

    public bool IsInitialized { get; set; } = true;

    public bool WaitForInitialize => true;

    public bool IsFinishedInitialization { get; set; } = true;

    public string? UserId { get; set; }

    public string? AnalyticsInstanceId { get; set; } = "instance-1";

    public event Action<bool, string?>? OnInitialized { add { } remove { } }

    public event Action<Tag, float>? OnProgressChanged { add { } remove { } }

    public void Initialize(Action<bool, string?>? onInitialized, Action<Tag, float>? onProgressChanged)
    {
    }

    public void UpdateUserProperties()
    {
    }

    public void SetRemoteConfigClass(Type type)
    {
    }

    /// <summary>
    /// The cast yields null instead of throwing when the stored record is of another type, so the
    /// caller sees the same result as with no configuration at all.
    /// </summary>
    public T? GetRemoteConfigs<T>()
        where T : class => RemoteConfig as T;

    /// <summary>
    /// The parameters are copied, so the record keeps the values of the moment of the call even if
    /// the caller changes or reuses its dictionary. A null stays null, which lets a test tell it
    /// apart from an empty set.
    /// </summary>
    public void SendEvent(string eventName, IDictionary<string, object?>? parameters) =>
        Events.Enqueue((eventName, parameters is null ? null : new Dictionary<string, object?>(parameters)));
}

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

    public void StartWith(AdConfig config)
    {
    }

    public void LoadInterstitial()
    {
    }

    public void LoadRewardedAd()
    {
    }

    /// <summary>
    /// No ad is ever ready here, so the callback gets false before the method returns. A null
    /// callback is accepted, whereas ShowRewardedAd needs a real one.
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
    /// Only the two destroy calls leave an entry, so a log with nothing but those names shows which
    /// removals happened and in what order.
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
