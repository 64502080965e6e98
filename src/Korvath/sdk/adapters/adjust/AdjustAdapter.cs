using System.Globalization;
using BrevantSDK.Core;
using BrevantSDK.Core.Adapters;
using BrevantSDK.Core.Adapters.Interfaces;
using BrevantSDK.Core.Consent;
using BrevantSDK.Core.DataModels;
using BrevantSDK.Core.DataModels.RequestPayloads;
using BrevantSDK.Core.Utilities;
using Korvath.Engine;
using Korvath.Services.Adjust;

namespace BrevantAdjust;

/// <summary>
/// The SDK's adapter for the attribution service: starts it with the settings' app token, tags every report
/// with the SDK's user id and version, tells it what the user allowed to share, tracks events, advertisement
/// and purchase revenue, and turns the service's attribution into the core's <see cref="UaData"/>, after
/// which the core sends the user to the backend. Started in order 3; the core does not wait for it.
/// </summary>
public sealed class AdjustAdapter : BaseAdapter<AdjustAdapter>, IAdjustAdapter
{
    public static readonly string LogPrefix = "Adjust";

    /// <summary>Failure text when the settings carry no app token.</summary>
    public const string MissingAppTokenMessage = "Please enter adjust app tokens on integration manager!";

    private BrevantCore? _core;

    public override int Order => 3;

    public override void Initialize(Action<bool, string?>? onInitialized, Action<Tag, float>? onProgressChanged)
    {
        base.Initialize(onInitialized, onProgressChanged);
        BrevantSettings? settings = BrevantSettings.Instance;
        string appToken = settings?.AdjustAppToken ?? "";
        if (string.IsNullOrEmpty(appToken))
        {
            BrevantLogger.LogWarning(MissingAppTokenMessage, LogPrefix);
            InvokeOnInitialized(false, MissingAppTokenMessage);
            return;
        }
        BrevantLogger.LogAlways(string.Format(CultureInfo.InvariantCulture, "Adjust environment: {0}", "Production"), BrevantLogType.Info, LogPrefix);
        BrevantLogger.LogAlways(string.Format(CultureInfo.InvariantCulture, "Adjust log level: {0}", "Suppress"), BrevantLogType.Info, LogPrefix);

        _core = BrevantCore.Instance;
        string brevantId = Brevant.BrevantId;
        var config = new AdjustConfig(appToken, AdjustEnvironment.Production, allowSuppressLogLevel: true)
        {
            LogLevel = AdjustLogLevel.Suppress,
            IsSendingInBackgroundEnabled = true,
            IsCostDataInAttributionEnabled = true,
            AttributionChangedDelegate = OnAttributionChanged,
            ExternalDeviceId = brevantId,
        };
        string facebookAppId = settings!.FacebookAppId;
        if (!string.IsNullOrEmpty(facebookAppId))
            config.FbAppId = facebookAppId;
        AdjustClient.AddGlobalCallbackParameter("brevant_id", brevantId);
        AdjustClient.AddGlobalCallbackParameter("brevant_sdk_version", Brevant.SdkVersion);

        InvokeOnProgressChanged(Tag.BrevantAdjust, 0.1f);
        AdjustClient.InitSdk(config);
        SetAdjustThirdPartySharingOptions();
        InvokeOnInitialized(true, "");
        InvokeOnProgressChanged(Tag.BrevantAdjust, 1f);
        BrevantLogger.Log("Initialized", LogPrefix);
    }

    /// <summary>
    /// Sends what may be shared under the partner "google_dma": "eea" "1" with a supported consent platform,
    /// "ad_personalization" and "ad_user_data" "1" when personalised advertisements are allowed.
    /// </summary>
    public void SetAdjustThirdPartySharingOptions()
    {
        BrevantLogger.Log("SetAdjustThirdPartySharingOptions is called", LogPrefix);
        try
        {
            CmpService cmp = CmpService.Instance;
            bool hasCmp = cmp.HasSupportedCmp;
            string personalised = cmp.CanShowPersonalizedAds ? "1" : "0";
            var sharing = new AdjustThirdPartySharing(null);
            sharing.AddGranularOption("google_dma", "eea", hasCmp ? "1" : "0");
            sharing.AddGranularOption("google_dma", "ad_personalization", personalised);
            sharing.AddGranularOption("google_dma", "ad_user_data", personalised);
            AdjustClient.TrackThirdPartySharing(sharing);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Tracks one event with that token and nothing else, started or not.</summary>
    public void TrackEvent(string eventToken)
    {
        BrevantLogger.Log("TrackAdjust is called", LogPrefix);
        AdjustClient.TrackEvent(new AdjustEvent(eventToken));
    }

    /// <summary>Tracks one impression's revenue (0 when it has none); may run on the ad service's thread.</summary>
    public void TrackAdRevenue(AdRevenue adRevenue)
    {
        BrevantLogger.Log("TrackAdRevenue is called", LogPrefix);
        var revenue = new AdjustAdRevenue(adRevenue.Source);
        revenue.SetRevenue(adRevenue.Revenue ?? 0d, adRevenue.Currency);
        revenue.AdRevenueNetwork = adRevenue.AdRevenueNetwork;
        revenue.AdRevenuePlacement = adRevenue.AdRevenuePlacement;
        revenue.AdImpressionsCount = adRevenue.AdImpressionsCount;
        revenue.AdRevenueUnit = adRevenue.AdRevenueUnit;
        revenue.AddCallbackParameter("brevant_id", BrevantId);
        revenue.AddCallbackParameter("ad_format", adRevenue.AdFormat);
        revenue.AddCallbackParameter("network_placement", adRevenue.NetworkPlacement);
        revenue.AddCallbackParameter("creative_id", adRevenue.CreativeIdentifier);
        AdjustClient.TrackAdRevenue(revenue);
    }

    /// <summary>Tracks a purchase under the product's attribution token.</summary>
    /// <exception cref="ArgumentException">The product has no attribution token ("Value is empty or null!").</exception>
    public void TrackPurchaseEvent(string productId, string transactionId, double amount, string currency)
    {
        BrevantLogger.Log("TrackPurchaseEvent is called", LogPrefix);
        string? token = TokenCollection.GetAdjustToken(productId);
        Utils.ThrowIfEmptyOrNull(token);
        var purchase = new AdjustEvent(token);
        purchase.SetRevenue(amount, currency);
        purchase.TransactionId = transactionId;
        purchase.PurchaseToken = transactionId;
        purchase.DeduplicationId = transactionId;
        purchase.AddCallbackParameter("brevant_id", BrevantId);
        AdjustClient.TrackEvent(purchase);
    }

    // The facade's id (Brevant.BrevantId), read from the core held since start-up so that a call from the ad
    // service's thread neither touches the scene nor warns before the core is ready.
    private string BrevantId => (_core ?? BrevantCore.Instance)?.BrevantId ?? "";

    // Runs on the service's thread: the record is stored at once; the advertising id and the user update
    // go through the main thread.
    private void OnAttributionChanged(AdjustAttribution attribution)
    {
        BrevantLogger.Log("OnAttributionChange is called", LogPrefix);
        BrevantCore? core = _core;
        if (core is null)
            return;
        core.ua = new UaData
        {
            network = attribution.Network ?? "",
            adGroup = attribution.Adgroup ?? "",
            campaign = attribution.Campaign ?? "",
            creative = attribution.Creative ?? "",
            clickLabel = attribution.ClickLabel ?? "",
            trackerName = attribution.TrackerName ?? "",
            trackerToken = attribution.TrackerToken ?? "",
            costType = attribution.CostType ?? "",
            costCurrency = attribution.CostCurrency ?? "",
            costAmount = attribution.CostAmount ?? 0d,
            fbInstallReferrer = attribution.FbInstallReferrer ?? "",
        };
        AdjustClient.GetGoogleAdId(adId => MainThread.Enqueue(() =>
        {
            // The record current when the answer is handled, which a later attribution may have replaced.
            core.ua.adId = adId ?? "";
            core.RequestUserUpdate();
        }));
    }
}
