/*
 * Runs the MREC ad at the bottom centre of the screen through the MAX SDK, in the same steps as
 * the banner: initialization attaches the callbacks and may create the ad, then show, hide and
 * destroy calls drive both the SDK and MRecStatus. Only the revenue handler does more than log.
 */
using BrevantSDK.Core.Utilities;
using Korvath.Services.AppLovin;

namespace BrevantApplovinMax;

public sealed partial class ApplovinMaxAdapter
{
    /// <summary>
    /// Set by the adapter's own calls and not by the load handlers, so Loading does not tell
    /// whether an ad has arrived.
    /// </summary>
    public AdUnitStatus MRecStatus { get; private set; } = AdUnitStatus.Loading;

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

    /// <summary>
    /// Tests both switches itself, so a direct call with ads off creates nothing and only marks the
    /// MREC as Destroyed.
    /// </summary>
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
        // IsAdsOff is left out of this test, so an MREC created earlier can still be taken down
        // after ads are switched off.
        if (!VerifyConditions(StarterConfig.IsMRecAdsEnabled, _mRecAdUnitId))
            return;
        // Detached first, so events raised while the SDK tears the ad down no longer reach these
        // handlers.
        UnsubscribeMRec();
        MaxSdk.DestroyMRec(_mRecAdUnitId);
        MRecStatus = AdUnitStatus.Destroyed;
    }

    private void OnMRecLoaded(string adUnitId, MaxAdInfo info) => BrevantLogger.Log("MRec ad loaded", LogPrefix);

    private void OnMRecLoadFailed(string adUnitId, MaxErrorInfo error) => BrevantLogger.Log("MRec ad failed to load with error code: " + error.Code, LogPrefix);

    private void OnMRecClicked(string adUnitId, MaxAdInfo info) => BrevantLogger.Log("MRec ad clicked", LogPrefix);

    private void OnMRecRevenuePaid(string adUnitId, MaxAdInfo info)
    {
        BrevantLogger.Log("MRec ad revenue paid", LogPrefix);
        ReportRevenue(info);
    }

    private void SubscribeMRec()
    {
        // Clearing before adding prevents double handlers, which would report the same revenue
        // twice.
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
}
