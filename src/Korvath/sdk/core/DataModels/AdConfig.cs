/*
 * Carries the advertisement switches as a mutable value type, so assigning it copies it. A default
 * instance has each switch false, a frequency of 0 and no main-thread choice. ToString runs the
 * members through Line into one builder and writes the last one itself.
 */
using System.Globalization;
using System.Text;

namespace BrevantSDK.Core.DataModels;

/// <summary>The advertisement switches the core builds from the remote-config record for the ad-mediation adapter.</summary>
public struct AdConfig
{
    public bool IsAdsOff { get; set; }

    public bool IsBannerAdsEnabled { get; set; }

    public bool IsInterstitialAdsEnabled { get; set; }

    public bool IsRewardedAdsEnabled { get; set; }

    public bool IsMRecAdsEnabled { get; set; }

    public bool IsLoadAdsOnStart { get; set; }

    public bool IsInterstitialTimeBased { get; set; }

    /// <summary>Seconds between interstitials.</summary>
    public int InterstitialFrequency { get; set; }

    /// <summary>
    /// Null means no choice was given and stays distinct from false: it prints as empty text, false
    /// as "False".
    /// </summary>
    public bool? IsApplovinMaxOnMainThread { get; set; }

    /// <summary>One "name: value" line per member; an optional bool without value prints as empty text.</summary>
    public override readonly string ToString()
    {
        var sb = new StringBuilder();
        Line(sb, nameof(IsAdsOff), IsAdsOff);
        Line(sb, nameof(IsBannerAdsEnabled), IsBannerAdsEnabled);
        Line(sb, nameof(IsInterstitialAdsEnabled), IsInterstitialAdsEnabled);
        Line(sb, nameof(IsRewardedAdsEnabled), IsRewardedAdsEnabled);
        Line(sb, nameof(IsMRecAdsEnabled), IsMRecAdsEnabled);
        Line(sb, nameof(IsLoadAdsOnStart), IsLoadAdsOnStart);
        Line(sb, nameof(IsInterstitialTimeBased), IsInterstitialTimeBased);
        Line(sb, nameof(InterstitialFrequency), InterstitialFrequency);
        // Bypasses Line because this value may be null, which Line's parameter does not admit; the
        // text therefore ends without a newline.
        sb.AppendFormat(CultureInfo.InvariantCulture, "{0}: {1}", nameof(IsApplovinMaxOnMainThread), IsApplovinMaxOnMainThread);
        return sb.ToString();
    }

    /// <summary>
    /// A frequency of 30 becomes "InterstitialFrequency: 30" plus a newline, whatever the device's
    /// culture.
    /// </summary>
    private static void Line(StringBuilder sb, string name, object value) =>
        sb.AppendFormat(CultureInfo.InvariantCulture, "{0}: {1}\n", name, value);
}
