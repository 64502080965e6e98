/*
 * Copies a fixed list of adapter fields between two BrevantSettings objects, which gives tests a
 * snapshot to restore from.
 */
using BrevantSDK.Core;

namespace Korvath.Tests.Sdk.Adapters;

/// <summary>Saves and restores the settings fields the adapter tests change (the asset is shared by the run).</summary>
internal static class SettingsTestCopy
{
    /// <summary>
    /// Only the fields listed below are carried over; the others keep the defaults of a new object.
    /// A test that changes an unlisted field, such as facebookAppId, must reset it itself.
    /// </summary>
    public static object MemberwiseCloneForTests(this BrevantSettings settings)
    {
        var copy = new BrevantSettings();
        copy.CopyAdapterFieldsFrom(settings);
        return copy;
    }

    public static void CopyAdapterFieldsFrom(this BrevantSettings target, BrevantSettings source)
    {
        target.applovinMaxSdkKey = source.applovinMaxSdkKey;
        target.applovinMaxAndroidInterstitialAdUnitId = source.applovinMaxAndroidInterstitialAdUnitId;
        target.applovinMaxAndroidRewardedAdUnitId = source.applovinMaxAndroidRewardedAdUnitId;
        target.applovinMaxAndroidBannerAdUnitId = source.applovinMaxAndroidBannerAdUnitId;
        target.applovinMaxAndroidMRecAdUnitId = source.applovinMaxAndroidMRecAdUnitId;
        target.isBannerBackgroundTransparent = source.isBannerBackgroundTransparent;
        target.useIAPCatalog = source.useIAPCatalog;
        // The spread builds a new collection, so editing the ids in place leaves the snapshot
        // intact.
        target.subscriptionPlacementIDs = [.. source.subscriptionPlacementIDs];
        target.subscriptionPublicSdkKey = source.subscriptionPublicSdkKey;
        target.isSubscriptionVerboseLoggingEnabled = source.isSubscriptionVerboseLoggingEnabled;
    }
}
