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
/// <remarks>
/// This file: settings, start-up, the shared completion slot, revenue and teardown. Each ad format lives in a
/// part of its own (interstitial, rewarded, banner, MREC).
/// </remarks>
public sealed partial class ApplovinMaxAdapter : BaseAdapter<ApplovinMaxAdapter>, IApplovinMaxAdapter
{
    public static readonly string LogPrefix = "AppLovinMax";

    private const string NotInitializedMessage = "AppLovinMax is not initialized, it cannot show the ad right now!";
    private const string SdkVersion = "0.7.9";

    // Read before the base constructor runs (field initialisers come first).
    private readonly string _interstitialAdUnitId = BrevantSettings.Instance?.ApplovinMaxInterstitialAdUnitId ?? "";
    private readonly string _rewardedAdUnitId = BrevantSettings.Instance?.ApplovinMaxRewardedAdUnitId ?? "";
    private readonly string _bannerAdUnitId = BrevantSettings.Instance?.ApplovinMaxBannerAdUnitId ?? "";
    private readonly string _mRecAdUnitId = BrevantSettings.Instance?.ApplovinMaxMRecAdUnitId ?? "";

    private Action<bool>? _adCompletionCallback;

    public AdConfig StarterConfig { get; set; }

    public override int Order => 2;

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

    /// <summary>
    /// A full-screen show, a banner or an MREC asked of an adapter that is not initialised (also one that
    /// destroyed its own object) is a caller's mistake: callers check <see cref="IsInitialized"/> first.
    /// </summary>
    private void ThrowIfNotInitialized()
    {
        if (!IsInitialized)
            throw new InvalidOperationException(NotInitializedMessage);
    }

    /// <summary>Calls a show's completion; an exception of the caller's is logged, not passed to the service.</summary>
    private static void EndShow(Action<bool>? onCompleted, bool result)
    {
        if (onCompleted is null)
            return;
        try
        {
            onCompleted(result);
        }
        catch (Exception e)
        {
            BrevantLogger.LogException(e);
        }
    }

    /// <summary>Seconds before the next load after <paramref name="attempt"/> consecutive failures: 2, 4 … 64.</summary>
    internal static float RetryDelaySeconds(int attempt) => MathF.Pow(2f, Math.Min(6, attempt));

    /// <summary>
    /// Takes the pending completion and calls it. The take is atomic: the service's reward and dismissal can
    /// arrive on its own thread while the game starts the next show, and each show must end in exactly one call.
    /// </summary>
    private void CompletePending(bool result) => EndShow(Interlocked.Exchange(ref _adCompletionCallback, null), result);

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

    protected override void OnDestroy()
    {
        MaxSdkCallbacks.OnSdkInitializedEvent -= OnSdkInitializedEvent;
        UnsubscribeInterstitial();
        UnsubscribeRewarded();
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
